/*
 * Gives each kind of argument conversion a small static target that hands back what arrived, so a
 * script can read the converted value from the result. Numbers are formatted with the invariant
 * culture where they could carry a decimal comma.
 */
namespace Zeka.Scripting.Tests.Fixtures;

/// <summary>One method per conversion a script argument goes through; each says what it received.</summary>
public static class Conversions
{
    public static int Int(int x) => x;

    public static long Long(long x) => x;

    public static byte Byte(byte x) => x;

    public static float Float(float x) => x;

    public static double Double(double x) => x;

    /// <summary>
    /// The default is infinity, so calling it without arguments shows that a special float value
    /// survives as a default.
    /// </summary>
    public static float Reach(float limit = float.PositiveInfinity) => limit;

    public static string MaybeInt(int? x) => x?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "null";

    public static string Text(string? s) => s ?? "null";

    public static bool Flag(bool b) => b;

    public static string Feeling(Mood mood) => mood.ToString();

    public static string Value(Counter? counter) => counter is null ? "none" : "counter " + counter.Value;

    /// <summary>
    /// Point2 is a value type and can't be null, so nil is refused here while Value accepts it.
    /// </summary>
    public static string Sum(Point2 p) => "point " + p.Sum.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static int Apply(Func<int, int> f) => f(3);

    public static string Ints(int[] values) => string.Join(",", values);

    /// <summary>
    /// The count is part of the text, so a lost or added element shows up twice.
    /// </summary>
    public static string IntList(List<int> values) => string.Join(",", values) + " of " + values.Count;

    public static string Names(IReadOnlyList<string> names) => string.Join("|", names);

    public static string Floats(params float[] values) => string.Join(";", values.Select(v => v.ToString(System.Globalization.CultureInfo.InvariantCulture)));
}
