using Zeka.Deploy.Packaging;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Engine.UI;
using Zeka.Formats;
using Zeka.Host.Core;
using Zeka.Host.Resources;
using Zeka.Host.Script;

namespace Zeka.Player.Dev;

/// <summary>
/// A game played from its source folder (--dev). At start the data root is built from the folder by the
/// packager (everything but the scripts, which are read plain from the folder's lua/), so it is never a
/// stale copy. Then the folder is watched; at the next frame after a change, a changed script is run again
/// in the running Lua state and a changed bundle or data file is rebuilt and the bundle opened again.
/// </summary>
public sealed class DevLoop : IDisposable
{
    public const string LabelObjectName = "txt_dev";

    private readonly GamePackager m_Packager;
    private readonly DevFolderWatcher m_Watcher;
    private Dictionary<string, string> m_Built;

    private DevLoop(World world, string gameFolder, GamePackager packager, Dictionary<string, string> built)
    {
        GameFolder = gameFolder;
        m_Packager = packager;
        m_Built = built;
        m_Watcher = new DevFolderWatcher(gameFolder, world.Time.RealTime, world.RealWork);
    }

    public string GameFolder { get; }

    /// <summary>
    /// Builds the data root from <paramref name="gameFolder"/> and points the script loader at its plain
    /// scripts; a folder that is not a game is a <see cref="PackageException"/> that says why.
    /// </summary>
    public static DevLoop Start(World world, string gameFolder, string scriptKey)
    {
        string dataRoot = Path.TrimEndingDirectorySeparator(CAppConst.AssetBundleRootPath);
        // The data root of a development run is its own (below its own persistent folder): rebuilt whole at every start.
        if (Directory.Exists(dataRoot))
        {
            Directory.Delete(dataRoot, recursive: true);
        }

        var packager = new GamePackager(scriptKey);
        PackResult result = packager.PackWithoutScripts(gameFolder, dataRoot);
        CDeploymentSettings.Current.PlainScriptFolder = Path.Combine(gameFolder, GameSource.ScriptFolder);
        // Errors and tracebacks name the scripts by their paths in the game folder, as a packed run's do.
        ScriptSourcePaths.AddRoot(gameFolder);
        EngineLog.Info($"Development run of {gameFolder}: plain scripts from its {GameSource.ScriptFolder}, data {result.Version} built into {dataRoot} "
            + $"({result.Entries.Count} files); no extraction and no update check");
        return new DevLoop(world, gameFolder, packager, Digests(result));
    }

    /// <summary>Shows the development line over the game (the scene's <see cref="LabelObjectName"/>).</summary>
    public void ShowLabel()
    {
        Text? label = SceneObject.FindByName(LabelObjectName)?.GetComponent<Text>();
        if (label is not null)
        {
            label.Content = "dev: " + GameFolder;
        }
    }

    /// <summary>
    /// Called by the frame loop before each frame: applies the changes the watcher has collected. True when
    /// something was reloaded and nothing failed, so an error shown from the earlier code may go.
    /// </summary>
    public bool ApplyChanges()
    {
        if (!m_Watcher.TryTake(out IReadOnlyCollection<string> changed))
        {
            return false;
        }

        bool everything = changed.Contains(DevFolderWatcher.Everything);
        List<string> modules = everything ? ScriptModules() : changed.Select(ModuleOf).OfType<string>().ToList();
        bool data = everything || changed.Any(p => ModuleOf(p) is null && !p.StartsWith(GameSource.ScriptFolder, StringComparison.Ordinal));
        bool started = CMain.Instance?.IsInitFramework ?? false;
        bool ok = !data || RebuildData(started);
        if (!started)
        {
            // The scripts have not run yet: the first require reads the new files.
            return false;
        }

        foreach (string module in modules)
        {
            if (File.Exists(Path.Combine(GameFolder, GameSource.ScriptFolder, module + GameSource.ScriptExtension)))
            {
                ok &= CXLuaMgr.Instance.ReloadScript(module);
            }
        }

        return ok;
    }

    public void Dispose() => m_Watcher.Dispose();

    private bool RebuildData(bool started)
    {
        PackResult result;
        try
        {
            result = m_Packager.PackWithoutScripts(GameFolder, Path.TrimEndingDirectorySeparator(CAppConst.AssetBundleRootPath));
        }
        catch (Exception ex) when (ex is PackageException or IOException or UnauthorizedAccessException)
        {
            EngineLog.Error("Development run: the data was not rebuilt, the game keeps the earlier data: " + ex.Message);
            return false;
        }

        Dictionary<string, string> built = Digests(result);
        string[] changed = built.Where(e => m_Built.GetValueOrDefault(e.Key) != e.Value).Select(e => e.Key).Order(StringComparer.Ordinal).ToArray();
        m_Built = built;
        EngineLog.Info("Development run: data rebuilt" + (changed.Length == 0 ? ", nothing changed" : ": " + string.Join(", ", changed)));
        if (!started)
        {
            return true;
        }

        // Bundle files sit at the top of the data root; data files keep their folders.
        string[] bundles = changed.Where(p => !p.Contains('/', StringComparison.Ordinal) && p != GameSource.VersionFileName).ToArray();
        foreach (string bundle in bundles.OrderBy(b => b == BundleIndex.ManifestBundleName ? 0 : 1))
        {
            CResourceMgr.Instance.ReopenAssetBundle(bundle);
        }

        bool ok = true;
        foreach (string path in changed)
        {
            ok &= CXLuaMgr.Instance.NotifyReload(bundles.Contains(path) ? "bundle" : "data", path);
        }

        return ok;
    }

    private static Dictionary<string, string> Digests(PackResult result) =>
        result.Entries.ToDictionary(e => e.Path, e => e.Md5, StringComparer.Ordinal);

    /// <summary>The module name of a script path (lua/ui.main.lua is ui.main), or null for any other file.</summary>
    private static string? ModuleOf(string relative) =>
        relative.StartsWith(GameSource.ScriptFolder, StringComparison.Ordinal) && relative.EndsWith(GameSource.ScriptExtension, StringComparison.Ordinal)
            ? relative[GameSource.ScriptFolder.Length..^GameSource.ScriptExtension.Length]
            : null;

    /// <summary>Every script of the game folder by module name, loaded or not.</summary>
    private List<string> ScriptModules()
    {
        string folder = Path.Combine(GameFolder, GameSource.ScriptFolder);
        return Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder, "*" + GameSource.ScriptExtension, SearchOption.AllDirectories)
                .Select(f => ModuleOf(GameSource.ScriptFolder + Path.GetRelativePath(folder, f).Replace('\\', '/'))!)
                .ToList()
            : [];
    }
}
