using System.Reflection;

namespace Zeka.Tools.NewGame;

/// <summary>The files of a new game, embedded in the tool (Template/ of its source) under their relative paths.</summary>
internal static class GameTemplate
{
    private const string Prefix = "Template/";

    /// <summary>Relative path (with "/") to the file's bytes, in ordinal order.</summary>
    public static IReadOnlyList<KeyValuePair<string, byte[]>> Files()
    {
        Assembly assembly = typeof(GameTemplate).Assembly;
        var files = new List<KeyValuePair<string, byte[]>>();
        foreach (string name in assembly.GetManifestResourceNames().Where(n => n.StartsWith(Prefix, StringComparison.Ordinal)).Order(StringComparer.Ordinal))
        {
            using Stream stream = assembly.GetManifestResourceStream(name)!;
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            files.Add(new(name[Prefix.Length..].Replace('\\', '/'), bytes));
        }

        return files;
    }
}
