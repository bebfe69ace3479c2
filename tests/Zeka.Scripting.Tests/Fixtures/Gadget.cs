/*
 * Carries the members that reflective access has to handle, from constants and chained
 * constructors to callbacks. Created is static and counts objects across the process, while Level
 * and Name belong to each object.
 */
using System.Numerics;

namespace Zeka.Scripting.Tests.Fixtures;

/// <summary>A host class for reflective access: statics, instance members, overloads, out and params.</summary>
public class Gadget
{
    public const int MaxLevel = 9;

    public static int Created;

    public static string Motto { get; set; } = "ready";

    public Gadget()
        : this("gadget")
    {
    }

    public Gadget(string name)
    {
        Name = name;
        Created++;
    }

    /// <summary>
    /// All three constructors end in the one taking a name, so Created rises by one per object.
    /// </summary>
    public Gadget(string name, int level)
        : this(name)
    {
        Level = level;
    }

    public string Name { get; set; }

    public int Level;

    public Vector3 Position;

    public Mood Mood { get; set; }

    public Point2 Corner { get; set; }

    public int ReadOnlyValue => 5;

    /// <summary>
    /// The text in front names the overload that ran, so "int 1" and "double 1" can be told apart.
    /// </summary>
    public static string Describe(int value) => "int " + value;

    public static string Describe(double value) => "double " + value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static string Describe(string value) => "string " + value;

    public static string Describe(Gadget value) => "gadget " + value.Name;

    public static string Describe(Mood mood) => "mood " + mood;

    /// <summary>
    /// On failure the result is false and value is 0, as int.TryParse leaves it.
    /// </summary>
    public static bool TryParse(string text, out int value) => int.TryParse(text, out value);

    public static int Sum(params int[] values) => values.Sum();

    /// <summary>
    /// A null is written as "nil", so it stays visible between the separators.
    /// </summary>
    public static string Join(string separator, params object?[] values) => string.Join(separator, values.Select(v => v?.ToString() ?? "nil"));

    public static float Length(Vector3 v) => v.Length();

    public static Vector3 Scale(Vector3 v, float f) => v * f;

    /// <summary>
    /// Greet("al", 2) gives "hi al;hi al;"; zero times gives an empty string and a negative count
    /// throws.
    /// </summary>
    public static string Greet(string name = "you", int times = 1) => string.Concat(Enumerable.Repeat("hi " + name + ";", times));

    public static void Fail(string message) => throw new InvalidOperationException(message);

    public static int CallBack(Func<int, int> f, int value) => f(value);

    public static string Relay(ScriptFunction f, string text) => f.Evaluate<string, string>(text);

    public int Add(int amount)
    {
        Level += amount;
        return Level;
    }

    /// <summary>
    /// Returns the same object, not a copy.
    /// </summary>
    public Gadget Self() => this;

    public override string ToString() => "Gadget(" + Name + ")";
}
