using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Zeka.Engine.Rendering;

namespace Zeka.Scripting.Marshalling;

/// <summary>
/// The inline value types whose operators and float constructor the call shim runs without entering
/// the host: each is floats only, and each operator listed computes the same float per field as the
/// type's own (quaternion products and colour division mix or lack fields, so they stay the type's).
/// A type's other operand types and every other case still reach its generated operator.
/// </summary>
internal static class FieldwiseValue
{
    private const FieldwiseOps VectorOps = FieldwiseOps.Add | FieldwiseOps.Subtract | FieldwiseOps.Negate
        | FieldwiseOps.Multiply | FieldwiseOps.MultiplyByNumber | FieldwiseOps.NumberTimes
        | FieldwiseOps.Divide | FieldwiseOps.DivideByNumber | FieldwiseOps.Construct | FieldwiseOps.Equal;

    private static readonly Dictionary<Type, FieldwiseOps> s_Ops = new()
    {
        [typeof(Vector2)] = VectorOps,
        [typeof(Vector3)] = VectorOps,
        [typeof(Vector4)] = VectorOps,
        [typeof(Quaternion)] = FieldwiseOps.Add | FieldwiseOps.Subtract | FieldwiseOps.Negate
            | FieldwiseOps.MultiplyByNumber | FieldwiseOps.Construct | FieldwiseOps.Equal,
        [typeof(Color)] = FieldwiseOps.Add | FieldwiseOps.Subtract | FieldwiseOps.Multiply
            | FieldwiseOps.MultiplyByNumber | FieldwiseOps.Construct | FieldwiseOps.Equal,
    };

    /// <summary>What the shim may compute for <paramref name="type"/>, with its field count; none unless its layout is floats only.</summary>
    public static FieldwiseOps OpsOf(Type type, out int fields)
    {
        fields = 0;
        if (!s_Ops.TryGetValue(type, out FieldwiseOps ops))
        {
            return FieldwiseOps.None;
        }

        FieldInfo[] all = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        int size = (int)typeof(Unsafe).GetMethod(nameof(Unsafe.SizeOf))!.MakeGenericMethod(type).Invoke(null, null)!;
        if (all.Length == 0 || all.Length > 4 || size != all.Length * sizeof(float)
            || all.Any(f => f.FieldType != typeof(float))
            || !all.Select(f => (int)Marshal.OffsetOf(type, f.Name)).SequenceEqual(Enumerable.Range(0, all.Length).Select(i => i * sizeof(float))))
        {
            return FieldwiseOps.None;
        }

        fields = all.Length;
        return ops;
    }
}
