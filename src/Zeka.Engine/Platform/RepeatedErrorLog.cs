namespace Zeka.Engine.Platform;

/// <summary>
/// Logs the errors of callbacks that may fail the same way frame after frame: an error in full the
/// first time, then at most once per <see cref="ReportInterval"/> of the caller's clock a line with
/// how often it came again. A different error from the same source is logged in full again.
/// Every occurrence, logged or counted, is reported to the current world's <see cref="Scene.World.Errors"/>.
/// </summary>
public sealed class RepeatedErrorLog
{
    /// <summary>Seconds between two count lines of one error.</summary>
    public const double ReportInterval = 1.0;

    private const int SummaryLength = 200;

    private readonly Dictionary<(object Source, string Context), Entry> m_Entries = new();
    private readonly List<(object Source, string Context)> m_Idle = new();

    /// <summary>Logs a failure of <paramref name="source"/>, described by <paramref name="context"/>, at <paramref name="now"/> seconds.</summary>
    public void Report(object source, string context, Exception exception, double now)
    {
        string signature = Signature(exception);
        if (m_Entries.TryGetValue((source, context), out Entry? entry))
        {
            if (entry.Signature == signature)
            {
                entry.Pending++;
                entry.LastSeen = now;
                Scene.World.Current.Errors.Publish(new ErrorReport(exception, context));
                return;
            }

            WriteCount(context, entry);
        }

        EngineLog.Exception(exception, context);
        m_Entries[(source, context)] = new Entry(signature, Summarize(exception.Message), now);
    }

    /// <summary>Two failures of one source are the same error when their signatures are equal: the exception's type and message.</summary>
    public static string Signature(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        return exception.GetType().FullName + "\n" + exception.Message;
    }

    /// <summary>Writes the counts that are due and forgets errors not seen for a while. Call once per frame.</summary>
    public void Flush(double now)
    {
        if (m_Entries.Count == 0)
        {
            return;
        }

        foreach (((object Source, string Context) key, Entry entry) in m_Entries)
        {
            if (entry.Pending > 0 && now - entry.LastReport >= ReportInterval)
            {
                WriteCount(key.Context, entry);
                entry.LastReport = now;
            }
            else if (entry.Pending == 0 && now - entry.LastSeen >= ReportInterval)
            {
                // Gone quiet: if it comes back, it is logged in full.
                m_Idle.Add(key);
            }
        }

        foreach ((object Source, string Context) key in m_Idle)
        {
            m_Entries.Remove(key);
        }

        m_Idle.Clear();
    }

    private static void WriteCount(string context, Entry entry)
    {
        if (entry.Pending > 0)
        {
            EngineLog.Error($"{context}: the same error repeated {entry.Pending} times: {entry.Summary}");
            entry.Pending = 0;
        }
    }

    private static string Summarize(string message)
    {
        int end = message.IndexOf('\n', StringComparison.Ordinal);
        string line = end < 0 ? message : message[..end];
        return line.Length <= SummaryLength ? line : line[..SummaryLength] + "...";
    }

    private sealed class Entry(string signature, string summary, double now)
    {
        public string Signature { get; } = signature;

        public string Summary { get; } = summary;

        public int Pending { get; set; }

        public double LastReport { get; set; } = now;

        public double LastSeen { get; set; } = now;
    }
}
