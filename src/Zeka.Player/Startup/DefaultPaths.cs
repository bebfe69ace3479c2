namespace Zeka.Player.Startup;

/// <summary>Where the player keeps its files when the command line does not say.</summary>
public static class DefaultPaths
{
    /// <summary>The persistent folder: under the user's local application data.</summary>
    public static string PersistentPath()
    {
        string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(local))
        {
            // No home folder (a bare service account): keep the data per user in the temporary folder.
            local = Path.Combine(Path.GetTempPath(), "zeka-" + Environment.UserName);
        }

        return Path.Combine(local, "Zeka", "Player");
    }

    /// <summary>The folder of the player's own files (fonts, scenes, packaged data), without a trailing separator.</summary>
    public static string DataPath() => Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory);
}
