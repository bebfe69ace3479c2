/*
 * Walks the PATH folders in order and returns the first existing file with the given name,
 * extension included, or null if there is none.
 */
namespace Zeka.Testing.Audio;

/// <summary>Finds a program on the PATH.</summary>
internal static class ToolSearch
{
    public static string? Find(string name)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string path = Path.Combine(dir, name);
            if (File.Exists(path))
            {
                return path;
            }
        }

        return null;
    }
}
