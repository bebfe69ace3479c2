using System.Runtime.InteropServices;

namespace Zeka.Scripting.Native;

/// <summary>An inline value type as the call shim computes on it; the layout matches zeka_call.c's zk_value_type.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct ShimValueType
{
    public long Header;
    public int Size;
    public int Fields;
    public int Metatable;
    public int Ops;
}
