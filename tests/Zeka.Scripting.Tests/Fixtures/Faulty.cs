/*
 * Throws from constructors, properties, methods and ToString, with a message that tells which
 * member failed.
 */
namespace Zeka.Scripting.Tests.Fixtures;

/// <summary>Every kind of host member, each failing: for where and how failures reach scripts.</summary>
public class Faulty
{
    /// <summary>
    /// Succeeds, so that scripts can get an object whose instance members then fail.
    /// </summary>
    public Faulty()
    {
    }

    public Faulty(string why) => throw new InvalidOperationException(why);

    public static int StaticValue { get => throw new InvalidOperationException("static get"); set => throw new InvalidOperationException("static set"); }

    public int Value { get => throw new InvalidOperationException("get"); set => throw new InvalidOperationException("set"); }

    public static void Fail(string why) => throw new InvalidOperationException(why);

    /// <summary>
    /// Throws nothing itself; a failure here comes from the callback.
    /// </summary>
    public static int Call(Func<int> f) => f();

    public void FailOn(string why) => throw new InvalidOperationException(why);

    public override string ToString() => throw new InvalidOperationException("no text");
}
