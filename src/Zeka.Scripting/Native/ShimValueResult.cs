using System.Runtime.InteropServices;

namespace Zeka.Scripting.Native;

/// <summary>
/// Where a host function leaves a single inline value result for the shim to make into a userdata;
/// the layout matches zeka_call.c's zk_value_result.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal unsafe struct ShimValueResult
{
    /// <summary>What a host function answers when its result is in the slot.</summary>
    public const int InSlot = -2;

    /// <summary>The largest value that fits after the header.</summary>
    public const int Capacity = 64;

    public int Metatable;
    public int Size;
    public long Header;
    public fixed byte Value[Capacity];
}
