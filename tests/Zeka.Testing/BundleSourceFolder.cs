namespace Zeka.Testing;

/// <summary>
/// A game source folder in a temporary folder, for the bundle sources of bundles/NAME/, with the
/// data root the packed bundle files are written to.
/// </summary>
public sealed class BundleSourceFolder : IDisposable
{
    private readonly TempFolder m_Folder = new();

    public string GameFolder => m_Folder["game"];

    /// <summary>Writes bytes to bundles/<paramref name="bundle"/>/<paramref name="file"/>.</summary>
    public BundleSourceFolder Add(string bundle, string file, byte[] bytes)
    {
        string path = Path.Combine(GameFolder, "bundles", bundle, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return this;
    }

    public BundleSourceFolder Add(string bundle, string file, string text) => Add(bundle, file, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>Writes packed bundle files (name, bytes) into <paramref name="folder"/> and returns their paths by name.</summary>
    public static Dictionary<string, string> WriteAll(IEnumerable<KeyValuePair<string, byte[]>> bundles, string folder)
    {
        Directory.CreateDirectory(folder);
        var paths = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (KeyValuePair<string, byte[]> bundle in bundles)
        {
            paths[bundle.Key] = Path.Combine(folder, bundle.Key);
            File.WriteAllBytes(paths[bundle.Key], bundle.Value);
        }

        return paths;
    }

    public void Dispose() => m_Folder.Dispose();
}
