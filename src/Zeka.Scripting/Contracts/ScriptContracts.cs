using System.Collections.Concurrent;
using System.Reflection;

namespace Zeka.Scripting;

/// <summary>
/// Binds script tables to contract interfaces. A contract function is called with the table first
/// (as self); a table without the function raises "no such function " plus its name. Hot contracts
/// can register a hand-made adapter; any other public interface gets a dispatch proxy.
/// </summary>
public static class ScriptContracts
{
    private static readonly ConcurrentDictionary<Type, Func<ScriptTable, object>> s_Adapters = new();

    /// <summary>Adds an adapter that implements <typeparamref name="TContract"/> over a table.</summary>
    public static void Register<TContract>(Func<ScriptTable, TContract> adapter) where TContract : class
    {
        ArgumentNullException.ThrowIfNull(adapter);
        if (!typeof(TContract).IsInterface)
        {
            throw new ArgumentException($"{typeof(TContract).Name} is not an interface.");
        }

        s_Adapters[typeof(TContract)] = adapter;
    }

    /// <summary>True for interfaces a table can be bound to: registered ones and public, non-generic-method interfaces.</summary>
    public static bool CanBind(Type type) => type.IsInterface && (s_Adapters.ContainsKey(type) || ContractProxy.CanProxy(type));

    public static object Bind(Type contract, ScriptTable table)
    {
        ArgumentNullException.ThrowIfNull(contract);
        ArgumentNullException.ThrowIfNull(table);
        if (s_Adapters.TryGetValue(contract, out Func<ScriptTable, object>? adapter))
        {
            return adapter(table);
        }

        if (!ContractProxy.CanProxy(contract))
        {
            throw new ArgumentException($"A script table cannot be bound to {contract.Name}.", nameof(contract));
        }

        object proxy = DispatchProxy.Create(contract, typeof(ContractProxy));
        ((ContractProxy)proxy).Table = table;
        return proxy;
    }

    public static TContract Bind<TContract>(ScriptTable table) where TContract : class => (TContract)Bind(typeof(TContract), table);
}
