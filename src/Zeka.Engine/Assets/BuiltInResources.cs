using Zeka.Engine.Scene;

namespace Zeka.Engine.Assets;

/// <summary>
/// The application's built-in resources: files under the "Resources" folder of the application's
/// data path, loaded by their path without the extension ("config/names" finds "config/names.txt").
/// </summary>
public static class BuiltInResources
{
    public const string FolderName = "Resources";

    private static readonly string[] s_TextExtensions = [".txt", ".json", ".bytes", ".xml", ".csv", ".lua", ".html", ".yaml", ""];

    /// <summary>The text asset at <paramref name="path"/>, or null when there is none; paths that leave the folder find nothing.</summary>
    public static TextAsset? LoadTextAsset(string path)
    {
        if (string.IsNullOrEmpty(path) || Path.IsPathRooted(path) || path.Replace('\\', '/').Split('/').Contains(".."))
        {
            return null;
        }

        string root = Path.Combine(World.Current.App.DataPath, FolderName);
        foreach (string extension in s_TextExtensions)
        {
            string file = Path.Combine(root, path + extension);
            if (File.Exists(file))
            {
                try
                {
                    return new TextAsset(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(file));
                }
                catch (IOException)
                {
                    return null;
                }
            }
        }

        return null;
    }
}
