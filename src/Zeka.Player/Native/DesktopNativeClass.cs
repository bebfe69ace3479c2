using Zeka.Engine.Platform;

namespace Zeka.Player.Native;

/// <summary>One class of the desktop native side: builds the native class with its static methods.</summary>
internal abstract class DesktopNativeClass
{
    protected DesktopNativeClass(DesktopNativeSide side)
    {
        Side = side;
    }

    protected DesktopNativeSide Side { get; }

    public abstract NativeClass Build();
}
