/*
 * Offers scripts constructors, fields, properties, overloads, defaults and out parameters in one
 * small class. Instances is shared by the whole process and rises with each object made, so tests
 * that read it depend on which others ran before.
 */
namespace Zeka.Scripting.Tests.Fixtures;

/// <summary>A host class with generated bindings.</summary>
public class Counter
{
    public static int Instances;

    public const string Kind = "counter";

    public Counter()
    {
        Instances++;
    }

    /// <summary>
    /// Chaining to the parameterless constructor counts the object once.
    /// </summary>
    public Counter(int start)
        : this()
    {
        Value = start;
    }

    public int Value { get; set; }

    public string? Label;

    public readonly int Fixed = 3;

    public static int Twice(int x) => x * 2;

    /// <summary>
    /// Each Pick returns the name of its own form, which tells the test which overload was chosen.
    /// </summary>
    public static string Pick(int x) => "int";

    public static string Pick(string x) => "string";

    public static string Pick(double x) => "double";

    public static string Pick(int x, int y) => "two";

    public static int Total(params int[] values) => values.Sum();

    public static string Named(string name = "none", int count = 2) => name + count;

    /// <summary>
    /// Splits at the first colon: "a:b:c" gives "a" and "b:c". Without one, head is the whole text,
    /// tail is empty and the result is false.
    /// </summary>
    public static bool Split(string text, out string head, out string tail)
    {
        int i = text.IndexOf(':', StringComparison.Ordinal);
        head = i < 0 ? text : text[..i];
        tail = i < 0 ? "" : text[(i + 1)..];
        return i >= 0;
    }

    public static void Explode(string why) => throw new ArgumentException(why);

    public static Mood Flip(Mood mood) => mood == Mood.Happy ? Mood.Angry : Mood.Happy;

    public static int Run(Func<int, int> f) => f(20);

    public int Add(int n)
    {
        Value += n;
        return Value;
    }

    /// <summary>
    /// The copy is made by a constructor, so it raises Instances too.
    /// </summary>
    public Counter Clone() => new(Value) { Label = Label };

    /// <summary>Not generated (a span); scripts still reach it reflectively? No: spans have no script form.</summary>
    public static int Count(ReadOnlySpan<char> text) => text.Length;

    public static int Echo(int x) => x;
}
