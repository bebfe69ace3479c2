/*
 * Carries the pointers that CallShim.Load fills in and passes by address to the shim's init
 * function, together with the struct's size. Field order is the contract: swapping two fields
 * leaves the size unchanged.
 */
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
    /// <summary>
    /// Like Entry, this is taken from LuaEnv and not from the Lua library's exports.
    /// </summary>
    public IntPtr FailMarker;
    public IntPtr SetTop;
    public IntPtr PushValue;
    public IntPtr RawGet;
    public IntPtr RawGetI;
    public IntPtr RawSet;
    public IntPtr Type;
    public IntPtr RawLen;
    public IntPtr ToUserData;
    public IntPtr NewUserDataUV;
    public IntPtr SetMetatable;
    public IntPtr ToLString;
    public IntPtr Copy;
    public IntPtr GetTop;
    public IntPtr ToNumberX;
    public IntPtr PushBoolean;
    public IntPtr CallK;
}
