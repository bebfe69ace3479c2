/*
 * Builds the HostApi model by reflection. Read fills the binding registry, works out which types
 * scripts can reach and under which names, then has ReadClass turn each bound type into a
 * LuaClass. The keys of a ClassBinding decide which members appear, while reflection on the type
 * by those same names supplies their signatures and types. One LuaTypeNames, built from the names
 * of the bound types before any class is read, is passed down so that signatures mention a bound
 * class by the name it is listed under. Classes and bound names are sorted ordinally, so the order
 * does not hang on the registry or the culture.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Zeka.Host.Core;
using Zeka.Scripting;
using Zeka.Scripting.Bindings;

namespace Zeka.Tools.LuaDoc;

/// <summary>
/// Reads the host's binding list: which classes and members have generated entries (from the
/// registry the generated code fills), and their signatures (from the members themselves).
/// </summary>
internal static class HostApiReader
{
    /// <summary>
    /// Holds neither Instance nor Static, so a caller must add one of them or reflection finds
    /// nothing. DeclaredOnly leaves out what a base class declares.
    /// </summary>
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.DeclaredOnly;

    public static HostApi Read()
    {
        Assembly host = typeof(CUtility).Assembly;
        // Must come before ReadClass, which throws for a bound type whose binding Find does not
        // return.
        ScriptBindings.EnsureRegistered(host);
        // The binding list's lines and the generator's declaration, as the registry holds them.
        Type[] bound = host.GetCustomAttributes<ScriptBindingAttribute>().Select(a => a.Type)
            .Concat(Zeka.Host.Script.ExampleGenConfig.BoundTypes)
            .Distinct()
            .ToArray();

        // Scripts reach a class by its simple name when no other reachable class shares it.
        Type[] reachable = host.GetExportedTypes()
            .Concat(typeof(Zeka.Engine.Scene.SceneObject).Assembly.GetExportedTypes())
            .Concat([typeof(System.Numerics.Vector2), typeof(System.Numerics.Vector3), typeof(System.Numerics.Vector4),
                typeof(System.Numerics.Quaternion), typeof(Math), typeof(MathF)])
            .Concat(bound)
            .Distinct()
            .Where(IsScriptVisible)
            .ToArray();
        // Simple names borne by more than one reachable type. The Distinct above matters here: a
        // type that two sources list would otherwise clash with itself.
        HashSet<string> shared = reachable.GroupBy(t => t.Name).Where(g => g.Count() > 1).Select(g => g.Key).ToHashSet();
        // The ReachedByName test comes first because constructed generics share a simple name:
        // List<int> and List<string> are both List`1, yet should become List_Int32 and
        // List_String, not full names. Of the rest, two classes A.Timer and B.Timer are both
        // listed by full name, and a class with a name of its own by that name.
        string NameOf(Type type) => !ReachedByName(type) ? ValueName(type) : shared.Contains(type.Name) ? FullName(type) : type.Name;

        // Needs the complete map before the first ReadClass, since a signature may mention a bound
        // class that is read later. ToDictionary throws on a repeated key, so bound must stay
        // distinct.
        var names = new LuaTypeNames(bound.ToDictionary(t => t, NameOf));
        LuaClass[] classes = bound
            .Select(t => ReadClass(t, NameOf(t), names))
            .OrderBy(c => c.Name, StringComparer.Ordinal)
            .ToArray();
        // A class whose simple name is shared is left out here, because that name would not say
        // which class is meant. The writers cover full dotted names through HostApi.NamespaceRoots
        // instead.
        string[] reflective = reachable
            .Except(bound)
            .Where(ReachedByName)
            .Where(t => !shared.Contains(t.Name))
            .Select(t => t.Name)
            .Order(StringComparer.Ordinal)
            .ToArray();
        return new HostApi(classes, reflective);
    }

    private static LuaClass ReadClass(Type type, string name, LuaTypeNames names)
    {
        ClassBinding binding = ScriptBindings.Find(type)
            ?? throw new InvalidOperationException($"{type.FullName} is on the binding list but has no generated binding");
        var members = new List<LuaMember>();
        bool byName = ReachedByName(type);
        if (binding.Constructor is not null && byName)
        {
            // Signature gets no return type for a constructor, so the results are replaced by the
            // class itself. DistinctBy comes after that, as Shown includes the results.
            List<LuaSignature> signatures = type.GetConstructors(BindingFlags.Public | BindingFlags.Instance)
                .Where(IsBindable)
                .Select(c => Signature(c, null, names) with { Results = [name] })
                .DistinctBy(s => s.Shown)
                .ToList();
            // Reflection does not list the implicit parameterless constructor of a struct, so it
            // is added by hand. A struct that only declares (x, y) is shown with () and (x, y);
            // one that declares a bindable () itself gets no second entry.
            if (type.IsValueType && !signatures.Any(s => s.Parameters.Count == 0))
            {
                signatures.Insert(0, new LuaSignature([], [name]));
            }

            members.Add(new LuaMember("new", LuaMemberKind.Constructor, name, false, signatures));
        }

        // Static members need the class by name.
        AddCalls(members, byName ? binding.StaticMethods.Keys : [], type, BindingFlags.Static, LuaMemberKind.StaticMethod, names);
        // The binding keeps operators among its instance methods under metamethod names such as
        // __add. They are taken out here and go to AddOperators, because their C# methods are
        // static and have other names.
        AddCalls(members, binding.Methods.Keys.Where(k => !s_Operators.ContainsKey(k)), type, BindingFlags.Instance, LuaMemberKind.Method, names);
        AddOperators(members, binding.Methods.Keys.Where(s_Operators.ContainsKey), type, names);
        // The union also lists a member that has a setter but no getter. Whether a member is
        // writable is decided by the setters alone.
        AddProperties(members, byName ? binding.StaticGetters.Keys.Union(binding.StaticSetters.Keys) : [], binding.StaticSetters, type,
            BindingFlags.Static, LuaMemberKind.StaticProperty, names);
        AddProperties(members, binding.Getters.Keys.Union(binding.Setters.Keys), binding.Setters, type,
            BindingFlags.Instance, LuaMemberKind.Property, names);
        if (type.IsEnum)
        {
            // The bridge itself reads an enum's values by name; they come to scripts as integers.
            members.AddRange(Enum.GetNames(type).Select(v => new LuaMember(v, LuaMemberKind.StaticProperty, "integer", false, [])));
        }

        return new LuaClass(name, FullName(type), members, byName);
    }

    /// <summary>
    /// Adds one member per bound name, with its distinct overloads as signatures. Each member it
    /// adds has at least one signature, and LuaAnnotationWriter relies on that when it takes the
    /// first.
    /// </summary>
    private static void AddCalls(
        List<LuaMember> members, IEnumerable<string> bound, Type type, BindingFlags scope, LuaMemberKind kind, LuaTypeNames names)
    {
        foreach (string name in bound.Order(StringComparer.Ordinal))
        {
            // Overloads declared on the type itself win, so a method that hides or overrides a
            // base method is not listed beside it.
            MethodInfo[] overloads = Methods(type, name, scope | Declared);
            if (overloads.Length == 0)
            {
                // Nothing bindable is declared here, so an instance method may be inherited: the
                // search is repeated without DeclaredOnly.
                overloads = Methods(type, name, scope | BindingFlags.Public);
            }

            // Overloads that Lua cannot tell apart (int and long are both integers) are one line.
            LuaSignature[] signatures = overloads.Select(m => Signature(m, m.ReturnType, names)).DistinctBy(s => s.Shown).ToArray();
            if (signatures.Length == 0)
            {
                // The name is bound but reflection gave no usable overload, so it is shown as
                // taking and returning anything rather than being dropped.
                signatures = [new LuaSignature([new LuaParameter("...", "any", false, true)], ["any"])];
            }

            members.Add(new LuaMember(name, kind, "function", false, signatures));
        }
    }

    private static void AddProperties(
        List<LuaMember> members, IEnumerable<string> bound, IReadOnlyDictionary<string, LuaHostFunction> setters, Type type,
        BindingFlags scope, LuaMemberKind kind, LuaTypeNames names)
    {
        foreach (string name in bound.Order(StringComparer.Ordinal))
        {
            // Without DeclaredOnly, so inherited instance members are found as well. If none
            // matches, the member is still listed, with the type any.
            MemberInfo? member = type.GetMember(name, MemberTypes.Property | MemberTypes.Field, scope | BindingFlags.Public)
                .FirstOrDefault();
            Type? valueType = member switch
            {
                PropertyInfo p => p.PropertyType,
                FieldInfo f => f.FieldType,
                _ => null,
            };
            // An enum's own values must be tested before names.Of, which would find a bound enum
            // in its map and answer with the class name instead of integer.
            string luaType = valueType is null ? "any" : type.IsEnum && valueType == type ? "integer" : names.Of(valueType);
            members.Add(new LuaMember(name, kind, luaType, setters.ContainsKey(name), []));
        }
    }

    // The metamethods the generator gives a type's operators, and the operator methods behind them.
    private static readonly Dictionary<string, string> s_Operators = new(StringComparer.Ordinal)
    {
        ["__add"] = "op_Addition",
        ["__sub"] = "op_Subtraction",
        ["__mul"] = "op_Multiply",
        ["__div"] = "op_Division",
        ["__unm"] = "op_UnaryNegation",
    };

    /// <summary>
    /// Finds the static C# method behind each metamethod; IsSpecialName keeps out an ordinary
    /// method that happens to be called op_Addition. Both operands stay in the parameter list, so a
    /// vector type's product with a float has two parameters, the second of type number. Unlike
    /// AddCalls, there is no fallback signature when nothing matches.
    /// </summary>
    private static void AddOperators(List<LuaMember> members, IEnumerable<string> bound, Type type, LuaTypeNames names)
    {
        foreach (string metamethod in bound.Order(StringComparer.Ordinal))
        {
            LuaSignature[] signatures = type.GetMethods(BindingFlags.Public | BindingFlags.Static | Declared)
                .Where(m => m.Name == s_Operators[metamethod] && m.IsSpecialName)
                .Select(m => Signature(m, m.ReturnType, names))
                .DistinctBy(s => s.Shown)
                .ToArray();
            members.Add(new LuaMember(metamethod, LuaMemberKind.Operator, "function", false, signatures));
        }
    }

    /// <summary>Scripts name a class under the root; a constructed generic type or a delegate only reaches them as a value.</summary>
    private static bool ReachedByName(Type type) => !type.IsGenericType && !typeof(Delegate).IsAssignableFrom(type);

    /// <summary>A Lua-safe name for a type scripts only hold: List`1 of Int32 becomes List_Int32.</summary>
    private static string ValueName(Type type)
    {
        if (!type.IsGenericType)
        {
            return type.Name;
        }

        // Cuts the arity mark off and names the arguments recursively: Dictionary<string,
        // List<int>> becomes Dictionary_String_List_Int32.
        string name = type.Name[..type.Name.IndexOf('`', StringComparison.Ordinal)];
        return name + "_" + string.Join("_", type.GetGenericArguments().Select(ValueName));
    }

    private static MethodInfo[] Methods(Type type, string name, BindingFlags flags)
        => type.GetMethods(flags).Where(m => m.Name == name && IsBindable(m)).ToArray();

    /// <summary>
    /// The binding is looked up by name only, so overloads of a bound name have to be sifted one by
    /// one here: open generic methods, hidden or blacklisted ones, and those with pointer or
    /// span-like parameters are not shown.
    /// </summary>
    private static bool IsBindable(MethodBase method)
        => !method.IsGenericMethodDefinition
           && !method.IsDefined(typeof(ScriptHiddenAttribute), false)
           && !ScriptBindings.IsBlackListed(method)
           && method.GetParameters().All(p => !p.ParameterType.IsPointer && !IsSpanLike(p.ParameterType));

    /// <summary>
    /// A by-ref type is unwrapped first, so that ref Span&lt;byte&gt; is refused just like
    /// Span&lt;byte&gt;.
    /// </summary>
    private static bool IsSpanLike(Type type) => (type.IsByRef ? type.GetElementType()! : type).IsByRefLike;

    /// <summary>
    /// Translates a C# signature to Lua's multiple results: the return value first, then by-ref
    /// parameters in their declared order. An out parameter is only a result, while a ref parameter
    /// is both argument and result. So bool TryGet(string key, out int value) becomes (key:
    /// string): boolean, integer. A null or void returnType adds no result.
    /// </summary>
    private static LuaSignature Signature(MethodBase method, Type? returnType, LuaTypeNames names)
    {
        var parameters = new List<LuaParameter>();
        var results = new List<string>();
        if (returnType is not null && returnType != typeof(void))
        {
            results.Add(names.Of(returnType));
        }

        foreach (ParameterInfo parameter in method.GetParameters())
        {
            if (parameter.ParameterType.IsByRef)
            {
                results.Add(names.Of(parameter.ParameterType));
                if (parameter.IsOut)
                {
                    continue;
                }
            }

            // A params array is passed as separate arguments, so its element type is shown: params
            // int[] becomes "...: integer".
            bool rest = parameter.IsDefined(typeof(ParamArrayAttribute), false);
            Type passed = rest ? parameter.ParameterType.GetElementType()! : parameter.ParameterType;
            parameters.Add(new LuaParameter(LuaNames.Parameter(parameter.Name), names.Of(passed), parameter.IsOptional, rest));
        }

        return new LuaSignature(parameters, results);
    }

    private static string FullName(Type type)
    {
        if (!type.IsGenericType)
        {
            return (type.FullName ?? type.Name).Replace('+', '.');
        }

        // The name is taken from the definition because the FullName of a constructed type also
        // carries its arguments with their assembly details. List<int> gives
        // System.Collections.Generic.List<System.Int32>.
        Type definition = type.GetGenericTypeDefinition();
        string name = (definition.FullName ?? definition.Name).Replace('+', '.');
        return name[..name.IndexOf('`', StringComparison.Ordinal)] + "<" + string.Join(", ", type.GetGenericArguments().Select(FullName)) + ">";
    }

    /// <summary>
    /// Refuses open generic definitions but lets constructed generics through, which the bound list
    /// may contain. It filters the reachable types only: ReadClass still runs for each bound type.
    /// </summary>
    private static bool IsScriptVisible(Type type)
        => !type.IsGenericTypeDefinition
           && !type.IsDefined(typeof(CompilerGeneratedAttribute), false)
           && !type.IsDefined(typeof(ScriptHiddenAttribute), false);
}
