using System.Text.Json.Nodes;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;

namespace Zeka.Player.Native;

/// <summary>
/// The native SDK layer of the desktop: every class and static method that a phone's SDK layer offers
/// the host, answering the way a phone would. Logins, payments, advertisements, invitations and the
/// game service answer with JSON texts on their callback objects after <see cref="DesktopNativeOptions.ReplyDelay"/>;
/// analytics calls are written to the engine log; device queries return plausible values.
/// The message formats are described in docs/native-desktop.md.
/// </summary>
public sealed class DesktopNativeSide : IDisposable
{
    private static DesktopNativeSide? s_Registered;

    private readonly object m_Lock = new();
    private readonly DesktopReplyScheduler m_Replies;
    private readonly List<NativeClass> m_Classes = new();
    private readonly List<string> m_AnalyticsEvents = new();
    private readonly List<string> m_LtvEvents = new();
    private string? m_Clipboard;

    private DesktopNativeSide(DesktopNativeOptions options)
    {
        Options = options;
        m_Replies = new DesktopReplyScheduler(options.ReplyDelay, options.RealTime ?? World.Current.Time.RealTime,
            options.RealWork ?? World.Current.RealWork);
        Orders = new DesktopOrderBook();
        RedeemCodes = new DesktopRedeemLedger(new Dictionary<string, string>(options.RedeemCodes, StringComparer.OrdinalIgnoreCase));
        GameData = new DesktopGameDataStore(options.StorageFolder);
    }

    /// <summary>The options; the outcomes may be changed while the game runs.</summary>
    public DesktopNativeOptions Options { get; }

    /// <summary>Every analytics call, as "Class.method: text", in order.</summary>
    public IReadOnlyList<string> AnalyticsEvents
    {
        get
        {
            lock (m_Lock)
            {
                return m_AnalyticsEvents.ToArray();
            }
        }
    }

    /// <summary>The text last copied to the clipboard.</summary>
    public string? Clipboard
    {
        get
        {
            lock (m_Lock)
            {
                return m_Clipboard;
            }
        }
    }

    /// <summary>Answers made but still waiting for their delay.</summary>
    public int PendingReplies => m_Replies.PendingCount;

    internal DesktopOrderBook Orders { get; }

    internal DesktopRedeemLedger RedeemCodes { get; }

    internal DesktopGameDataStore GameData { get; }

    /// <summary>
    /// Registers the desktop native side with the engine's native bridge, replacing one registered
    /// before. The player calls this at start-up.
    /// </summary>
    public static DesktopNativeSide Register(DesktopNativeOptions? options = null)
    {
        s_Registered?.Dispose();
        var side = new DesktopNativeSide(options ?? new DesktopNativeOptions());
        DesktopNativeClass[] classes =
        [
            new DesktopActivity(side),
            new DesktopStoreSdk(side),
            new DesktopPurchaseBridge(side),
            new DesktopGameDataBridge(side),
            new DesktopRedeemCodeBridge(side),
            new DesktopInviteSdk(side),
            new DesktopPurchaseReportSdk(side),
            new DesktopAnalyticsSdk(side),
            new DesktopAttributionSdk(side),
            new DesktopFirebaseSdk(side),
        ];
        foreach (DesktopNativeClass desktopClass in classes)
        {
            NativeClass nativeClass = desktopClass.Build();
            side.m_Classes.Add(nativeClass);
            NativeBridge.Register(nativeClass);
        }

        s_Registered = side;
        EngineLog.Info($"Desktop native side: {classes.Length} native classes registered");
        return side;
    }

    /// <summary>Takes the classes off the bridge (unless registered anew since) and drops the answers still waiting.</summary>
    public void Dispose()
    {
        m_Replies.Dispose();
        foreach (NativeClass nativeClass in m_Classes)
        {
            NativeBridge.Unregister(nativeClass);
        }

        m_Classes.Clear();
        if (ReferenceEquals(s_Registered, this))
        {
            s_Registered = null;
        }
    }

    internal void Reply(string objectName, JsonObject reply) => m_Replies.Send(objectName, DesktopReply.Text(reply));

    internal void RecordAnalytics(string sdk, string method, string? text)
    {
        string entry = sdk + "." + method + ": " + (text ?? string.Empty);
        lock (m_Lock)
        {
            m_AnalyticsEvents.Add(entry);
        }

        EngineLog.Info("Desktop analytics " + entry);
    }

    internal void RecordLtv(string? text)
    {
        lock (m_Lock)
        {
            m_LtvEvents.Add(text ?? string.Empty);
        }
    }

    /// <summary>The lifetime-value events reported so far, as a JSON array of their texts.</summary>
    internal string LtvEventsJson()
    {
        var array = new JsonArray();
        lock (m_Lock)
        {
            foreach (string text in m_LtvEvents)
            {
                array.Add(text);
            }
        }

        return DesktopReply.Text(array);
    }

    internal void Copy(string text)
    {
        lock (m_Lock)
        {
            m_Clipboard = text;
        }

        Options.ClipboardWriter?.Invoke(text);
    }
}
