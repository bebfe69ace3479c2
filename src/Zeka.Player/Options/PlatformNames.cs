/*
 * Maps platform names to engine ids through one case-insensitive lookup, while a separate list of
 * the same names feeds the parser's error message. A new platform has to go into both, or it is
 * accepted without being listed, or listed and then refused.
 */
using Zeka.Engine.Platform;

namespace Zeka.Player.Options;

/// <summary>The platform names the command line accepts and the engine's ids for them.</summary>
public static class PlatformNames
{
    public const string Editor = "editor";
    public const string Android = "android";
    public const string IPhone = "iphone";

    public static IReadOnlyList<string> All { get; } = [Editor, Android, IPhone];

    public static bool TryGetId(string name, out int id)
    {
        // Lowercasing by the invariant culture makes "IPHONE" match even under a Turkish locale,
        // where a culture-aware call would give a dotless i.
        switch (name.ToLowerInvariant())
        {
            case Editor:
                id = ApplicationInfo.PlatformWindowsEditor;
                return true;
            case Android:
                id = ApplicationInfo.PlatformAndroid;
                return true;
            case IPhone:
                id = ApplicationInfo.PlatformIPhone;
                return true;
            default:
                id = 0;
                return false;
        }
    }
}
