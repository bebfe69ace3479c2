using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Formats;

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
    // One desktop native side per world: registering again replaces the world's earlier one.
    private static readonly ConditionalWeakTable<World, DesktopNativeSide> s_Registered = new();

    private readonly object m_Lock = new();
    private readonly DesktopReplyScheduler m_Replies;
    private readonly List<NativeClass> m_Classes = new();
    private readonly List<string> m_AnalyticsEvents = new();
    private readonly List<string> m_LtvEvents = new();
    private string? m_Clipboard;

    private readonly World m_World;

    private DesktopNativeSide(DesktopNativeOptions options, World world)
    {
        Options = options;
        m_World = world;
        m_Replies = new DesktopReplyScheduler(options.ReplyDelay, world.Native.Messages, options.RealTime ?? world.Time.RealTime,
            options.RealWork ?? world.RealWork);

        // Writes that a crash cut short leave their temporary files; the stored files are whole.
        if (!string.IsNullOrEmpty(options.StorageFolder))
        {
            AtomicFile.RemoveLeftovers(options.StorageFolder);
        }

        Orders = new DesktopOrderBook(options.StorageFolder);
        RedeemCodes = new DesktopRedeemLedger(new Dictionary<string, string>(options.RedeemCodes, StringComparer.OrdinalIgnoreCase), options.StorageFolder);
        BoundChannels = new DesktopBoundChannels(options.StorageFolder);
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

    internal DesktopBoundChannels BoundChannels { get; }

    internal DesktopGameDataStore GameData { get; }

    /// <summary>
    /// Registers the desktop native side with the native bridge of the current world, replacing one
    /// registered there before. The player calls this at start-up. Its answers go to that world, from
    /// whichever thread they are sent.
    /// </summary>
    public static DesktopNativeSide Register(DesktopNativeOptions? options = null)
    {
        World world = World.Current;
        if (s_Registered.TryGetValue(world, out DesktopNativeSide? earlier))
        {
            earlier.Dispose();
        }

        var side = new DesktopNativeSide(options ?? new DesktopNativeOptions(), world);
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
            world.Native.Register(nativeClass);
        }

        s_Registered.AddOrUpdate(world, side);
        EngineLog.Info($"Desktop native side: {classes.Length} native classes registered");
        return side;
    }

    /// <summary>Takes the classes off the bridge (unless registered anew since) and drops the answers still waiting.</summary>
    public void Dispose()
    {
        m_Replies.Dispose();
        foreach (NativeClass nativeClass in m_Classes)
        {
            m_World.Native.Unregister(nativeClass);
        }

        m_Classes.Clear();
        if (s_Registered.TryGetValue(m_World, out DesktopNativeSide? registered) && ReferenceEquals(registered, this))
        {
            s_Registered.Remove(m_World);
        }
    }

    internal void Reply(string objectName, JsonObject reply)
    {
        if ((int?)reply["code"] == DesktopReply.CodeNoAnswer)
        {
            EngineLog.Info($"Desktop native: the answer to {reply["event"]} is held back for good");
            return;
        }

        m_Replies.Send(objectName, DesktopReply.Text(reply));
    }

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
