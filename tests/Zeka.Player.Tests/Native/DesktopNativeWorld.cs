using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Player.Native;

namespace Zeka.Player.Tests.Native;

/// <summary>
/// A headless world with a recorder on every callback object the desktop native side answers on,
/// and the desktop native side registered with no reply delay.
/// </summary>
public sealed class DesktopNativeWorld : IDisposable
{
    private static readonly string[] s_CallbackObjects =
    [
        DesktopCallbackObjects.Login, DesktopCallbackObjects.Payment, DesktopCallbackObjects.Server,
        DesktopCallbackObjects.ActivityAd, DesktopCallbackObjects.ActivityLogin, DesktopCallbackObjects.StoreAd,
        DesktopCallbackObjects.Invite, DesktopCallbackObjects.PurchaseReport,
    ];

    private readonly Dictionary<string, NativeReplyRecorder> m_Recorders = new();

    public DesktopNativeWorld(DesktopNativeOptions? options = null)
    {
        NativeBridge.Reset();
        World = new World(new LogSinkSet(Log));
        World.Current = World;
        foreach (string name in s_CallbackObjects)
        {
            m_Recorders[name] = new SceneObject(name, World, null).AddComponent<NativeReplyRecorder>();
        }

        Side = DesktopNativeSide.Register(options ?? new DesktopNativeOptions { ReplyDelay = TimeSpan.Zero });
    }

    public World World { get; }

    /// <summary>What the world logged, from the side's registration on.</summary>
    public MemoryLogSink Log { get; } = new();

    public DesktopNativeSide Side { get; }

    public NativeReplyRecorder this[string callbackObject] => m_Recorders[callbackObject];

    public static NativeClass Class(string classPath) => NativeBridge.FindClass(classPath);

    public void Step() => World.Step(1f / 60f);

    public void Dispose()
    {
        Side.Dispose();
        NativeBridge.Reset();
    }
}
