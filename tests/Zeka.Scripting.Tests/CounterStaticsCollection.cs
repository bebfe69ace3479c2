namespace Zeka.Scripting.Tests;

/// <summary>Tests that make counters or write <c>Counter.Instances</c>: the count is process-wide, so they run one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class CounterStaticsCollection
{
    public const string Name = "Counter statics";
}
