using System.Collections;

namespace Zeka.Scripting.Tests.Fixtures;

/// <summary>A list that only implements the read-only list interface: n, n - 1, ..., 1.</summary>
public sealed class Countdown : IReadOnlyList<int>
{
    public Countdown(int from)
    {
        Count = from;
    }

    public int Count { get; }

    public int this[int index] => Count - index;

    public IEnumerator<int> GetEnumerator() => Enumerable.Range(0, Count).Select(i => this[i]).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
