using System.Runtime.InteropServices;

namespace Zeka.Scripting.Native;

/// <summary>The table handed to the native call shim; its layout matches the shim's own declaration.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct CallShimApi
{
    public IntPtr Entry;
    public IntPtr ToIntegerX;
    public IntPtr Where;
    public IntPtr Rotate;
    public IntPtr Concat;
    public IntPtr PushLightUserData;
    public IntPtr Error;
    public IntPtr PushString;
    public IntPtr FailMarker;
}
