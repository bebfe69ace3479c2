/*
 * Feeds small JSON scenes to SceneTemplate and checks how member values are converted, which wrong
 * values are refused, and in what order members are set. Most tests go through BuildGadget, which
 * wraps a fragment of JSON members in a Root/Child scene, instantiates it and returns the Gadget
 * on Child. The theory of good values then reads the member back by reflection through ReadMember.
 * Warnings are raised during loading, so a LogCapture has to be open before BuildGadget is called.
 * The constructor puts a fresh World in World.Current first, because scene objects join the
 * current world.
 */
using System.Numerics;
using Zeka.Engine.Assets;
using Zeka.Engine.Platform;
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;
using Zeka.Engine.Tests.Assets.Fixtures;
using Zeka.Engine.Tests.Platform;

namespace Zeka.Engine.Tests.Assets;

/// <summary>How member values are read: every kind of value, and what a wrong one does.</summary>
public sealed class SceneFileValueTests
{
    private readonly World m_World = new();

    public SceneFileValueTests()
    {
        World.Current = m_World;
    }

    /// <summary>
    /// Each row is a member name as written in JSON, its raw JSON value and the expected result.
    /// Names match without regard to case ("count"), and a whole number may be written "3.0". Three
    /// numbers for Turn are Euler angles in degrees, while four are taken as the quaternion itself
    /// and are not normalized: [0, 0.5, 0, 0.5] has length of about 0.71 and stays so. A colour
    /// without alpha gets full alpha, so "#0A0B0C" gives (10, 11, 12, 255).
    /// </summary>
    public static TheoryData<string, string, object?> Values => new()
    {
        { "Count", "7", 7 },
        { "count", "3.0", 3 },
        { "Speed", "1.5", 1.5f },
        { "Label", "\"hi\"", "hi" },
        { "Flag", "true", true },
        { "Mode", "2", GadgetMode.Fast },
        { "Mode", "\"slow\"", GadgetMode.Slow },
        { "Layers", "\"Front, Back\"", GadgetLayers.Front | GadgetLayers.Back },
        { "Layers", "3", GadgetLayers.Front | GadgetLayers.Back },
        { "Size", "[1, 2]", new Vector2(1, 2) },
        { "Offset", "[1, 2, 3]", new Vector3(1, 2, 3) },
        { "Extra", "[1, 2, 3, 4]", new Vector4(1, 2, 3, 4) },
        { "Turn", "[0, 0, 90]", EulerMath.ToQuaternion(new Vector3(0, 0, 90)) },
        { "Turn", "[0, 0.5, 0, 0.5]", new Quaternion(0, 0.5f, 0, 0.5f) },
        { "Tint", "[1, 0.5, 0]", new Color(1, 0.5f, 0, 1) },
        { "Tint", "[1, 0.5, 0, 0.25]", new Color(1, 0.5f, 0, 0.25f) },
        { "Tint", "\"#FF0000\"", new Color(1, 0, 0, 1) },
        { "Tint", "\"#00ff0033\"", new Color(0, 1, 0, 0x33 / 255f) },
        { "Tint32", "\"#0A0B0C\"", new Color32(10, 11, 12, 255) },
        { "Tint32", "[1, 2, 3, 4]", new Color32(1, 2, 3, 4) },
        { "Area", "[1, 2, 30, 40]", new Rect(1, 2, 30, 40) },
        { "Numbers", "[3, 2, 1]", new[] { 3, 2, 1 } },
        { "Tags", "[\"a\", \"b\"]", new List<string> { "a", "b" } },
        { "Optional", "2.5", 2.5f },
        { "Optional", "null", null },
        { "m_Secret", "9", 9 },
        { "Backed", "8", 8 },
        { "enabled", "false", false },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void MemberValuesAreReadIntoTheirDeclaredTypes(string member, string json, object? expected)
    {
        using var log = new LogCapture();
        Gadget gadget = BuildGadget($"\"{member}\": {json}");

        // A value can arrive correctly and still raise a warning, so silence is checked separately
        // from the value.
        Assert.Empty(log.Warnings);
        Assert.Equal(expected, ReadMember(gadget, member));
    }

    /// <summary>
    /// The third column is only a part of the warning's text. The Count rows cover text, a fraction
    /// and a number beyond the Int32 range. Mode refuses 9 because no value of the enum has it, and
    /// refuses "1" because a number inside a string is not read as a number.
    /// </summary>
    public static TheoryData<string, string, string> WrongValues => new()
    {
        { "Count", "\"seven\"", "expected a number that fits a Int32" },
        { "Count", "3.5", "expected a number that fits a Int32" },
        { "Count", "1e20", "expected a number that fits a Int32" },
        { "Flag", "1", "expected true or false" },
        { "Mode", "\"Slowest\"", "\"Slowest\" is not a value of GadgetMode (Off, Slow, Fast)" },
        { "Mode", "9", "9 is not a value of GadgetMode" },
        { "Mode", "\"1\"", "is not a value of GadgetMode" },
        { "Size", "[1]", "expected an array of 2 numbers" },
        { "Turn", "[1, 2]", "3 Euler angles in degrees or 4 numbers" },
        { "Tint", "\"red\"", "expected an array of 3 or 4 numbers from 0 to 1, or \"#RRGGBB\"" },
        { "Tint", "\"#GG0000\"", "expected an array of 3 or 4 numbers" },
        { "Tint32", "[300, 0, 0]", "whole numbers from 0 to 255" },
        { "Numbers", "5", "expected an array" },
        { "Optional", "\"x\"", "expected a number" },
        { "Target", "\"Root\"", "expected {\"ref\": \"path/from/the/root\"}" },
        { "Label", "{\"ref\": \"Root\"}", "a reference needs a member of an object or component type, not String" },
        { "Icon", "{\"asset\": \"no-colon\"}", "\"asset\" must be \"bundle:name\"" },
        { "Callback", "\"x\"", "members of type Action cannot be set from a scene file" },
        { "Nope", "1", "Gadget has no serialized member of this name" },
        { "RuntimeOnly", "1", "Gadget has no serialized member of this name" },
        { "Pair", "{\"Number\": \"x\"}", "expected a number" },
    };

    [Theory]
    [MemberData(nameof(WrongValues))]
    public void AWrongValueIsAWarningNamingTheObjectAndMemberAndLoadingGoesOn(string member, string json, string problem)
    {
        using var log = new LogCapture();
        // The tested member stands between two good ones, which proves that loading continues past
        // it. In the Count and Label rows this writes the same member twice: a refused second
        // Count leaves the earlier 1 in place, and a refused first Label is followed by "after".
        Gadget gadget = BuildGadget($"\"Count\": 1, \"{member}\": {json}, \"Label\": \"after\"");

        LogEntry warning = Assert.Single(log.Warnings);
        Assert.StartsWith("test.json: Root/Child: Gadget.", warning.Message);
        // Pair is a nested value, so its warning names the inner member that failed and not just
        // Pair.
        Assert.Contains(member == "Pair" ? "Gadget.Pair.Number" : "Gadget." + member, warning.Message);
        Assert.Contains(problem, warning.Message);
        Assert.Equal("after", gadget.Label);
        Assert.Equal(1, gadget.Count);
        // These members must still hold their defaults, whichever row ran, so a refused value
        // leaves nothing half set.
        Assert.Equal(GadgetMode.Off, gadget.Mode);
        Assert.Equal(default, gadget.Tint);
        Assert.Null(gadget.Target);
    }

    [Fact]
    public void WrongElementsKeepTheirPlaceInAnArray()
    {
        using var log = new LogCapture();
        Gadget gadget = BuildGadget("\"Numbers\": [1, \"two\", 3]");

        // The refused element becomes 0 instead of being dropped; otherwise 3 would move to index
        // 1 and the index in the warning would no longer fit the array.
        Assert.Equal([1, 0, 3], gadget.Numbers);
        Assert.Contains("Gadget.Numbers[1]", Assert.Single(log.Warnings).Message);
    }

    [Fact]
    public void MembersAreSetInTheOrderWritten()
    {
        SceneObject root = SceneTemplate.Parse("""
            { "name": "Root", "components": [ { "type": "OrderProbe", "B": 2, "A": 1, "b": 3 } ] }
            """).Instantiate()!;

        OrderProbe probe = root.GetComponent<OrderProbe>()!;
        // "b" matches B without regard to case, and a repeated member is set again instead of
        // being merged. The probe therefore records three sets, and the last value written, 3,
        // wins.
        Assert.Equal(["B", "A", "B"], probe.Order);
        Assert.Equal(3, probe.B);
    }

    /// <summary>
    /// The members text goes into the JSON unescaped, after a comma, so it must be at least one
    /// complete "name": value pair. The name "test.json" is what warnings start with.
    /// </summary>
    private static Gadget BuildGadget(string members)
    {
        string json = $$"""
            { "name": "Root", "children": [ { "name": "Child", "components": [ { "type": "Gadget", {{members}} } ] } ] }
            """;
        return SceneTemplate.Parse(json, "test.json").Instantiate()!.Find("Child")!.GetComponent<Gadget>()!;
    }

    /// <summary>
    /// Looks for a field, then a property, then a field with the "m_" prefix, all without regard to
    /// case and including non-public ones. The member must exist in one of these forms, since the
    /// last lookup is dereferenced without a check.
    /// </summary>
    private static object? ReadMember(Gadget gadget, string name)
    {
        const System.Reflection.BindingFlags Flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public
            | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.IgnoreCase;
        Type type = gadget.GetType();
        if (type.GetField(name, Flags) is { } field)
        {
            return field.GetValue(gadget);
        }

        if (type.GetProperty(name, Flags) is { } property)
        {
            return property.GetValue(gadget);
        }

        return type.GetField("m_" + name, Flags)!.GetValue(gadget);
    }
}
