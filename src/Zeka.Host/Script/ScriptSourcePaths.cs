using System.Runtime.CompilerServices;
using Zeka.Engine.Scene;
using Zeka.Host.Core;

namespace Zeka.Host.Script;

/// <summary>
/// Turns the chunk names of loaded scripts (full paths of the files read, such as the encrypted copy
/// in the data root) into paths in the game folder ("lua/ui/title.lua"), in messages and tracebacks.
/// The data root is always a script root; a run that reads scripts from elsewhere (the game's source
/// folder) adds that folder. Each world has its own roots.
/// </summary>
public static class ScriptSourcePaths
{
    private static readonly ConditionalWeakTable<World, List<string>> s_Roots = new();

    /// <summary>Adds a folder whose files' chunk names are shown relative to it (in the current world).</summary>
    public static void AddRoot(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)).Replace('\\', '/') + "/";
        List<string> roots = s_Roots.GetValue(World.Current, static _ => new List<string>());
        lock (roots)
        {
            if (!roots.Contains(root))
            {
                roots.Add(root);
            }
        }
    }

    /// <summary><paramref name="text"/> with every script root in it removed, so the scripts' paths read as in the game folder.</summary>
    public static string ToGamePaths(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        text = text.Replace(CAppConst.AssetBundleRootPath, string.Empty, StringComparison.Ordinal);
        if (s_Roots.TryGetValue(World.Current, out List<string>? roots))
        {
            lock (roots)
            {
                foreach (string root in roots)
                {
                    text = text.Replace(root, string.Empty, StringComparison.Ordinal);
                }
            }
        }

        return text;
    }
}
