/*
 * Returns the full candidate path from the first PATH folder that holds the named file, or null.
 */
namespace Zeka.Testing;

/// <summary>Finds programs on PATH, as a shell would.</summary>
public static class ExecutableSearch
{
    public static string? Find(string name)
    {
        string? path = Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }

        // Empty entries are dropped, since combining one with the name would probe the current
        // folder.
        foreach (string folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(folder, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
