namespace Zeka.Scripting.Marshalling;

/// <summary>Which of a value type's own operators the call shim computes field by field (zeka_call.c's ZK_OP_*).</summary>
[Flags]
internal enum FieldwiseOps
{
    None = 0,
    Add = 1,
    Subtract = 2,
    Negate = 4,
    Multiply = 8,
    MultiplyByNumber = 16,
    NumberTimes = 32,
    Divide = 64,
    DivideByNumber = 128,

    /// <summary>The constructor taking one float per field, in field order.</summary>
    Construct = 256,

    /// <summary>Equality as the type's Equals: NaN equal to NaN, -0 to 0.</summary>
    Equal = 512,
}
