/*
 * Locates samples/hello by climbing from the test binaries' folder to the first ancestor that
 * holds both Zeka.slnx and the sample, and derives its subfolders from that.
 */
using Xunit;

namespace Zeka.Testing;

/// <summary>Where the hello sample lies in the repository.</summary>
public static class HelloSample
{
    /// <summary>
    /// Searched once, when the type is initialized; a failed search therefore surfaces as a
    /// TypeInitializationException.
    /// </summary>
    public static string Folder { get; } = Find();

    public static string Shipped => Path.Combine(Folder, "src");

    public static string HotUpdate => Path.Combine(Folder, "v1.0.0.1");

    private static string Find()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "samples", "hello");
            if (File.Exists(Path.Combine(dir.FullName, "Zeka.slnx")) && Directory.Exists(candidate))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException("samples/hello not found above " + AppContext.BaseDirectory);
    }
}
