namespace Zeka.Host.Tests.Boot;

/// <summary>Finds the player's first scene file in the source tree the tests were built from.</summary>
internal static class BootScene
{
    public static string Path { get; } = Find();

    private static string Find()
    {
        for (DirectoryInfo? folder = new(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(System.IO.Path.Combine(folder.FullName, "Zeka.slnx")))
            {
                return System.IO.Path.Combine(folder.FullName, "src", "Zeka.Player", "Scenes", "boot.json");
            }
        }

        throw new InvalidOperationException("The source tree (Zeka.slnx) is not above " + AppContext.BaseDirectory);
    }
}
