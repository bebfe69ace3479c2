/*
 * Answers the Lua side's questions about host types and builds the tables it works from. Resolve
 * turns a name into a numeric type id, and Describe, StaticIndex and StaticSetter turn that id
 * back into a type through TypeAt. PushInstanceDescription wraps the generated instance members in
 * shim closures, which fall back on InstanceIndex and InstanceSetter for names they do not hold.
 * Methods taking an environment and a state read arguments from stack index 1 upwards and return
 * how many results they left on top. Type ids and missing names are kept for the life of the
 * bridge, and the table helpers need absolute stack indices.
 */
using System.Reflection;
using Zeka.Engine.Scene;
using Zeka.Scripting.Bindings;
using Zeka.Scripting.Marshalling;
using Zeka.Scripting.Native;

namespace Zeka.Scripting.Reflection;

/// <summary>
/// Describes host types to the Lua side: class tables (static members, constructors, enum values) and
/// instance metatables. Generated entries come first; every other public member is found by reflection
/// on first use and then cached in the Lua tables.
/// </summary>
internal sealed class HostClassBridge
{
    /// <summary>
    /// FlattenHierarchy adds the public static members of base classes, which reflection otherwise
    /// leaves out for a derived type.
    /// </summary>
    private const BindingFlags StaticFlags = BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy;
    private const BindingFlags InstanceFlags = BindingFlags.Public | BindingFlags.Instance;

    private readonly LuaEnv m_Env;
    /// <summary>
    /// The position in this list is the type's id. Entries must not be removed or reordered,
    /// because Lua code holds on to the ids.
    /// </summary>
    private readonly List<Type> m_Types = new();
    private readonly Dictionary<Type, int> m_TypeIds = new();
    /// <summary>
    /// Names that reflection failed to find, keyed by type, name and whether the lookup was static,
    /// so a repeated miss skips the search.
    /// </summary>
    private readonly HashSet<(Type, string, bool)> m_Missing = new();
    /// <summary>
    /// A negative value means the finder is not registered yet; the property of the same purpose
    /// registers it on first use and keeps the result.
    /// </summary>
    private int m_MemberFinder = -1;
    private int m_SetterFinder = -1;

    public HostClassBridge(LuaEnv env)
    {
        m_Env = env;
    }

    internal int ClassOfRef { get; set; }

    // The host functions the shim's __index and __newindex ask about members they have not seen yet.
    private int MemberFinder => m_MemberFinder >= 0 ? m_MemberFinder : m_MemberFinder = m_Env.RegisterFunction(InstanceIndex, "bridge.instance_index");

    private int SetterFinder => m_SetterFinder >= 0 ? m_SetterFinder : m_SetterFinder = m_Env.RegisterFunction(InstanceSetter, "bridge.instance_setter");

    /// <summary>Members looked up by reflection so far (found or not): what the generated entries did not cover.</summary>
    public long ReflectiveLookups { get; private set; }

    /// <summary>
    /// Gives a type its id on first request and the same id afterwards. The first type gets 0, the
    /// next 1, and so on.
    /// </summary>
    public int TypeId(Type type)
    {
        if (!m_TypeIds.TryGetValue(type, out int id))
        {
            id = m_Types.Count;
            m_Types.Add(type);
            m_TypeIds[type] = id;
        }

        return id;
    }

    /// <summary>resolve(name, atRoot) → 1, type id | 2 (a namespace) | nothing.</summary>
    public int Resolve(LuaEnv env, IntPtr l)
    {
        // The result count tells the outcomes apart: two values for a type, one for a namespace,
        // none for an unknown name. A type is tried first, so it wins over a namespace of the same
        // name.
        string name = LuaValues.Read<string>(env, l, 1);
        bool atRoot = LuaApi.lua_toboolean(l, 2) != 0;
        Type? type = env.Types.Find(name, atRoot);
        if (type is not null)
        {
            LuaApi.lua_pushinteger(l, 1);
            LuaApi.lua_pushinteger(l, TypeId(type));
            return 2;
        }

        if (env.Types.IsNamespace(name))
        {
            LuaApi.lua_pushinteger(l, 2);
            return 1;
        }

        return 0;
    }

    /// <summary>describe(id) → the static side of a type: methods, properties, constructor, enum values.</summary>
    public int Describe(LuaEnv env, IntPtr l)
    {
        Type type = TypeAt(env, l, 1);
        // With generated bindings switched off every lookup below sees null, which leaves the
        // tables empty and sends members through reflection.
        ClassBinding? binding = m_Env.UseGeneratedBindings ? ScriptBindings.Find(type) : null;
        LuaApi.lua_checkstack(l, 8);
        LuaApi.lua_createtable(l, 0, 8);
        // An absolute index, so it stays right while keys, values and nested tables are pushed
        // above it. Each step below leaves the description on top again, ready to be returned.
        int desc = LuaApi.lua_gettop(l);
        SetString(l, desc, "name", HostTypeIndex.FullName(type));

        // Scripts call methods directly; getters, setters and the constructor run inside the class metamethods.
        PushFunctionTable(l, binding?.StaticMethods, type.Name, HostErrorMode.RaiseInCaller);
        SetTop(l, desc, "smethods");
        PushFunctionTable(l, binding?.StaticGetters, type.Name, HostErrorMode.RaiseInMetamethodCaller);
        SetTop(l, desc, "sget");
        PushFunctionTable(l, binding?.StaticSetters, type.Name, HostErrorMode.RaiseInMetamethodCaller);
        SetTop(l, desc, "sset");

        // Reflection is asked only when there is no generated constructor. If neither side has
        // one, the description carries no ctor field.
        LuaHostFunction? ctor = binding?.Constructor ?? ReflectiveConstructorOf(type);
        if (ctor is not null)
        {
            // The class's __call: the shim drops the class and runs the constructor on the arguments.
            LuaValues.PushString(l, "ctor");
            m_Env.PushFunctionKey(l, ctor, type.Name);
            LuaApi.lua_pushinteger(l, (int)HostErrorMode.RaiseInCaller);
            // An inline value with a float per field is made by the shim from numbers alone.
            IntPtr shimType = binding?.Constructor is not null ? env.Objects.ShimTypeOf(l, type) : IntPtr.Zero;
            // Upvalue order matters here: function key, error mode, shim type, metatable. The
            // closure takes all four off the stack and leaves itself above the ctor string, as
            // lua_rawset expects.
            if (shimType != IntPtr.Zero)
            {
                LuaApi.lua_pushlightuserdata(l, shimType);
                HostObjects.PushShimMetatable(l, shimType);
                LuaApi.lua_pushcclosure(l, CallShim.ValueNew, 4);
            }
            else
            {
                // The general case carries just the function key and the error mode as upvalues.
                LuaApi.lua_pushcclosure(l, CallShim.Construct, 2);
            }
            LuaApi.lua_rawset(l, desc);
        }

        if (type.IsEnum)
        {
            LuaApi.lua_createtable(l, 0, 0);
            int values = LuaApi.lua_gettop(l);
            // Goes by name, not by value, so two names for the same number each get an entry.
            foreach (string name in Enum.GetNames(type))
            {
                LuaValues.PushString(l, name);
                LuaValues.PushObject(env, l, Enum.Parse(type, name));
                LuaApi.lua_rawset(l, values);
            }

            SetTop(l, desc, "enum");
        }

        return 1;
    }

    /// <summary>static_index(id, key) → 1 method | 2 getter | 3 constant value | 4 nested type id | nothing.</summary>
    public int StaticIndex(LuaEnv env, IntPtr l)
    {
        // Counts the request before any check, so repeated misses and keys that are not strings
        // are included.
        ReflectiveLookups++;
        Type type = TypeAt(env, l, 1);
        // Checked by type rather than converted, so a numeric key is not mistaken for a member
        // name.
        if (LuaApi.lua_type(l, 2) != LuaApi.TypeString)
        {
            return 0;
        }

        string key = LuaValues.Read<string>(env, l, 2);
        if (m_Missing.Contains((type, key, true)))
        {
            return 0;
        }

        // Methods are looked up before fields, properties and nested types. All overloads of the
        // name go into one group, which receives the call.
        MethodInfo[] methods = Methods(type, key, StaticFlags);
        if (methods.Length > 0)
        {
            var group = new ReflectiveMethodGroup(type, methods, isStatic: true);
            LuaApi.lua_pushinteger(l, 1);
            m_Env.PushFunction(l, group.Invoke, type.Name + "." + key, HostErrorMode.RaiseInCaller);
            return 2;
        }

        MemberInfo? member = ValueMember(type, key, StaticFlags);
        // A literal cannot change, so the value itself is handed over; other fields and properties
        // get a getter that reads them afresh.
        if (member is FieldInfo { IsLiteral: true } constant)
        {
            LuaApi.lua_pushinteger(l, 3);
            LuaValues.PushObject(env, l, constant.GetRawConstantValue());
            return 2;
        }

        if (member is not null && CanRead(member))
        {
            var accessor = new ReflectiveMember(type, member, isStatic: true);
            LuaApi.lua_pushinteger(l, 2);
            m_Env.PushFunction(l, accessor.Get, type.Name + "." + key, HostErrorMode.RaiseInMetamethodCaller);
            return 2;
        }

        Type? nested = type.GetNestedType(key, BindingFlags.Public);
        if (nested is not null && HostTypeIndex.IsScriptVisible(nested))
        {
            LuaApi.lua_pushinteger(l, 4);
            LuaApi.lua_pushinteger(l, TypeId(nested));
            return 2;
        }

        // Reached for unknown names and also for properties without a public getter. The setter
        // lookups do not consult this set, so a write-only property can still be assigned.
        m_Missing.Add((type, key, true));
        return 0;
    }

    /// <summary>static_setter(id, key) → a setter function | nothing.</summary>
    public int StaticSetter(LuaEnv env, IntPtr l)
    {
        ReflectiveLookups++;
        Type type = TypeAt(env, l, 1);
        if (LuaApi.lua_type(l, 2) != LuaApi.TypeString)
        {
            return 0;
        }

        string key = LuaValues.Read<string>(env, l, 2);
        MemberInfo? member = ValueMember(type, key, StaticFlags);
        if (member is null)
        {
            return 0;
        }

        var accessor = new ReflectiveMember(type, member, isStatic: true);
        // An unknown name returns nothing, whereas a known but unwritable member raises an error
        // that names it.
        if (!accessor.CanWrite)
        {
            throw new InvalidOperationException($"{type.Name}.{key} is read-only");
        }

        m_Env.PushFunction(l, accessor.Set, type.Name + "." + key, HostErrorMode.RaiseInMetamethodCaller);
        return 1;
    }

    /// <summary>instance_index(obj, key) → 1, method | 2, getter key | nothing: what the shim's __index remembers.</summary>
    public int InstanceIndex(LuaEnv env, IntPtr l)
    {
        ReflectiveLookups++;
        // Without a live host object there is no type to search, so the lookup ends here with no
        // result.
        if (!env.Objects.TryGet(l, 1, out object? obj) || LuaApi.lua_type(l, 2) != LuaApi.TypeString)
        {
            return 0;
        }

        // The runtime type is searched, so members of the actual class are found whatever type the
        // object was declared as.
        Type type = obj.GetType();
        string key = LuaValues.Read<string>(env, l, 2);
        if (m_Missing.Contains((type, key, false)))
        {
            return 0;
        }

        MethodInfo[] methods = Methods(type, key, InstanceFlags);
        if (methods.Length > 0)
        {
            var group = new ReflectiveMethodGroup(type, methods, isStatic: false);
            LuaApi.lua_pushinteger(l, 1);
            m_Env.PushFunction(l, group.Invoke, type.Name + "." + key, HostErrorMode.RaiseInCaller);
            return 2;
        }

        MemberInfo? member = ValueMember(type, key, InstanceFlags);
        if (member is not null && CanRead(member))
        {
            var accessor = new ReflectiveMember(type, member, isStatic: false);
            LuaApi.lua_pushinteger(l, 2);
            // Methods go back as a callable closure, but a getter goes back as a bare key: the
            // shim has to run it during the index operation rather than hand it to the script.
            m_Env.PushFunctionKey(l, accessor.Get, type.Name + "." + key);
            return 2;
        }

        m_Missing.Add((type, key, false));
        return 0;
    }

    /// <summary>instance_setter(obj, key) → a setter key | nothing: what the shim's __newindex remembers.</summary>
    public int InstanceSetter(LuaEnv env, IntPtr l)
    {
        ReflectiveLookups++;
        if (!env.Objects.TryGet(l, 1, out object? obj) || LuaApi.lua_type(l, 2) != LuaApi.TypeString)
        {
            return 0;
        }

        Type type = obj.GetType();
        string key = LuaValues.Read<string>(env, l, 2);
        // Searches fields and properties only, so assigning to a method name gives no result here.
        MemberInfo? member = ValueMember(type, key, InstanceFlags);
        if (member is null)
        {
            return 0;
        }

        var accessor = new ReflectiveMember(type, member, isStatic: false);
        if (!accessor.CanWrite)
        {
            throw new InvalidOperationException($"{type.Name}.{key} is read-only");
        }

        m_Env.PushFunctionKey(l, accessor.Set, type.Name + "." + key);
        return 1;
    }

    /// <summary>
    /// Falls back to a fixed text when the argument is no host object, and to the type name when
    /// ToString returns null, so a string is pushed in each case.
    /// </summary>
    public int ToLuaString(LuaEnv env, IntPtr l)
    {
        if (!env.Objects.TryGet(l, 1, out object? obj))
        {
            LuaValues.PushString(l, "host object");
            return 1;
        }

        LuaValues.PushString(l, obj.ToString() ?? obj.GetType().Name);
        return 1;
    }

    /// <summary>
    /// Uses object equality, so two separate boxes holding equal values compare as equal. If either
    /// argument is not a host object the answer is false.
    /// </summary>
    public int AreEqual(LuaEnv env, IntPtr l)
    {
        bool equal = env.Objects.TryGet(l, 1, out object? a) && env.Objects.TryGet(l, 2, out object? b) && Equals(a, b);
        LuaApi.lua_pushboolean(l, equal ? 1 : 0);
        return 1;
    }

    /// <summary>
    /// Pushes the Type itself as a host object, so scripts can pass it to host methods that expect
    /// one.
    /// </summary>
    public int TypeObject(LuaEnv env, IntPtr l)
    {
        env.Objects.Push(l, TypeAt(env, l, 1));
        return 1;
    }

    /// <summary>isnull(value): true for a host engine object that has been destroyed.</summary>
    public int IsNull(LuaEnv env, IntPtr l)
    {
        bool isNull = env.Objects.TryGet(l, 1, out object? obj) && obj is EngineObject { IsDestroyed: true };
        LuaApi.lua_pushboolean(l, isNull ? 1 : 0);
        return 1;
    }

    /// <summary>hostname(key) → the name of the host function whose closure carries this key | nothing.</summary>
    public int HostName(LuaEnv env, IntPtr l)
    {
        // Keys are read as 64-bit integers, and an unknown key yields no result rather than an
        // error.
        string? name = env.FunctionNameOf(LuaValues.Read<long>(env, l, 1));
        if (name is null)
        {
            return 0;
        }

        LuaValues.PushString(l, name);
        return 1;
    }

    /// <summary>Pushes the description an instance metatable is built from: generated members of the type and its bases.</summary>
    public void PushInstanceDescription(IntPtr l, Type type)
    {
        LuaApi.lua_checkstack(l, 8);
        LuaApi.lua_createtable(l, 0, 6);
        int desc = LuaApi.lua_gettop(l);
        SetString(l, desc, "name", HostTypeIndex.FullName(type));
        // Methods (functions) and getters (keys of host functions) share one table: one look-up per index.
        LuaApi.lua_createtable(l, 0, 0);
        int members = LuaApi.lua_gettop(l);
        LuaApi.lua_createtable(l, 0, 0);
        int setters = LuaApi.lua_gettop(l);
        // The list of bindings runs from the type towards its root, so keeping the first entry for
        // each name lets a derived class override its bases.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var bindings = new List<(Type Type, ClassBinding Binding)>();
        // A value type's receiver is no boxed object, so the root object's entries do not fit it.
        for (Type? t = type; t is not null && !(type.IsValueType && t == typeof(ValueType)); t = t.BaseType)
        {
            if ((m_Env.UseGeneratedBindings ? ScriptBindings.Find(t) : null) is { } binding)
            {
                bindings.Add((t, binding));
            }
        }

        // A method hides a getter of the same name, from any level of the hierarchy.
        foreach ((Type t, ClassBinding binding) in bindings)
        {
            foreach ((string name, LuaHostFunction method) in binding.Methods)
            {
                if (seen.Add(name))
                {
                    SetFunction(l, members, name, method, t.Name + "." + name, HostErrorMode.RaiseInCaller);
                }
            }
        }

        // The set of seen names carries over from the methods: if a base class has a method Count
        // and the type itself a getter Count, the method stays.
        foreach ((Type t, ClassBinding binding) in bindings)
        {
            foreach ((string name, LuaHostFunction getter) in binding.Getters)
            {
                if (seen.Add(name))
                {
                    SetKey(l, members, name, getter, t.Name + "." + name);
                }
            }
        }

        // Setters live in a table of their own. Without clearing, the getter of a property would
        // block its setter.
        seen.Clear();
        foreach ((Type t, ClassBinding binding) in bindings)
        {
            foreach ((string name, LuaHostFunction setter) in binding.Setters)
            {
                if (seen.Add(name))
                {
                    SetKey(l, setters, name, setter, t.Name + "." + name);
                }
            }
        }

        // Host lists: numbers index elements where a key is no member. The same element access on
        // both paths: it depends on the list interfaces, not on bindings.
        HostList? list = HostList.For(type);

        // __newindex(setters, finder, name, element setter) and __index(members, finder, element getter), in the shim.
        LuaApi.lua_pushinteger(l, m_Env.FunctionKey(SetterFinder));
        LuaValues.PushString(l, HostTypeIndex.FullName(type));
        // The element accessor is pushed even when the type is no list, as false, because the
        // closure takes a fixed number of upvalues.
        PushKeyOrFalse(l, list is null ? null : list.SetItem, list?.Name);
        // The setters table is still on the stack from its creation and becomes the first of the
        // four upvalues. Nothing may be left above it before the finder key is pushed.
        LuaApi.lua_pushcclosure(l, CallShim.NewIndex, 4);
        SetTop(l, desc, "newindex");
        // Pushes a second reference to the same table: the closure consumes this one, and the
        // original goes into the description as methods below. Additions made through one are
        // visible through the other.
        LuaApi.lua_pushvalue(l, members);
        LuaApi.lua_pushinteger(l, m_Env.FunctionKey(MemberFinder));
        PushKeyOrFalse(l, list is null ? null : list.Item, list?.Name);
        LuaApi.lua_pushcclosure(l, CallShim.Index, 3);
        SetTop(l, desc, "index");
        SetTop(l, desc, "methods");
        if (list is not null)
        {
            LuaApi.lua_createtable(l, 0, 2);
            int access = LuaApi.lua_gettop(l);
            SetFunction(l, access, "len", list.Length, list.Name, HostErrorMode.RaiseInCaller);
            SetFunction(l, access, "inext", list.Next, list.Name, HostErrorMode.RaiseInCaller);
            SetTop(l, desc, "list");
        }

        // Set only for types the dictionary wrapper recognises, so the presence of entries marks a
        // dictionary.
        if (HostDictionary.For(type) is { } dictionary)
        {
            SetFunction(l, desc, "entries", dictionary.Entries, TypeNames.Of(type), HostErrorMode.RaiseInMetamethodCaller);
        }

        LuaValues.PushString(l, "gc");
        m_Env.Objects.PushCollector(l);
        // Pops the collector and its key, leaving only the description for the caller.
        LuaApi.lua_rawset(l, desc);
    }

    private Type TypeAt(LuaEnv env, IntPtr l, int idx)
    {
        int id = LuaValues.Read<int>(env, l, idx);
        // One unsigned comparison covers both ends of the range: an id of -1 becomes 4294967295
        // and fails just like one past the end.
        if ((uint)id >= (uint)m_Types.Count)
        {
            throw new ScriptArgumentException(idx, "unknown host type id");
        }

        return m_Types[id];
    }

    private LuaHostFunction? ReflectiveConstructorOf(Type type)
    {
        // Interfaces and static classes count as abstract in reflection, so they get no
        // constructor either.
        if (type.IsAbstract || type.IsEnum || typeof(Delegate).IsAssignableFrom(type))
        {
            return null;
        }

        ConstructorInfo[] ctors = type.GetConstructors(BindingFlags.Public | BindingFlags.Instance)
            .Where(c => !c.IsDefined(typeof(ScriptHiddenAttribute), false) && !ScriptBindings.IsBlackListed(c) && SupportedSignature(c))
            .ToArray();
        // A struct without declared constructors still gets one, because its default value can be
        // created, and reflection does not list that implicit constructor. A class with no usable
        // constructor gets none.
        if (ctors.Length == 0 && !type.IsValueType)
        {
            return null;
        }

        return new ReflectiveConstructor(type, ctors).Invoke;
    }

    /// <summary>
    /// Returns an empty array when nothing fits. Property accessors and operators are dropped as
    /// special names, and generic methods because nothing here supplies their type arguments.
    /// </summary>
    private static MethodInfo[] Methods(Type type, string name, BindingFlags flags)
        => type.GetMember(name, MemberTypes.Method, flags)
            .OfType<MethodInfo>()
            .Where(m => !m.IsSpecialName && !m.IsGenericMethodDefinition && !IsDelegateAsyncPair(m) && SupportedSignature(m) && !m.IsDefined(typeof(ScriptHiddenAttribute), true) && !ScriptBindings.IsBlackListed(m))
            .ToArray();

    // A delegate's asynchronous pair only throws on this runtime.
    private static bool IsDelegateAsyncPair(MethodInfo method)
        => method.Name is "BeginInvoke" or "EndInvoke" && typeof(Delegate).IsAssignableFrom(method.DeclaringType);

    /// <summary>
    /// Returns the first field or property that scripts may use. A rejected candidate is skipped
    /// rather than ending the search, so another member of the same name can still match.
    /// </summary>
    private static MemberInfo? ValueMember(Type type, string name, BindingFlags flags)
    {
        foreach (MemberInfo member in type.GetMember(name, MemberTypes.Property | MemberTypes.Field, flags))
        {
            if (member.IsDefined(typeof(ScriptHiddenAttribute), true) || ScriptBindings.IsBlackListed(member))
            {
                continue;
            }

            // Indexers need arguments, which a plain read or write by name cannot supply.
            if (member is PropertyInfo property && property.GetIndexParameters().Length > 0)
            {
                continue;
            }

            Type valueType = member is PropertyInfo p ? p.PropertyType : ((FieldInfo)member).FieldType;
            if (valueType.IsPointer || valueType.IsByRefLike || valueType.IsByRef)
            {
                continue;
            }

            return member;
        }

        return null;
    }

    /// <summary>
    /// A property counts as readable only if its getter is public, which a public property with a
    /// private getter does not meet.
    /// </summary>
    private static bool CanRead(MemberInfo member) => member is FieldInfo || (member is PropertyInfo p && p.GetMethod is { IsPublic: true });

    private static bool SupportedSignature(MethodBase method)
    {
        foreach (ParameterInfo p in method.GetParameters())
        {
            // For ref and out parameters the type behind the reference decides: ref int passes as
            // int, while int* and Span<int> are refused.
            Type t = p.ParameterType.IsByRef ? p.ParameterType.GetElementType()! : p.ParameterType;
            if (t.IsPointer || t.IsByRefLike || t.ContainsGenericParameters)
            {
                return false;
            }
        }

        // A return by reference is refused outright, unlike a by-reference parameter. Constructors
        // have no return type to check and pass here.
        return method is not MethodInfo info || !(info.ReturnType.IsByRef || info.ReturnType.IsPointer || info.ReturnType.IsByRefLike);
    }

    private void PushFunctionTable(IntPtr l, Dictionary<string, LuaHostFunction>? functions, string typeName, HostErrorMode mode)
    {
        LuaApi.lua_createtable(l, 0, functions?.Count ?? 0);
        // A type without bindings still gets an empty table, so the reader of the description
        // finds the field in either case.
        if (functions is null)
        {
            return;
        }

        int table = LuaApi.lua_gettop(l);
        foreach ((string name, LuaHostFunction function) in functions)
        {
            SetFunction(l, table, name, function, typeName + "." + name, mode);
        }
    }

    /// <summary>
    /// Pushes exactly one value either way, which keeps the upvalue positions of the shim closures
    /// fixed. The name may be null only when the function is.
    /// </summary>
    private void PushKeyOrFalse(IntPtr l, LuaHostFunction? function, string? name)
    {
        if (function is null)
        {
            LuaApi.lua_pushboolean(l, 0);
            return;
        }

        m_Env.PushFunctionKey(l, function, name!);
    }

    /// <summary>
    /// Stores the function's key, not a closure, which is how the shim tells a getter from a method
    /// in the shared members table.
    /// </summary>
    private void SetKey(IntPtr l, int table, string name, LuaHostFunction function, string fullName)
    {
        LuaValues.PushString(l, name);
        m_Env.PushFunctionKey(l, function, fullName);
        LuaApi.lua_rawset(l, table);
    }

    private void SetFunction(IntPtr l, int table, string name, LuaHostFunction function, string fullName, HostErrorMode mode)
    {
        LuaValues.PushString(l, name);
        m_Env.PushFunction(l, function, fullName, mode);
        LuaApi.lua_rawset(l, table);
    }

    private static void SetString(IntPtr l, int table, string key, string value)
    {
        LuaValues.PushString(l, key);
        LuaValues.PushString(l, value);
        LuaApi.lua_rawset(l, table);
    }

    /// <summary>Moves the value on top into <paramref name="table"/>[<paramref name="key"/>].</summary>
    private static void SetTop(IntPtr l, int table, string key)
    {
        // The key lands above the value, but lua_rawset wants it below. The rotation swaps the
        // two, and the set then pops both. A relative table index would be off by the extra push.
        LuaValues.PushString(l, key);
        LuaApi.lua_rotate(l, -2, 1);
        LuaApi.lua_rawset(l, table);
    }
}
