/*
 * Collects the types, delegate types and excluded members that this assembly declares for binding.
 */
using Zeka.Scripting.Bindings;

namespace Zeka.Scripting.Tests.Fixtures;

/// <summary>This test assembly's binding declaration: Vault is bound from here alone.</summary>
[ScriptGenConfig]
public static class TestGenConfig
{
    public static IReadOnlyList<Type> BoundTypes { get; } = [typeof(Vault)];

    public static IReadOnlyList<Type> CallbackTypes { get; } = [typeof(Action<int>)];

    /// <summary>
    /// Where a third string is given it names a parameter type, so Peek(string) and the string
    /// constructor are listed while Peek(int) and the parameterless constructor are not.
    /// </summary>
    public static IReadOnlyList<ScriptMemberRef> BlackList { get; } =
    [
        new("Zeka.Scripting.Tests.Fixtures.Vault", "Secret"),
        new("Zeka.Scripting.Tests.Fixtures.Vault", "Drain"),
        new("Zeka.Scripting.Tests.Fixtures.Vault", "Peek", "System.String"),
        new("Zeka.Scripting.Tests.Fixtures.Vault", ".ctor", "System.String"),
        new("System.Object", "GetType"),
    ];
}
