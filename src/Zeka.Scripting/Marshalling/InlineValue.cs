using System.Runtime.CompilerServices;
using Zeka.Scripting.Bindings;

namespace Zeka.Scripting.Marshalling;

/// <summary>
/// Value types with generated entries and no references in them (vectors, colours) travel to Lua as
/// userdata that hold the value itself, so pushing one allocates nothing on the managed heap.
/// </summary>
internal static unsafe class InlineValue
{
    private static readonly object s_Gate = new();
    private static Func<IntPtr, object>[] s_Boxers = [];

    /// <summary>A boxed copy of the value behind <paramref name="payload"/>, for reflective access.</summary>
    public static object Box(int id, IntPtr payload) => s_Boxers[id](payload);

    public static bool IsKnown(int id) => (uint)id < (uint)Volatile.Read(ref s_Boxers).Length;

    internal static int Register<T>()
    {
        lock (s_Gate)
        {
            Func<IntPtr, object>[] boxers = s_Boxers;
            Array.Resize(ref boxers, boxers.Length + 1);
            boxers[^1] = p => Unsafe.ReadUnaligned<T>((void*)p)!;
            Volatile.Write(ref s_Boxers, boxers);
            return boxers.Length - 1;
        }
    }
}

/// <summary>Whether <typeparamref name="T"/> travels inline, and its id in the userdata header.</summary>
/// <remarks>
/// A type whose bindings are registered later (their assembly's code ran later) travels inline
/// from then on; until then it is boxed, which reflective access handles alike.
/// </remarks>
internal static class InlineValue<T>
{
    private static readonly bool s_Eligible = typeof(T).IsValueType
        && !typeof(T).IsPrimitive
        && !typeof(T).IsEnum
        && !RuntimeHelpers.IsReferenceOrContainsReferences<T>();

    private static int s_CheckedVersion = -1;
    private static int s_Id = -1;

    public static bool Enabled
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => s_Eligible && (Volatile.Read(ref s_Id) >= 0 || Check());
    }

    public static int Id => s_Id;

    private static bool Check()
    {
        int version = ScriptBindings.Version;
        if (Volatile.Read(ref s_CheckedVersion) == version)
        {
            return false;
        }

        if (ScriptBindings.IsBound(typeof(T)))
        {
            lock (typeof(InlineValue<T>))
            {
                if (s_Id < 0)
                {
                    Volatile.Write(ref s_Id, InlineValue.Register<T>());
                }
            }

            return true;
        }

        Volatile.Write(ref s_CheckedVersion, version);
        return false;
    }
}
