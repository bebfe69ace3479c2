/*
 * Offers scripts lists and dictionaries to read as properties, and static methods that take such
 * collections and return them as text. Making one Shelf also raises Counter.Instances by three:
 * two from Counters and one from Slots.
 */
using System.Collections.ObjectModel;

namespace Zeka.Scripting.Tests.Fixtures;

/// <summary>Host lists of every kind a script meets: growable, read-only, of values, with nulls, read-only-list only.</summary>
public class Shelf
{
    public List<int> Numbers { get; } = [10, 20, 30];

    /// <summary>
    /// The wrapper refuses writes even when reached through IList.
    /// </summary>
    public IReadOnlyList<string> Labels { get; } = new ReadOnlyCollection<string>(["a", "b"]);

    public List<Point2> Points { get; } = [new Point2(1, 2), new Point2(3, 4)];

    public List<Counter?> Counters { get; } = [new Counter(1), null, new Counter(3)];

    /// <summary>
    /// Counts down from 3, so its elements read 3, 2, 1.
    /// </summary>
    public Countdown Steps { get; } = new(3);

    public List<string> Empty { get; } = [];

    public Dictionary<string, string> Settings { get; } = new() { ["lang"] = "en", ["mode"] = "dark" };

    public IReadOnlyDictionary<int, Counter?> Slots { get; } = new Dictionary<int, Counter?> { [1] = new Counter(5), [2] = null };

    /// <summary>
    /// Sorted by ordinal key, because a Dictionary promises no order and the expected text needs a
    /// fixed one.
    /// </summary>
    public static string Headers(Dictionary<string, string> headers) => string.Join(";", headers.OrderBy(h => h.Key, StringComparer.Ordinal).Select(h => h.Key + "=" + h.Value));

    public static string Scores(IReadOnlyDictionary<string, int> scores) => string.Join(";", scores.OrderBy(h => h.Key, StringComparer.Ordinal).Select(h => h.Key + "=" + h.Value));

    public static string Tags(IReadOnlyList<string> tags) => string.Join("|", tags);
}
