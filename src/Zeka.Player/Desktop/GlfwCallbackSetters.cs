using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Zeka.Player.Desktop;

/// <summary>
/// The window system's callback setters inside the loaded raylib library. Raylib links its window
/// system in statically and does not export it, so when the library has no such exports the
/// setters are found through the library file's own symbol table, placed by the distance of an
/// exported raylib function from its table entry.
/// </summary>
internal sealed class GlfwCallbackSetters
{
    public const string MouseButton = "glfwSetMouseButtonCallback";
    public const string CursorPos = "glfwSetCursorPosCallback";
    public const string Scroll = "glfwSetScrollCallback";
    public const string Key = "glfwSetKeyCallback";
    public const string Char = "glfwSetCharCallback";

    private static readonly string[] s_Setters = [MouseButton, CursorPos, Scroll, Key, Char];
    private static readonly string[] s_Anchors = ["InitWindow", "GetWindowHandle"];

    private readonly Dictionary<string, nint> m_Addresses;

    private GlfwCallbackSetters(Dictionary<string, nint> addresses)
    {
        m_Addresses = addresses;
    }

    public nint this[string setter] => m_Addresses[setter];

    /// <summary>The setters, or null with the reason they cannot be reached in this build.</summary>
    public static GlfwCallbackSetters? Find(out string reason)
    {
        try
        {
            return FindIn(out reason);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or DllNotFoundException or BadImageFormatException)
        {
            reason = ex.Message;
            return null;
        }
    }

    private static GlfwCallbackSetters? FindIn(out string reason)
    {
        if (!NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out nint library))
        {
            reason = "the raylib library cannot be loaded";
            return null;
        }

        var addresses = new Dictionary<string, nint>(StringComparer.Ordinal);
        foreach (string setter in s_Setters)
        {
            if (NativeLibrary.TryGetExport(library, setter, out nint address))
            {
                addresses[setter] = address;
            }
        }

        if (addresses.Count == s_Setters.Length)
        {
            reason = "";
            return new GlfwCallbackSetters(addresses);
        }

        if (!OperatingSystem.IsLinux())
        {
            reason = "the library does not export them";
            return null;
        }

        nint anchor = NativeLibrary.GetExport(library, s_Anchors[0]);
        string? path = MappedFileOf(anchor);
        if (path is null)
        {
            reason = "the library's file is not among the process's mappings";
            return null;
        }

        Dictionary<string, ulong> table = ElfFunctionTable.Read(File.ReadAllBytes(path), new HashSet<string>([.. s_Setters, .. s_Anchors], StringComparer.Ordinal));
        if (!s_Anchors.All(table.ContainsKey) || !s_Setters.All(table.ContainsKey))
        {
            reason = $"{path} has no symbol table with them";
            return null;
        }

        // Every function sits at the same distance from its table entry; two exports must agree on it.
        long bias = anchor - (long)table[s_Anchors[0]];
        if (NativeLibrary.GetExport(library, s_Anchors[1]) - (long)table[s_Anchors[1]] != bias)
        {
            reason = $"{path} does not match the loaded library";
            return null;
        }

        foreach (string setter in s_Setters)
        {
            addresses[setter] = (nint)(bias + (long)table[setter]);
        }

        reason = "";
        return new GlfwCallbackSetters(addresses);
    }

    /// <summary>The file mapped at an address of this process, from /proc/self/maps.</summary>
    private static string? MappedFileOf(nint address)
    {
        ulong target = (ulong)address;
        foreach (string line in File.ReadLines("/proc/self/maps"))
        {
            // start-end perms offset device inode path
            string[] fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            int dash = fields[0].IndexOf('-', StringComparison.Ordinal);
            if (fields.Length < 6 || dash < 0
                || !ulong.TryParse(fields[0].AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ulong start)
                || !ulong.TryParse(fields[0].AsSpan(dash + 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ulong end))
            {
                continue;
            }

            if (target >= start && target < end)
            {
                string path = fields[5].Trim();
                return path.StartsWith('/') ? path : null;
            }
        }

        return null;
    }
}
