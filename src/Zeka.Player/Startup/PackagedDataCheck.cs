using Zeka.Engine.Platform;
using Zeka.Host.Core;

namespace Zeka.Player.Startup;

/// <summary>Says at start-up when the packaged data is not where the platform looks for it, which the boot would only find out later.</summary>
public static class PackagedDataCheck
{
    private const string JarPrefix = "jar:file://";

    /// <summary>Logs a warning when the content folder (or, on android, the zip package) is missing; true when it is present.</summary>
    public static bool Run(ApplicationInfo app)
    {
        string content = CAppConst.AppContentPath;
        bool present;
        string what;
        if (content.StartsWith(JarPrefix, StringComparison.Ordinal))
        {
            present = File.Exists(app.DataPath);
            what = "the zip package " + app.DataPath;
        }
        else
        {
            present = File.Exists(content + "files.txt");
            what = "a files.txt in the content folder " + content;
        }

        if (!present)
        {
            EngineLog.Warning($"No packaged data: expected {what} (make it with zeka pack, and choose it with --data-path)");
        }

        return present;
    }
}
