/*
 * Moves values between Lua stack slots and host values, for generated code that knows the type at
 * compile time and for reflective code that holds only a Type. Read settles common types itself,
 * then tries an inline userdata payload, then hands over to ReadAs, which recurses for nullables
 * and, through ReadArray and ReadDictionary, for table contents. Score rates a fit without
 * converting; overload choice and params detection rest on it, and it is stricter than ReadAs in
 * places. Push mirrors Read and ends in PushObject. The class keeps no state: objects, strings and
 * references are reached through the LuaEnv passed in.
 */
using System.Buffers;
using System.ComponentModel;
using System.Runtime.CompilerServices;
using System.Text;
using Zeka.Engine.Scene;
using Zeka.Scripting.Native;

namespace Zeka.Scripting.Marshalling;

/// <summary>
/// Conversions between Lua stack values and host values. The generic entry points are what generated
/// bindings call: for primitive types they compile to a direct stack read or push with no allocation.
/// Nothing here raises a Lua error; a value that does not fit throws <see cref="ScriptArgumentException"/>.
/// </summary>
[EditorBrowsable(EditorBrowsableState.Advanced)]
public static unsafe class LuaValues
{
    /// <summary>The number of values on the stack of a host call (its arguments).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int ArgumentCount(IntPtr l) => LuaApi.lua_gettop(l);

    // ---- reading ----------------------------------------------------------------------------------

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T Read<T>(LuaEnv env, IntPtr l, int idx)
    {
        // For a value type T the JIT sees each typeof comparison as a constant, keeps the one
        // matching branch and removes the box in the (T)(object) casts. A lookup by Type would
        // lose that.
        if (typeof(T) == typeof(int))
        {
            return (T)(object)(int)ReadInteger(l, idx, int.MinValue, int.MaxValue, "number");
        }

        if (typeof(T) == typeof(long))
        {
            return (T)(object)ReadInteger(l, idx, long.MinValue, long.MaxValue, "number");
        }

        if (typeof(T) == typeof(float))
        {
            // The narrowing has no range check: a number beyond float range, such as 1e300,
            // arrives as infinity.
            return (T)(object)(float)ReadNumber(l, idx);
        }

        if (typeof(T) == typeof(double))
        {
            return (T)(object)ReadNumber(l, idx);
        }

        if (typeof(T) == typeof(bool))
        {
            // Lua truthiness, with no type check: nil, false and an absent argument give false,
            // while 0 and the empty string give true.
            return (T)(object)(LuaApi.lua_toboolean(l, idx) != 0);
        }

        if (typeof(T) == typeof(string))
        {
            return (T)(object)ReadStringArgument(env, l, idx)!;
        }

        // The payload points into memory that Lua owns, so the value is copied out at once, while
        // the stack slot still keeps the userdata alive.
        if (InlineValue<T>.Enabled && HostObjects.TryGetValue<T>(l, idx, out IntPtr payload))
        {
            return Unsafe.ReadUnaligned<T>((void*)payload);
        }

        // The cast cannot meet a null for a plain value type: ReadAs turns nil into false for
        // bool, throws for the other non-nullable value types, and returns null only where T can
        // hold it.
        return (T)ReadAs(env, l, idx, typeof(T))!;
    }

    /// <summary>The receiver of an instance call (stack position 1), which must be a live <typeparamref name="T"/>.</summary>
    public static T ReadSelf<T>(LuaEnv env, IntPtr l) where T : class
    {
        // There is no fallback to ReadAs here, since that would turn a nil receiver into null
        // instead of an error.
        if (env.Objects.TryGet(l, 1, out object? obj) && obj is T self)
        {
            return self;
        }

        throw SelfMismatch(env, l, typeof(T));
    }

    /// <summary>The boxed receiver of an instance call on a value type, so that changes stay in the box Lua holds.</summary>
    public static ref T ReadSelfValue<T>(LuaEnv env, IntPtr l) where T : struct
    {
        // The returned reference points straight into the userdata, so a setter called through it
        // changes the value Lua holds. It must not outlive the call, during which slot 1 keeps the
        // userdata reachable.
        if (InlineValue<T>.Enabled && HostObjects.TryGetValue<T>(l, 1, out IntPtr payload))
        {
            return ref Unsafe.AsRef<T>((void*)payload);
        }

        // A struct can also be held as a boxed object, for instance one pushed before its bindings
        // were registered, so both forms have to be accepted.
        if (env.Objects.TryGet(l, 1, out object? obj) && obj is T)
        {
            // Unbox yields a reference into the box; a plain (T)obj cast would copy the value and
            // the change would be lost.
            return ref Unsafe.Unbox<T>(obj);
        }

        throw SelfMismatch(env, l, typeof(T));
    }

    /// <summary>The receiver of an instance call as an object of <paramref name="type"/> (a value type stays in its box).</summary>
    internal static object ReadSelf(LuaEnv env, IntPtr l, Type type)
    {
        if (env.Objects.TryGet(l, 1, out object? obj) && type.IsInstanceOfType(obj))
        {
            return obj;
        }

        throw SelfMismatch(env, l, type);
    }

    /// <summary>
    /// The values from <paramref name="start"/> to the top, for a params array; a single table whose
    /// value is no element stands for the whole array.
    /// </summary>
    public static T[] ReadParams<T>(LuaEnv env, IntPtr l, int start)
    {
        int top = LuaApi.lua_gettop(l);
        // No value was given for the params part: with start 3 and two arguments, top is 2 and the
        // result is empty.
        if (top < start)
        {
            return [];
        }

        // With T = int, one argument {1, 2, 3} becomes three elements. With T = object or
        // ScriptTable the table itself scores above 0, so it is kept as the single element.
        if (top == start && IsWholeParamsArray(env, l, start, typeof(T)))
        {
            return (T[])ReadArray(env, l, start, typeof(T));
        }

        // With start 2 and top 4 there are three values, and slots 2, 3 and 4 fill elements 0, 1
        // and 2.
        var values = new T[top - start + 1];
        for (int i = start; i <= top; i++)
        {
            values[i - start] = Read<T>(env, l, i);
        }

        return values;
    }

    /// <summary><see cref="ReadParams{T}"/> for an element type known at run time.</summary>
    internal static Array ReadParams(LuaEnv env, IntPtr l, int start, Type elementType)
    {
        int top = LuaApi.lua_gettop(l);
        if (top == start && IsWholeParamsArray(env, l, start, elementType))
        {
            return ReadArray(env, l, start, elementType);
        }

        // The clamp covers a call that stops short of the params part: start 3 and top 1 would
        // give -1, which CreateInstance refuses.
        int count = Math.Max(0, top - start + 1);
        Array values = Array.CreateInstance(elementType, count);
        for (int k = 0; k < count; k++)
        {
            values.SetValue(ReadAs(env, l, start + k, elementType), k);
        }

        return values;
    }

    /// <summary>True when the one value given for a params array is a table that is not itself an element.</summary>
    internal static bool IsWholeParamsArray(LuaEnv env, IntPtr l, int idx, Type elementType)
        => LuaApi.lua_type(l, idx) == LuaApi.TypeTable && Score(env, l, idx, elementType) == 0;

    /// <summary>True when the value at <paramref name="idx"/> can become a <typeparamref name="T"/> (overload choice).</summary>
    public static bool Is<T>(LuaEnv env, IntPtr l, int idx) => Score(env, l, idx, typeof(T)) > 0;

    /// <summary>
    /// <see cref="Is{T}"/>, with the common cases decided without the general scoring: a number for a
    /// number, a boolean, a string, an inline value of the type.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Fits<T>(LuaEnv env, IntPtr l, int idx)
    {
        // The quick tests only ever answer true. A miss falls through to Score, which knows the
        // rarer fits, such as nil for a string. A quick test must therefore accept nothing that
        // Score rates 0.
        if (typeof(T) == typeof(float) || typeof(T) == typeof(double))
        {
            if (LuaApi.lua_type(l, idx) == LuaApi.TypeNumber)
            {
                return true;
            }
        }
        else if (typeof(T) == typeof(int) || typeof(T) == typeof(long))
        {
            if (LuaApi.lua_isinteger(l, idx) != 0)
            {
                return true;
            }
        }
        else if (typeof(T) == typeof(bool))
        {
            if (LuaApi.lua_type(l, idx) == LuaApi.TypeBoolean)
            {
                return true;
            }
        }
        else if (typeof(T) == typeof(string))
        {
            if (LuaApi.lua_type(l, idx) == LuaApi.TypeString)
            {
                return true;
            }
        }
        else if (InlineValue<T>.Enabled && HostObjects.TryGetValue<T>(l, idx, out _))
        {
            return true;
        }

        return Score(env, l, idx, typeof(T)) > 0;
    }

    /// <summary>
    /// Converts by Lua's own rules and then checks the inclusive range. The integer 3, the float
    /// 3.0 and the string "3" all give 3; 3.5 and "x" throw. The expected text is used only in the
    /// message.
    /// </summary>
    public static long ReadInteger(IntPtr l, int idx, long min, long max, string expected)
    {
        int ok;
        long value = LuaApi.lua_tointegerx(l, idx, &ok);
        // A failed conversion also returns 0, so only the flag tells it from a real zero.
        if (ok == 0)
        {
            int type = LuaApi.lua_type(l, idx);
            // A number that failed has a fraction or lies outside the 64-bit range. It gets its
            // own message, because "number expected, got number" would explain nothing.
            if (type == LuaApi.TypeNumber)
            {
                throw new ScriptArgumentException(idx, "number has no integer representation");
            }

            throw new ScriptArgumentException(idx, $"{expected} expected, got {LuaTypeName(type)}");
        }

        // This runs before the caller's narrowing cast: 300 for a byte throws here, where the cast
        // alone would wrap it to 44.
        if (value < min || value > max)
        {
            throw new ScriptArgumentException(idx, $"value {value} is out of range");
        }

        return value;
    }

    /// <summary>
    /// Numeric strings such as "2.5" convert too, by Lua's rules. There is no range to check, so
    /// callers that narrow the result deal with that themselves.
    /// </summary>
    public static double ReadNumber(IntPtr l, int idx)
    {
        int ok;
        double value = LuaApi.lua_tonumberx(l, idx, &ok);
        if (ok == 0)
        {
            throw new ScriptArgumentException(idx, "number expected, got " + LuaTypeName(LuaApi.lua_type(l, idx)));
        }

        return value;
    }

    /// <summary>A string or number as text; null for nil. No type check.</summary>
    internal static string? ReadString(IntPtr l, int idx)
    {
        int type = LuaApi.lua_type(l, idx);
        // The type is tested first because lua_tolstring rewrites a number slot into a string. For
        // the same reason a number key must not be passed here during a lua_next walk.
        if (type != LuaApi.TypeString && type != LuaApi.TypeNumber)
        {
            return null;
        }

        nuint len;
        byte* s = LuaApi.lua_tolstring(l, idx, &len);
        // The length comes from Lua, so zero bytes inside the text survive. Bytes that are not
        // valid UTF-8 turn into replacement characters; binary data belongs in ReadBytes. A length
        // above int.MaxValue throws from the checked cast.
        return s == null ? null : Encoding.UTF8.GetString(s, checked((int)len));
    }

    /// <summary>
    /// ReadString returns null for whatever is not text; this wrapper keeps null for nil and absent
    /// values and rejects the rest, so a table passed by mistake is reported.
    /// </summary>
    private static string? ReadStringArgument(LuaEnv env, IntPtr l, int idx)
    {
        int type = LuaApi.lua_type(l, idx);
        if (type == LuaApi.TypeString || type == LuaApi.TypeNumber)
        {
            return ReadString(l, idx);
        }

        // Lua numbers "no value" as -1 and nil as 0, so this one comparison covers both. The other
        // nil tests in this class use the same form.
        if (type <= LuaApi.TypeNil)
        {
            return null;
        }

        throw new ScriptArgumentException(idx, "string expected, got " + TypeNameAt(env, l, idx));
    }

    /// <summary>
    /// The caller must have checked that the slot holds a string. The bytes are copied without
    /// decoding, because the pointer belongs to Lua and is good only while the string stays
    /// reachable.
    /// </summary>
    private static byte[] ReadBytes(IntPtr l, int idx)
    {
        nuint len;
        byte* s = LuaApi.lua_tolstring(l, idx, &len);
        return new ReadOnlySpan<byte>(s, checked((int)len)).ToArray();
    }

    /// <summary>The natural host value of a Lua value: long or double numbers, strings, references, host objects.</summary>
    public static object? ReadObject(LuaEnv env, IntPtr l, int idx)
    {
        idx = LuaApi.lua_absindex(l, idx);
        switch (LuaApi.lua_type(l, idx))
        {
            case LuaApi.TypeNone:
            case LuaApi.TypeNil:
                return null;
            case LuaApi.TypeBoolean:
                return LuaApi.lua_toboolean(l, idx) != 0;
            case LuaApi.TypeNumber:
                // Lua's two number kinds stay apart: 3 becomes a long and 3.0 a double.
                if (LuaApi.lua_isinteger(l, idx) != 0)
                {
                    return LuaApi.lua_tointegerx(l, idx, null);
                }

                return LuaApi.lua_tonumberx(l, idx, null);
            case LuaApi.TypeString:
                return ReadString(l, idx);
            case LuaApi.TypeTable:
                // TakeReference takes no index and works on the top of the stack, so a copy is
                // pushed for it and the caller's slot keeps its value. The function and default
                // cases do the same.
                LuaApi.lua_pushvalue(l, idx);
                return new ScriptTable(env, env.TakeReference(l));
            case LuaApi.TypeFunction:
                LuaApi.lua_pushvalue(l, idx);
                return new ScriptFunction(env, env.TakeReference(l));
            case LuaApi.TypeLightUserData:
                return LuaApi.lua_touserdata(l, idx);
            // The guard lets userdata with no host object behind it fall to the default case,
            // where it is wrapped as opaque, as a thread is.
            case LuaApi.TypeUserData when env.Objects.TryGet(l, idx, out object? obj):
                return obj;
            default:
                LuaApi.lua_pushvalue(l, idx);
                return new ScriptOpaque(env, env.TakeReference(l));
        }
    }

    /// <summary>Converts the value at <paramref name="idx"/> to <paramref name="type"/>, or throws <see cref="ScriptArgumentException"/>.</summary>
    public static object? ReadAs(LuaEnv env, IntPtr l, int idx, Type type)
    {
        // ReadArray and ReadDictionary push while they still address the table, so a relative
        // index would drift. ReadArray passes -1 for its elements, which makes this matter for
        // nested tables: with five slots in use, -1 becomes 5.
        idx = LuaApi.lua_absindex(l, idx);
        int luaType = LuaApi.lua_type(l, idx);
        // This comes before the nil handling because ReadObject deals with nil itself.
        if (type == typeof(object))
        {
            return ReadObject(env, l, idx);
        }

        Type? underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
        {
            // A boxed int unboxes to int? as well, so the underlying value can be returned as it
            // is.
            return luaType <= LuaApi.TypeNil ? null : ReadAs(env, l, idx, underlying);
        }

        if (luaType <= LuaApi.TypeNil)
        {
            if (!type.IsValueType)
            {
                return null;
            }

            // Nil counts as false, in line with Read<bool>. Other value types have no value to
            // stand for nil, so they throw.
            if (type == typeof(bool))
            {
                return false;
            }

            throw Mismatch(env, l, idx, type);
        }

        // Enums go first because GetTypeCode reports an enum's underlying type. In the switch
        // below it would come back as a plain number, and value names would be refused.
        if (type.IsEnum)
        {
            return ReadEnum(env, l, idx, type);
        }

        // Each case casts to the exact target before boxing. Callers unbox with (T), and unboxing
        // a long as an int throws.
        switch (Type.GetTypeCode(type))
        {
            case TypeCode.Boolean:
                return LuaApi.lua_toboolean(l, idx) != 0;
            case TypeCode.SByte:
                return (sbyte)ReadInteger(l, idx, sbyte.MinValue, sbyte.MaxValue, "number");
            case TypeCode.Byte:
                return (byte)ReadInteger(l, idx, byte.MinValue, byte.MaxValue, "number");
            case TypeCode.Int16:
                return (short)ReadInteger(l, idx, short.MinValue, short.MaxValue, "number");
            case TypeCode.UInt16:
                return (ushort)ReadInteger(l, idx, ushort.MinValue, ushort.MaxValue, "number");
            case TypeCode.Int32:
                return (int)ReadInteger(l, idx, int.MinValue, int.MaxValue, "number");
            case TypeCode.UInt32:
                return (uint)ReadInteger(l, idx, uint.MinValue, uint.MaxValue, "number");
            case TypeCode.Int64:
                return ReadInteger(l, idx, long.MinValue, long.MaxValue, "number");
            case TypeCode.UInt64:
                // Lua integers are signed 64-bit, so long.MaxValue is the upper bound, and -1 is
                // refused rather than wrapped to a huge value.
                return (ulong)ReadInteger(l, idx, 0, long.MaxValue, "number");
            case TypeCode.Single:
                return (float)ReadNumber(l, idx);
            case TypeCode.Double:
                return ReadNumber(l, idx);
            case TypeCode.Decimal:
                return (decimal)ReadNumber(l, idx);
            case TypeCode.Char:
                return ReadChar(env, l, idx);
            case TypeCode.String:
                return ReadStringArgument(env, l, idx);
        }

        // Only a Lua string is taken as raw bytes; a table of numbers for a byte[] goes on to the
        // array case below.
        if (type == typeof(byte[]) && luaType == LuaApi.TypeString)
        {
            return ReadBytes(l, idx);
        }

        // A host object is settled here: it fits as it is or it is a mismatch. A host list passed
        // for an IEnumerable therefore arrives as the same instance, not as a copy.
        if (luaType == LuaApi.TypeUserData && env.Objects.TryGet(l, idx, out object? obj))
        {
            if (type.IsInstanceOfType(obj))
            {
                return obj;
            }

            throw Mismatch(env, l, idx, type);
        }

        if (typeof(ScriptReference).IsAssignableFrom(type))
        {
            // ReadObject wraps what Lua really holds, so a function given for a ScriptTable comes
            // back as a ScriptFunction. By then the wrapper has taken a reference, hence the
            // Dispose before the mismatch is thrown.
            object? reference = ReadObject(env, l, idx);
            if (type.IsInstanceOfType(reference))
            {
                return reference;
            }

            (reference as IDisposable)?.Dispose();
            throw Mismatch(env, l, idx, type);
        }

        if (luaType == LuaApi.TypeFunction && typeof(Delegate).IsAssignableFrom(type))
        {
            LuaApi.lua_pushvalue(l, idx);
            var function = new ScriptFunction(env, env.TakeReference(l));
            return ScriptDelegates.Create(type, function);
        }

        // Before contracts: a sequence is a list, not an object that implements the list interface.
        if (luaType == LuaApi.TypeTable && ListElement(type) is { } element)
        {
            // The list interfaces also receive a List, filled from the array. {4, 5} for
            // IReadOnlyList<int> gives a new list of 4 and 5, and later changes to it do not reach
            // the Lua table.
            return Activator.CreateInstance(typeof(List<>).MakeGenericType(element), ReadArray(env, l, idx, element));
        }

        // The pattern matches only when DictionaryTypes returned a pair. It too must precede the
        // contract case, since IDictionary is an interface.
        if (luaType == LuaApi.TypeTable && DictionaryTypes(type) is var (keyType, valueType))
        {
            return ReadDictionary(env, l, idx, keyType, valueType);
        }

        if (luaType == LuaApi.TypeTable && type.IsInterface && ScriptContracts.CanBind(type))
        {
            LuaApi.lua_pushvalue(l, idx);
            var table = new ScriptTable(env, env.TakeReference(l));
            return ScriptContracts.Bind(type, table);
        }

        if (luaType == LuaApi.TypeTable && type.IsArray)
        {
            return ReadArray(env, l, idx, type.GetElementType()!);
        }

        if (luaType == LuaApi.TypeLightUserData && type == typeof(IntPtr))
        {
            return LuaApi.lua_touserdata(l, idx);
        }

        throw Mismatch(env, l, idx, type);
    }

    /// <summary>
    /// Needs an absolute index, because each element is pushed above the table. Nesting follows the
    /// element type, not the data: int[][] goes two levels down, while object elements stop at a
    /// ScriptTable.
    /// </summary>
    private static Array ReadArray(LuaEnv env, IntPtr l, int idx, Type elementType)
    {
        // The whole table is checked first, so one with gaps or named fields throws before an
        // element is converted.
        int count = SequenceLength(env, l, idx);
        Array array = Array.CreateInstance(elementType, count);
        LuaApi.lua_checkstack(l, 2);
        for (int i = 0; i < count; i++)
        {
            // Lua counts from 1 and the array from 0. The raw read skips metamethods, matching
            // lua_next in SequenceLength.
            LuaApi.lua_rawgeti(l, idx, i + 1);
            try
            {
                array.SetValue(ReadAs(env, l, -1, elementType), i);
            }
            catch (ScriptArgumentException ex)
            {
                // The inner exception carries the index of a temporary slot, so it is replaced
                // with the table's own. Nested failures build a path, such as "element 2: element
                // 1: number expected, got boolean".
                throw new ScriptArgumentException(idx, $"element {i + 1}: {ex.Detail}");
            }
            finally
            {
                // In a finally block so that the stack is level again even when the conversion
                // throws.
                LuaApi.Pop(l, 1);
            }
        }

        return array;
    }

    // A table for a list must be a sequence: keys 1 to n and nothing else, so no entry is dropped unseen.
    private static int SequenceLength(LuaEnv env, IntPtr l, int idx)
    {
        // Table keys are distinct, so if all are integers of at least 1, the highest equals their
        // count exactly when they are 1 to n. Keys 1, 2 and 4 give count 3 and max 4, which
        // reveals a gap.
        long count = 0;
        long max = 0;
        LuaApi.lua_checkstack(l, 3);
        // A nil key starts the walk. Each lua_next then takes the key on top and pushes the next
        // key and its value, or pushes nothing at the end.
        LuaApi.lua_pushnil(l);
        while (LuaApi.lua_next(l, idx) != 0)
        {
            // Only the value is dropped; the key has to stay on top for the next lua_next.
            LuaApi.Pop(l, 1);
            int ok = 0;
            // The type test comes first because lua_tointegerx would also accept the string key
            // "1". The flag then rules out fractional keys such as 1.5.
            long key = LuaApi.lua_type(l, -1) == LuaApi.TypeNumber ? LuaApi.lua_tointegerx(l, -1, &ok) : (ok = 0);
            if (ok == 0 || key < 1)
            {
                // The text is made before the pop, while the key is still on the stack.
                string shown = KeyText(env, l, -1);
                LuaApi.Pop(l, 1);
                throw new ScriptArgumentException(idx, $"key {shown} is not a list index (a list is a sequence 1..n)");
            }

            count++;
            max = Math.Max(max, key);
        }

        if (max != count)
        {
            // With fewer keys than max there must be a gap below max, so the search ends: keys 1,
            // 2 and 4 stop it at 3.
            long missing = 1;
            while (LuaApi.lua_rawgeti(l, idx, missing) != LuaApi.TypeNil)
            {
                LuaApi.Pop(l, 1);
                missing++;
            }

            // lua_rawgeti pushes even a nil, so the one that ended the loop is still there to
            // remove.
            LuaApi.Pop(l, 1);
            throw new ScriptArgumentException(idx, $"element {missing} is nil before element {max} (a list is a sequence 1..n)");
        }

        return checked((int)count);
    }

    private static object ReadDictionary(LuaEnv env, IntPtr l, int idx, Type keyType, Type valueType)
    {
        // A Dictionary serves the interface targets as well, and its non-generic view lets entries
        // be stored without knowing the type arguments at compile time.
        var dictionary = (System.Collections.IDictionary)Activator.CreateInstance(typeof(Dictionary<,>).MakeGenericType(keyType, valueType))!;
        LuaApi.lua_checkstack(l, 3);
        LuaApi.lua_pushnil(l);
        while (LuaApi.lua_next(l, idx) != 0)
        {
            // Read a copy of the key: turning a number key into a string in place would upset lua_next.
            string shown = KeyText(env, l, -2);
            // From here the key copy is at -1, the value at -2 and the original key at -3.
            LuaApi.lua_pushvalue(l, -2);
            object? key;
            object? value;
            try
            {
                key = ReadAs(env, l, -1, keyType);
            }
            catch (ScriptArgumentException ex)
            {
                // Copy, value and original key all go, which leaves the stack as it was on entry.
                // The failure below does the same.
                LuaApi.Pop(l, 3);
                throw new ScriptArgumentException(idx, $"key {shown}: {ex.Detail}");
            }

            try
            {
                // The value is still at -2, because the key copy stays on top until both have been
                // read.
                value = ReadAs(env, l, -2, valueType);
            }
            catch (ScriptArgumentException ex)
            {
                LuaApi.Pop(l, 3);
                throw new ScriptArgumentException(idx, $"field {shown}: {ex.Detail}");
            }

            // Removes the copy and the value and leaves the original key for lua_next.
            LuaApi.Pop(l, 2);
            // Dictionary refuses a null key with its own exception; this reports it as a script
            // argument error instead and removes the last slot.
            if (key is null)
            {
                LuaApi.Pop(l, 1);
                throw new ScriptArgumentException(idx, $"key {shown} cannot be a {TypeNames.Of(keyType)} key");
            }

            dictionary[key] = value;
        }

        return dictionary;
    }

    // A key as a message shows it: a text quoted, a number as itself, anything else by its type.
    private static string KeyText(LuaEnv env, IntPtr l, int idx)
    {
        int type = LuaApi.lua_type(l, idx);
        // lua_tolstring leaves a slot that is already a string unchanged, so ReadString can work
        // on the live key of a walk.
        if (type == LuaApi.TypeString)
        {
            return "'" + ReadString(l, idx) + "'";
        }

        if (type == LuaApi.TypeNumber)
        {
            // lua_tolstring would turn the key itself into a string and upset lua_next.
            return LuaApi.lua_isinteger(l, idx) != 0
                ? LuaApi.lua_tointegerx(l, idx, null).ToString(System.Globalization.CultureInfo.InvariantCulture)
                : LuaApi.lua_tonumberx(l, idx, null).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        return "(" + TypeNameAt(env, l, idx) + ")";
    }

    /// <summary>The key and value types of a dictionary that a table can become: Dictionary, IDictionary, IReadOnlyDictionary.</summary>
    private static (Type Key, Type Value)? DictionaryTypes(Type type)
    {
        if (!type.IsGenericType)
        {
            return null;
        }

        Type definition = type.GetGenericTypeDefinition();
        // Only these exact definitions match. ReadDictionary builds a Dictionary, which could not
        // be assigned to another class such as SortedDictionary.
        if (definition != typeof(Dictionary<,>) && definition != typeof(IDictionary<,>) && definition != typeof(IReadOnlyDictionary<,>))
        {
            return null;
        }

        Type[] args = type.GetGenericArguments();
        return (args[0], args[1]);
    }

    /// <summary>The element type of a list that a table (a sequence) can become: List, IList, IReadOnlyList, ICollection, IEnumerable.</summary>
    private static Type? ListElement(Type type)
    {
        if (!type.IsGenericType)
        {
            return null;
        }

        Type definition = type.GetGenericTypeDefinition();
        // A List<T> can be assigned to each of these, which is what lets ReadAs build one for all
        // of them. Other collection classes, such as HashSet<T>, are not matched.
        return definition == typeof(List<>) || definition == typeof(IList<>) || definition == typeof(IReadOnlyList<>)
            || definition == typeof(ICollection<>) || definition == typeof(IReadOnlyCollection<>) || definition == typeof(IEnumerable<>)
            ? type.GetGenericArguments()[0]
            : null;
    }

    /// <summary>
    /// Accepts a value name, a number or a host object that already is the enum. An unknown name
    /// gets a message of its own, as the type of the argument was right.
    /// </summary>
    private static object ReadEnum(LuaEnv env, IntPtr l, int idx, Type type)
    {
        int luaType = LuaApi.lua_type(l, idx);
        if (luaType == LuaApi.TypeString)
        {
            string name = ReadString(l, idx)!;
            // Names are compared exactly before parsing, because Enum.Parse alone would also take
            // "3", padded names and lists such as "Red, Blue".
            foreach (string candidate in Enum.GetNames(type))
            {
                if (candidate == name)
                {
                    return Enum.Parse(type, name);
                }
            }

            throw new ScriptArgumentException(idx, $"{type.Name} has no value named '{name}'");
        }

        if (luaType == LuaApi.TypeNumber)
        {
            // The number is not compared with the defined values, so combined flags pass: 1 | 4
            // gives 5 even if no name stands for 5.
            return Enum.ToObject(type, ReadInteger(l, idx, long.MinValue, long.MaxValue, "number"));
        }

        if (luaType == LuaApi.TypeUserData && env.Objects.TryGet(l, idx, out object? obj) && type.IsInstanceOfType(obj))
        {
            return obj;
        }

        throw new ScriptArgumentException(idx, $"{type.Name} expected (a number or a value name), got {TypeNameAt(env, l, idx)}");
    }

    private static char ReadChar(LuaEnv env, IntPtr l, int idx)
    {
        // Strings are tested first, so "7" gives the character '7', while the number 65 gives 'A'
        // through its code.
        if (LuaApi.lua_type(l, idx) == LuaApi.TypeString)
        {
            string s = ReadString(l, idx)!;
            // Length counts UTF-16 units, so a single symbol that needs a surrogate pair, such as
            // an emoji, is refused.
            if (s.Length == 1)
            {
                return s[0];
            }

            throw new ScriptArgumentException(idx, "a one-character string expected");
        }

        return (char)ReadInteger(l, idx, char.MinValue, char.MaxValue, "character");
    }

    /// <summary>How well the value fits <paramref name="type"/>: 0 not at all, higher is a better fit.</summary>
    public static int Score(LuaEnv env, IntPtr l, int idx, Type type)
    {
        int luaType = LuaApi.lua_type(l, idx);
        Type? underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
        {
            // Nil rates 2 for a nullable but 1 for a class, so an int? overload beats a string
            // overload when nil is passed.
            return luaType <= LuaApi.TypeNil ? 2 : Score(env, l, idx, underlying);
        }

        if (type == typeof(object))
        {
            // The lowest rating that still fits: object takes anything, even nil, but yields to a
            // closer overload.
            return 1;
        }

        switch (luaType)
        {
            case LuaApi.TypeNone:
            case LuaApi.TypeNil:
                // A bool parameter rates 0 for nil, although ReadAs would read it as false;
                // overload choice does not count that leniency.
                return type.IsValueType ? 0 : 1;
            case LuaApi.TypeBoolean:
                return type == typeof(bool) ? 4 : 0;
            case LuaApi.TypeNumber:
                // Asked before GetTypeCode, which would report the underlying type. At 1 an enum
                // loses to an int overload, which rates 4.
                if (type.IsEnum)
                {
                    return 1;
                }

                // Ranked so that an integer picks the long or int overload and a float the double one.
                bool isInteger = LuaApi.lua_isinteger(l, idx) != 0;
                // For 3, long and int tie at 4 and double gets 2. For 3.0, double gets 4, float 3,
                // decimal 2 and the integer types 0, even though ReadInteger would accept it.
                return Type.GetTypeCode(type) switch
                {
                    TypeCode.Int64 or TypeCode.Int32 => isInteger ? 4 : 0,
                    TypeCode.SByte or TypeCode.Byte or TypeCode.Int16 or TypeCode.UInt16
                        or TypeCode.UInt32 or TypeCode.UInt64 => isInteger ? 3 : 0,
                    TypeCode.Double => isInteger ? 2 : 4,
                    TypeCode.Single => isInteger ? 2 : 3,
                    TypeCode.Decimal => isInteger ? 1 : 2,
                    _ => 0,
                };
            case LuaApi.TypeString:
                if (type == typeof(string))
                {
                    return 4;
                }

                // Rated by kind only: a string that names no value of the enum still gets 2 and
                // fails later in ReadEnum.
                return type == typeof(byte[]) || type.IsEnum || type == typeof(char) ? 2 : 0;
            case LuaApi.TypeTable:
                if (type == typeof(ScriptTable))
                {
                    return 4;
                }

                // The contents are not examined, so {1, "x"} rates 1 for int[] and fails in
                // ReadArray. A rating above 0 also keeps a lone table from being spread as params:
                // for elements of type int[], {1, 2} is one element.
                return type == typeof(ScriptReference) || type.IsArray || ListElement(type) is not null || DictionaryTypes(type) is not null
                    || (type.IsInterface && ScriptContracts.CanBind(type)) ? 1 : 0;
            case LuaApi.TypeFunction:
                if (type == typeof(ScriptFunction))
                {
                    return 4;
                }

                // A delegate rates below ScriptFunction, so an overload that takes the function
                // itself wins.
                return type == typeof(ScriptReference) || typeof(Delegate).IsAssignableFrom(type) ? 1 : 0;
            case LuaApi.TypeLightUserData:
                return type == typeof(IntPtr) ? 4 : 0;
            case LuaApi.TypeUserData:
                if (env.Objects.TryGet(l, idx, out object? obj))
                {
                    // The exact class beats a base class or interface. Two overloads that both
                    // take a base of the object tie at 3.
                    return obj.GetType() == type ? 4 : type.IsInstanceOfType(obj) ? 3 : 0;
                }

                // ReadObject wraps such userdata as ScriptOpaque, so a ScriptReference parameter
                // can hold it, as it can a thread in the default case.
                return type == typeof(ScriptReference) ? 1 : 0;
            default:
                return type == typeof(ScriptReference) ? 1 : 0;
        }
    }

    // ---- pushing ------------------------------------------------------------------------------

    /// <summary>
    /// The single result of a host function, returned as its result count: an inline value goes to the
    /// shim's result slot for the shim to make into a userdata, which saves a call back into Lua.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int PushResult<T>(LuaEnv env, IntPtr l, T value)
    {
        // The result slot has a fixed capacity, so a larger struct goes through Push, as does
        // every T that does not travel inline or any value when generated bindings are off.
        if (InlineValue<T>.Enabled && env.UseGeneratedBindings && Unsafe.SizeOf<T>() <= ShimValueResult.Capacity)
        {
            return env.Objects.PushResult(l, value);
        }

        return Push(env, l, value);
    }

    /// <summary>Pushes a host value and returns 1 (the number of values pushed).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Push<T>(LuaEnv env, IntPtr l, T value)
    {
        if (typeof(T) == typeof(int))
        {
            LuaApi.lua_pushinteger(l, (int)(object)value!);
        }
        else if (typeof(T) == typeof(long))
        {
            LuaApi.lua_pushinteger(l, (long)(object)value!);
        }
        else if (typeof(T) == typeof(float))
        {
            // Widening to double keeps the float's exact value, so 0.1f shows in Lua as about
            // 0.100000001490116.
            LuaApi.lua_pushnumber(l, (float)(object)value!);
        }
        else if (typeof(T) == typeof(double))
        {
            LuaApi.lua_pushnumber(l, (double)(object)value!);
        }
        else if (typeof(T) == typeof(bool))
        {
            LuaApi.lua_pushboolean(l, (bool)(object)value! ? 1 : 0);
        }
        else if (typeof(T) == typeof(string))
        {
            if (value is null)
            {
                LuaApi.lua_pushnil(l);
            }
            else
            {
                env.Strings.Push(l, (string)(object)value);
            }
        }
        else if (InlineValue<T>.Enabled && env.UseGeneratedBindings)
        {
            env.Objects.PushValue(l, value);
        }
        else
        {
            // Reached by classes, enums and the remaining primitives, and by inline structs when
            // generated bindings are off. Value types are boxed here.
            PushObject(env, l, value);
        }

        return 1;
    }

    /// <summary>Pushes a value by its run-time type; objects without a Lua form become host object userdata.</summary>
    public static void PushObject(LuaEnv env, IntPtr l, object? value)
    {
        // A boxed value matches only its exact type, so an enum is not caught by the int case and
        // reaches its own case further down.
        switch (value)
        {
            case null:
                LuaApi.lua_pushnil(l);
                return;
            case bool b:
                LuaApi.lua_pushboolean(l, b ? 1 : 0);
                return;
            case string s:
                PushString(l, s);
                return;
            case int i:
                LuaApi.lua_pushinteger(l, i);
                return;
            case long n:
                LuaApi.lua_pushinteger(l, n);
                return;
            case float f:
                LuaApi.lua_pushnumber(l, f);
                return;
            case double d:
                LuaApi.lua_pushnumber(l, d);
                return;
            case Enum e:
                // Scripts receive the number, not the name; ReadEnum accepts either on the way
                // back.
                LuaApi.lua_pushinteger(l, Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture));
                return;
            case byte or sbyte or short or ushort or uint or char:
                // A char travels as its code, 'A' as 65, which ReadChar turns back into the same
                // character.
                LuaApi.lua_pushinteger(l, Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
                return;
            case ulong u:
                // Above long.MaxValue a cast would wrap to a negative integer, so the value goes
                // as a float instead: the size is kept, but low digits are rounded away.
                if (u <= long.MaxValue)
                {
                    LuaApi.lua_pushinteger(l, (long)u);
                }
                else
                {
                    LuaApi.lua_pushnumber(l, u);
                }

                return;
            case decimal m:
                LuaApi.lua_pushnumber(l, (double)m);
                return;
            // Has to stand before the Array case, which would turn the bytes into a table of
            // numbers instead of a string.
            case byte[] bytes:
                PushBytes(l, bytes);
                return;
            case ScriptReference reference:
                // A reference pushes itself, so it does not end up wrapped as a host object.
                reference.PushTo(env, l);
                return;
            case EngineObject engineObject when engineObject.IsDestroyed:
                // A destroyed object tests as null on the host side; scripts see nil.
                LuaApi.lua_pushnil(l);
                return;
            case IntPtr p:
                LuaApi.lua_pushlightuserdata(l, p);
                return;
            case Array array:
                // An array is copied into a new table, so writes made by the script do not reach
                // it. A List has no case here and goes to the default as a host object.
                PushArray(env, l, array);
                return;
            default:
                env.Objects.Push(l, value);
                return;
        }
    }

    /// <summary>
    /// Elements are pushed by their run-time type, so an array inside an array becomes a nested
    /// table.
    /// </summary>
    private static void PushArray(LuaEnv env, IntPtr l, Array array)
    {
        int count = array.Length;
        LuaApi.lua_createtable(l, count, 0);
        LuaApi.lua_checkstack(l, 2);
        for (int i = 0; i < count; i++)
        {
            PushObject(env, l, array.GetValue(i));
            // The pushed element is on top and the table just below it, at -2; lua_rawseti pops
            // the element. A null element is stored as nil and leaves a gap, which SequenceLength
            // would report if the table came back as a list.
            LuaApi.lua_rawseti(l, -2, i + 1);
        }
    }

    /// <summary>
    /// Null becomes nil, while an empty string stays a string. Lua copies the bytes, so the buffer
    /// is needed only until the push returns.
    /// </summary>
    public static void PushString(IntPtr l, string? value)
    {
        if (value is null)
        {
            LuaApi.lua_pushnil(l);
            return;
        }

        // This is an upper bound of three bytes per character, plus three. 169 characters give 510
        // and use the stack buffer; 170 give 513 and use the pool.
        int max = Encoding.UTF8.GetMaxByteCount(value.Length);
        if (max <= 512)
        {
            byte* buffer = stackalloc byte[max];
            int len = Encoding.UTF8.GetBytes(value, new Span<byte>(buffer, max));
            LuaApi.lua_pushlstring(l, buffer, (nuint)len);
            return;
        }

        byte[] rented = ArrayPool<byte>.Shared.Rent(max);
        try
        {
            // A rented array may be longer than asked for, so only the len bytes written here are
            // pushed.
            int len = Encoding.UTF8.GetBytes(value, rented);
            fixed (byte* p = rented)
            {
                LuaApi.lua_pushlstring(l, p, (nuint)len);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    /// <summary>
    /// The bytes go over unchanged as a Lua string. An empty span pins to a null pointer, which
    /// lua_pushlstring accepts together with length 0.
    /// </summary>
    public static void PushBytes(IntPtr l, ReadOnlySpan<byte> bytes)
    {
        fixed (byte* p = bytes)
        {
            LuaApi.lua_pushlstring(l, p, (nuint)bytes.Length);
        }
    }

    // ---- names for messages ------------------------------------------------------------------

    internal static string LuaTypeName(int type) => type switch
    {
        LuaApi.TypeNone => "no value",
        LuaApi.TypeNil => "nil",
        LuaApi.TypeBoolean => "boolean",
        LuaApi.TypeLightUserData => "light userdata",
        LuaApi.TypeNumber => "number",
        LuaApi.TypeString => "string",
        LuaApi.TypeTable => "table",
        LuaApi.TypeFunction => "function",
        LuaApi.TypeUserData => "userdata",
        _ => "thread",
    };

    /// <summary>
    /// Names a host object by its class, where Lua itself could only say "userdata", so messages
    /// show what was really passed.
    /// </summary>
    internal static string TypeNameAt(LuaEnv env, IntPtr l, int idx)
    {
        int type = LuaApi.lua_type(l, idx);
        if (type == LuaApi.TypeUserData && env.Objects.TryGet(l, idx, out object? obj))
        {
            return TypeNames.Of(obj.GetType());
        }

        return LuaTypeName(type);
    }

    /// <summary>
    /// Returns the exception for the caller to throw, so the compiler sees that the path ends. The
    /// hint fits the usual slip: obj.Move(5) puts 5 in slot 1, which gives "got number".
    /// </summary>
    private static ScriptArgumentException SelfMismatch(LuaEnv env, IntPtr l, Type type)
        => new(1, $"{type.Name} expected as self, got {TypeNameAt(env, l, 1)}; call it with ':'");

    /// <summary>
    /// ReadAs passes the absolute index, so the message points at the real stack position; for
    /// table contents ReadArray and ReadDictionary put the table's index in its place.
    /// </summary>
    private static ScriptArgumentException Mismatch(LuaEnv env, IntPtr l, int idx, Type type)
        => new(idx, $"{ExpectedName(type)} expected, got {TypeNameAt(env, l, idx)}");

    /// <summary>
    /// Answers in the script's terms: a List&lt;int&gt; parameter is reported as "table" and a
    /// delegate as "function", not by host type names.
    /// </summary>
    private static string ExpectedName(Type type)
    {
        if (type == typeof(ScriptTable))
        {
            return "table";
        }

        if (type == typeof(ScriptFunction) || typeof(Delegate).IsAssignableFrom(type))
        {
            return "function";
        }

        if (type.IsArray || ListElement(type) is not null || DictionaryTypes(type) is not null)
        {
            return "table";
        }

        // GetTypeCode gives an enum the code of its underlying type, such as Int32, so enums land
        // in the last arm and are told apart from numbers there.
        return Type.GetTypeCode(type) switch
        {
            TypeCode.Boolean => "boolean",
            TypeCode.String => "string",
            TypeCode.Object => type.Name,
            _ => type.IsEnum ? type.Name : "number",
        };
    }
}
