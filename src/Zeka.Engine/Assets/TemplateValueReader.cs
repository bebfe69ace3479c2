/*
 * Converts the parsed JSON of a template into typed values by recursive dispatch on the declared
 * type. ReadMembers looks up each written name, ReadMember hands its value to TryRead, and the
 * array, list and plain-object readers call back into TryRead for what they contain. A true result
 * carries a value to store now; false means there is nothing to store yet, because a warning was
 * given or a fixup was queued. The build context is the shared state: it collects the warnings and
 * fixups and leads to the asset resolver. Fixups must run in the order they were added, since a
 * struct's second store is queued behind the stores into its own members.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;
using Zeka.Engine.Scene.Serialization;

namespace Zeka.Engine.Assets;

/// <summary>
/// Turns the JSON values of a template into member values of their declared types. A value that does not fit
/// is a warning naming the object and the member, and the member keeps what it had. Object references are
/// recorded as fixups and stored once the whole tree exists.
/// </summary>
internal sealed class TemplateValueReader
{
    private readonly TemplateBuildContext m_Context;

    public TemplateValueReader(TemplateBuildContext context)
    {
        m_Context = context;
    }

    /// <summary>Sets the members written in the file on <paramref name="owner"/>, in the order written.</summary>
    public void ReadMembers(object owner, IEnumerable<TemplateMember> members, string objectPath, string ownerName)
    {
        // The runtime type is used, so members declared on a derived class are found even though
        // the owner arrives as a plain object.
        Type type = owner.GetType();
        foreach (TemplateMember written in members)
        {
            SerializedMember? member = SerializedMembers.Find(type, written.Name);
            if (member is null)
            {
                m_Context.Warn(objectPath, $"{ownerName}.{written.Name}", $"{type.Name} has no serialized member of this name; ignored");
                continue;
            }

            ReadMember(owner, member, written.Value, objectPath, $"{ownerName}.{member.Name}");
        }
    }

    private void ReadMember(object owner, SerializedMember member, JsonElement json, string objectPath, string where)
    {
        // Serves both routes into the member: called below for a value that is ready, and kept
        // inside a fixup for a reference. A setter that throws during the later pass therefore
        // ends as the same warning, with the path and member name captured here.
        void Store(object? value)
        {
            try
            {
                member.SetValue(owner, value);
            }
            catch (Exception ex)
            {
                // A setter that refuses the value costs this member only.
                m_Context.Warn(objectPath, where, $"could not be set: {ObjectPaths.Cause(ex).Message}");
            }
        }

        if (TryRead(json, member.MemberType, objectPath, where, Store, out object? value))
        {
            Store(value);
        }
    }

    /// <summary>
    /// Reads <paramref name="json"/> as a <paramref name="type"/>. True with the value to store now; false when the
    /// value was wrong (warned) or is a reference that <paramref name="assignLater"/> will receive after the build.
    /// </summary>
    public bool TryRead(JsonElement json, Type type, string objectPath, string where, Action<object?> assignLater, out object? value)
    {
        value = null;
        Type? nullableOf = Nullable.GetUnderlyingType(type);
        // Null is settled before the nullable type is unwrapped, because afterwards int? and int
        // look the same. For a reference type or a nullable the result is true with a null value,
        // so a written null clears the member rather than leaving it alone.
        if (json.ValueKind == JsonValueKind.Null)
        {
            if (!type.IsValueType || nullableOf is not null)
            {
                return true;
            }

            return Fail(objectPath, where, $"null is not a {type.Name}");
        }

        // From here int? is read as int. Boxing an int? that has a value gives a boxed int anyway,
        // so the result can be stored in either.
        type = nullableOf ?? type;
        // The two marker forms are tested before any type, because they replace the normal
        // notation of whatever type is declared. An object whose one key is "ref" is thus a
        // reference even where a plain object was expected, and ReadReference then judges whether
        // the type allows it.
        if (IsSingleKeyObject(json, "ref", out JsonElement refPath))
        {
            return ReadReference(refPath, type, objectPath, where, assignLater);
        }

        if (IsSingleKeyObject(json, "asset", out JsonElement asset))
        {
            return ReadAsset(asset, type, objectPath, where, out value);
        }

        if (type == typeof(string))
        {
            if (json.ValueKind == JsonValueKind.String)
            {
                value = json.GetString();
                return true;
            }

            return Expected(objectPath, where, "a string", json);
        }

        if (type == typeof(bool))
        {
            if (json.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                value = json.GetBoolean();
                return true;
            }

            return Expected(objectPath, where, "true or false", json);
        }

        if (type.IsEnum)
        {
            return ReadEnum(json, type, objectPath, where, out value);
        }

        // IsPrimitive also covers char, nint and nuint, which ReadNumber refuses, so they end in
        // the warning below. Decimal is not a primitive to the runtime and has to be named.
        if (type.IsPrimitive || type == typeof(decimal))
        {
            // ReadNumber is silent about failure. Expected adds the warning and returns false, so
            // the whole expression is false exactly when the number did not fit.
            return ReadNumber(json, type, out value) || Expected(objectPath, where, $"a number that fits a {type.Name}", json);
        }

        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion)
            || type == typeof(Color) || type == typeof(Color32) || type == typeof(Rect))
        {
            return ReadMath(json, type, out value) || Expected(objectPath, where, DescribeMath(type), json);
        }

        // A jagged int[][] enters here and its inner arrays come back through the recursion;
        // int[,] has rank 2 and is passed over.
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            return ReadArray(json, type, objectPath, where, out value);
        }

        if (SerializedTypes.IsList(type, out Type elementType))
        {
            return ReadList(json, type, elementType, objectPath, where, out value);
        }

        // Reached when the value was not in one of the marker forms, so the warning shows the form
        // that is needed. It also catches members declared as object or as an interface, where the
        // type does not say how a bare number or string should be read.
        if (IsReferenceTarget(type))
        {
            return Expected(objectPath, where, "{\"ref\": \"path/from/the/root\"}", json);
        }

        // Only this reader is given assignLater. Arrays and lists are shared by reference and can
        // be filled in place later, but a struct has to be stored again by its holder.
        if (SerializedTypes.IsPlainSerializable(type))
        {
            return ReadPlain(json, type, objectPath, where, assignLater, out value);
        }

        return Fail(objectPath, where, $"members of type {type.Name} cannot be set from a scene file; only an {{\"asset\": \"bundle:name\"}} could");
    }

    /// <summary>
    /// Returns false on every path. For a good reference that means "not yet": the fixup holds the
    /// path, the required type and the callback that stores the target, and no warning is given.
    /// </summary>
    private bool ReadReference(JsonElement refPath, Type type, string objectPath, string where, Action<object?> assignLater)
    {
        if (!IsReferenceTarget(type))
        {
            return Fail(objectPath, where, $"a reference needs a member of an object or component type, not {type.Name}");
        }

        if (refPath.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(refPath.GetString()))
        {
            return Fail(objectPath, where, "\"ref\" must be a path such as \"Root/Child\"");
        }

        m_Context.Fixups.Add(new ReferenceFixup(objectPath, where, refPath.GetString()!, type, assignLater));
        return false;
    }

    private bool ReadAsset(JsonElement asset, Type type, string objectPath, string where, out object? value)
    {
        value = null;
        string? text = asset.ValueKind == JsonValueKind.String ? asset.GetString() : null;
        // The first colon splits the text, so "ui:icons:ok" gives bundle "ui" and name "icons:ok".
        // Text without a colon, or with nothing on one side of it, as in ":ok" or "ui:", is
        // refused below.
        int colon = text?.IndexOf(':', StringComparison.Ordinal) ?? -1;
        if (text is null || colon <= 0 || colon == text.Length - 1)
        {
            return Fail(objectPath, where, "\"asset\" must be \"bundle:name\"");
        }

        IAssetResolver? resolver = m_Context.World.AssetResolver;
        if (resolver is null)
        {
            return Fail(objectPath, where, $"asset \"{text}\" not resolved: the world has no asset resolver; left unset");
        }

        string bundle = text[..colon];
        string name = text[(colon + 1)..];
        object? found;
        // Whatever the resolver throws is turned into a warning, so one asset that fails to load
        // does not end the build.
        try
        {
            found = resolver.Resolve(bundle, name, type);
        }
        catch (Exception ex)
        {
            return Fail(objectPath, where, $"asset \"{text}\" not resolved: {ex.Message}; left unset");
        }

        if (found is null)
        {
            return Fail(objectPath, where, $"asset \"{text}\" not found; left unset");
        }

        // Checked here because the value may go straight into an array slot or a list, where a
        // wrong type would throw outside the catch in ReadMember.
        if (!type.IsInstanceOfType(found))
        {
            return Fail(objectPath, where, $"asset \"{text}\" is a {found.GetType().Name}, not a {type.Name}; left unset");
        }

        value = found;
        return true;
    }

    private bool ReadEnum(JsonElement json, Type type, string objectPath, string where, out object? value)
    {
        value = null;
        bool flags = type.IsDefined(typeof(FlagsAttribute), false);
        // A number that does not fit the underlying type, such as 300 for an enum over byte, skips
        // this block and reaches the general warning at the end of the method.
        if (json.ValueKind == JsonValueKind.Number && ReadNumber(json, Enum.GetUnderlyingType(type), out object? number))
        {
            object candidate = Enum.ToObject(type, number!);
            // A combination such as 3, made of 1 and 2, need not be a defined value by itself. For
            // a flags enum any number that fits the underlying type is therefore accepted; other
            // enums need a defined value.
            if (flags || Enum.IsDefined(type, candidate))
            {
                value = candidate;
                return true;
            }

            return Fail(objectPath, where, $"{json.GetRawText()} is not a value of {type.Name}");
        }

        if (json.ValueKind == JsonValueKind.String)
        {
            string text = json.GetString()!.Trim();
            // Enum.TryParse also takes digits; a name must be a name.
            bool looksNumeric = text.Length > 0 && (char.IsDigit(text[0]) || text[0] is '-' or '+');
            // Names match in any case, and Enum.TryParse also takes a list such as "Left, Right"
            // and combines the values. Empty text is not numeric, fails to parse and gets the
            // warning that lists the valid names.
            if (!looksNumeric && Enum.TryParse(type, text, ignoreCase: true, out object? parsed))
            {
                value = parsed;
                return true;
            }

            return Fail(objectPath, where, $"\"{text}\" is not a value of {type.Name} ({string.Join(", ", Enum.GetNames(type))})");
        }

        return Expected(objectPath, where, $"a {type.Name} value name or number", json);
    }

    /// <summary>
    /// Converts without warning, so that each caller can word its own. The out value counts only
    /// when the result is true: a float or decimal that does not fit still leaves something in it.
    /// </summary>
    private static bool ReadNumber(JsonElement json, Type type, out object? value)
    {
        value = null;
        if (json.ValueKind != JsonValueKind.Number)
        {
            return false;
        }

        if (type == typeof(float))
        {
            // The narrowing cast turns a number beyond the float range, such as 1e39, into
            // infinity, which the finite test then refuses.
            float f = (float)json.GetDouble();
            value = f;
            return float.IsFinite(f);
        }

        if (type == typeof(double))
        {
            value = json.GetDouble();
            return true;
        }

        // Parsed directly from the JSON text, because going through double would lose digits that
        // a decimal can hold.
        if (type == typeof(decimal))
        {
            bool ok = json.TryGetDecimal(out decimal d);
            value = d;
            return ok;
        }

        // Has its own path because the upper half of its range does not fit the long that the
        // other integer types go through.
        if (type == typeof(ulong))
        {
            bool ok = json.TryGetUInt64(out ulong u);
            value = u;
            return ok;
        }

        // These must leave before Convert.ChangeType: it would turn 65 into the character A, and
        // for the native integers it throws InvalidCastException, which the catch below does not
        // cover.
        if (type == typeof(char) || type == typeof(nint) || type == typeof(nuint))
        {
            return false;
        }

        long whole;
        // TryGetInt64 accepts only plain integer notation. Forms such as 3.0 or 1e3 take the
        // detour through double and become 3 and 1000.
        if (!json.TryGetInt64(out whole))
        {
            // 3.0 counts as a whole number; 3.5 does not.
            double d = json.GetDouble();
            if (d != Math.Floor(d) || d < long.MinValue || d > long.MaxValue)
            {
                return false;
            }

            whole = (long)d;
        }

        // ChangeType does the range check for the narrower types: 300 for a byte or -1 for a uint
        // throws OverflowException, which becomes a plain false here.
        try
        {
            value = Convert.ChangeType(whole, type, CultureInfo.InvariantCulture);
            return true;
        }
        catch (OverflowException)
        {
            return false;
        }
    }

    private static bool ReadMath(JsonElement json, Type type, out object? value)
    {
        value = null;
        if (json.ValueKind == JsonValueKind.String && (type == typeof(Color) || type == typeof(Color32)))
        {
            if (!TryParseHexColor(json.GetString()!, out Color32 c32))
            {
                return false;
            }

            value = type == typeof(Color) ? (Color)c32 : c32;
            return true;
        }

        if (!TryReadFloats(json, out float[] v))
        {
            return false;
        }

        // Length and type are matched together, so an array of the wrong length for its type falls
        // to the default and is reported by TryRead.
        switch (v.Length)
        {
            case 2 when type == typeof(Vector2):
                value = new Vector2(v[0], v[1]);
                return true;
            case 3 when type == typeof(Vector3):
                value = new Vector3(v[0], v[1], v[2]);
                return true;
            case 4 when type == typeof(Vector4):
                value = new Vector4(v[0], v[1], v[2], v[3]);
                return true;
            case 3 when type == typeof(Quaternion):
                // Three numbers are Euler angles in degrees, while four are the raw x, y, z, w
                // components, taken as written without normalizing.
                value = EulerMath.ToQuaternion(new Vector3(v[0], v[1], v[2]));
                return true;
            case 4 when type == typeof(Quaternion):
                value = new Quaternion(v[0], v[1], v[2], v[3]);
                return true;
            case 3 or 4 when type == typeof(Color):
                value = new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
                return true;
            // The test comes before the byte casts because a cast would silently drop a fraction
            // and give no useful result out of range. So 127.5 or 256 is refused, while 255
            // passes; with three numbers alpha becomes 255.
            case 3 or 4 when type == typeof(Color32) && v.All(x => x >= 0f && x <= 255f && x == MathF.Floor(x)):
                value = new Color32((byte)v[0], (byte)v[1], (byte)v[2], v.Length == 4 ? (byte)v[3] : (byte)255);
                return true;
            case 4 when type == typeof(Rect):
                value = new Rect(v[0], v[1], v[2], v[3]);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// The last arm stands for Rect, the one type TryRead sends here that has no arm of its own. A
    /// math type added to TryRead needs an arm here too, or its warning will describe a Rect.
    /// </summary>
    private static string DescribeMath(Type type) => type.Name switch
    {
        nameof(Vector2) => "an array of 2 numbers",
        nameof(Vector3) => "an array of 3 numbers",
        nameof(Vector4) => "an array of 4 numbers",
        nameof(Quaternion) => "3 Euler angles in degrees or 4 numbers (x, y, z, w)",
        nameof(Color) => "an array of 3 or 4 numbers from 0 to 1, or \"#RRGGBB\" / \"#RRGGBBAA\"",
        nameof(Color32) => "an array of 3 or 4 whole numbers from 0 to 255, or \"#RRGGBB\" / \"#RRGGBBAA\"",
        _ => "an array of 4 numbers (x, y, width, height)",
    };

    /// <summary>
    /// Accepts any length, even an empty array, and leaves the length to ReadMath. One element that
    /// is not a number, or is too large for a float, fails the whole array, since a vector cannot
    /// be stored in part.
    /// </summary>
    private static bool TryReadFloats(JsonElement json, out float[] values)
    {
        values = [];
        if (json.ValueKind != JsonValueKind.Array)
        {
            return false;
        }

        var list = new List<float>(4);
        foreach (JsonElement item in json.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number)
            {
                return false;
            }

            float f = (float)item.GetDouble();
            if (!float.IsFinite(f))
            {
                return false;
            }

            list.Add(f);
        }

        values = list.ToArray();
        return true;
    }

    private static bool TryParseHexColor(string text, out Color32 color)
    {
        color = default;
        // The lengths include the '#'. AllowHexSpecifier admits hex digits only, so signs and
        // spaces fail the parse.
        if (text.Length is not (7 or 9) || text[0] != '#'
            || !uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint bits))
        {
            return false;
        }

        if (text.Length == 7)
        {
            // Six digits carry no alpha, so they are moved up one byte and made opaque: "#FF8000"
            // is read as FF8000 and becomes FF8000FF.
            bits = (bits << 8) | 0xFF;
        }

        // Channels are taken from the top byte down, red first. FF8000FF gives 255, 128, 0, 255.
        color = new Color32((byte)(bits >> 24), (byte)(bits >> 16), (byte)(bits >> 8), (byte)bits);
        return true;
    }

    /// <summary>
    /// Returns true whenever the JSON is an array, even if some elements were warned about.
    /// References inside are written into this same array later, so the member must go on holding
    /// this instance.
    /// </summary>
    private bool ReadArray(JsonElement json, Type type, string objectPath, string where, out object? value)
    {
        value = null;
        if (json.ValueKind != JsonValueKind.Array)
        {
            return Expected(objectPath, where, "an array", json);
        }

        Type elementType = type.GetElementType()!;
        var array = Array.CreateInstance(elementType, json.GetArrayLength());
        int i = 0;
        foreach (JsonElement item in json.EnumerateArray())
        {
            // A copy for each element, because the callback may run after the loop. Capturing i
            // itself would make every late store use its final value, which is past the end of the
            // array.
            int index = i++;
            // A wrong element keeps its default, so that the others keep their places.
            if (TryRead(item, elementType, objectPath, $"{where}[{index}]", v => array.SetValue(v, index), out object? element))
            {
                array.SetValue(element, index);
            }
        }

        value = array;
        return true;
    }

    private bool ReadList(JsonElement json, Type type, Type elementType, string objectPath, string where, out object? value)
    {
        value = null;
        if (json.ValueKind != JsonValueKind.Array)
        {
            return Expected(objectPath, where, "an array", json);
        }

        // The list type needs a constructor that takes a capacity, as List<T> has. The capacity
        // only reserves room; the count still starts at zero.
        var list = (IList)Activator.CreateInstance(type, json.GetArrayLength())!;
        // A list of a value type such as int refuses null, so its placeholder must be a boxed
        // default. For a nullable element CreateInstance returns null, which such a list accepts.
        object? empty = elementType.IsValueType ? Activator.CreateInstance(elementType) : null;
        int i = 0;
        foreach (JsonElement item in json.EnumerateArray())
        {
            int index = i++;
            // The slot is added before the element is read, so that a late reference has an index
            // to write to and a wrong element does not shift the ones after it.
            list.Add(empty);
            if (TryRead(item, elementType, objectPath, $"{where}[{index}]", v => list[index] = v, out object? element))
            {
                list[index] = element;
            }
        }

        value = list;
        return true;
    }

    private bool ReadPlain(JsonElement json, Type type, string objectPath, string where, Action<object?> assignLater, out object? value)
    {
        value = null;
        if (json.ValueKind != JsonValueKind.Object)
        {
            return Expected(objectPath, where, $"an object with the members of {type.Name}", json);
        }

        object instance;
        try
        {
            // A non-public parameterless constructor will do. It runs before any member is read,
            // so the defaults it sets survive for members the JSON leaves out.
            instance = Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (MissingMethodException)
        {
            // Without a parameterless constructor the object is made with none run. Field
            // initializers are skipped as well, so members the JSON leaves out stay zero or null.
            instance = RuntimeHelpers.GetUninitializedObject(type);
        }
        catch (Exception ex) when (ex is System.Reflection.TargetInvocationException or MemberAccessException)
        {
            // Covers a constructor that threw and a type that cannot be created, such as an
            // abstract class. MissingMethodException is itself a MemberAccessException, so its own
            // catch has to stay ahead of this one.
            return Fail(objectPath, where, $"{type.Name} could not be made: {ObjectPaths.Cause(ex).Message}");
        }

        // Comparing this count after the loop shows whether anything inside, at any depth, was put
        // off until later.
        int fixupsBefore = m_Context.Fixups.Count;
        foreach (JsonProperty p in json.EnumerateObject())
        {
            SerializedMember? member = SerializedMembers.Find(type, p.Name);
            if (member is null)
            {
                m_Context.Warn(objectPath, $"{where}.{p.Name}", $"{type.Name} has no serialized member of this name; ignored");
                continue;
            }

            // For a struct, instance is a box, and both immediate and late stores go into that one
            // box. Unboxing it to a local first would lose them.
            ReadMember(instance, member, p.Value, objectPath, $"{where}.{member.Name}");
        }

        // A struct is stored by value: once its own references are in, it must be stored again.
        if (type.IsValueType && m_Context.Fixups.Count > fixupsBefore)
        {
            // Queued after the fixups of its members, so the box is complete when it is copied
            // out. For a struct in array slot 2, the first fixup fills the reference in the box
            // and this one writes the box to slot 2 again. Nested structs work from the inside out
            // for the same reason. The null path marks an entry with no target to look up.
            m_Context.Fixups.Add(new ReferenceFixup(objectPath, where, null, type, _ => assignLater(instance)));
        }

        value = instance;
        return true;
    }

    /// <summary>Members that a <c>{"ref"}</c> can fill: scene objects, components, and interfaces components implement.</summary>
    internal static bool IsReferenceTarget(Type type)
        => typeof(EngineObject).IsAssignableFrom(type) || type.IsInterface || type == typeof(object);

    private static bool IsSingleKeyObject(JsonElement json, string key, out JsonElement value)
    {
        value = default;
        if (json.ValueKind != JsonValueKind.Object)
        {
            return false;
        }

        using JsonElement.ObjectEnumerator e = json.EnumerateObject();
        if (!e.MoveNext() || e.Current.Name != key)
        {
            return false;
        }

        // Read before the enumerator moves on, since the next MoveNext changes Current. That
        // second move must fail: an object with "ref" and another key is not a marker and is read
        // as an ordinary object.
        value = e.Current.Value;
        return !e.MoveNext();
    }

    private bool Expected(string objectPath, string where, string expected, JsonElement got)
    {
        string text = got.GetRawText();
        if (text.Length > 60)
        {
            // 57 characters and three dots keep the quoted JSON at 60, so a large array or object
            // does not flood the warning.
            text = text[..57] + "...";
        }

        return Fail(objectPath, where, $"expected {expected}, got {text}; left unset");
    }

    /// <summary>
    /// Its constant false lets a reader warn and leave in one statement. Readers with an out value
    /// must have set it before this call.
    /// </summary>
    private bool Fail(string objectPath, string where, string problem)
    {
        m_Context.Warn(objectPath, where, problem);
        return false;
    }
}
