using System.Numerics;
using Zeka.Engine.Platform;
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;
using Zeka.Formats;

namespace Zeka.Engine.Assets;

/// <summary>
/// An open bundle file: its assets by name and kind. Asset names keep their case and are found
/// without regard to it. An asset is made on its first load and the same object is returned after.
/// </summary>
public sealed class AssetBundle
{
    private readonly BundleContents m_Contents;
    private readonly LoadedBundles m_Registry;
    private readonly Dictionary<BundleAssetEntry, object?> m_Loaded = new(ReferenceEqualityComparer.Instance);

    private AssetBundle(string name, string path, BundleContents contents, LoadedBundles registry)
    {
        Name = name;
        FilePath = path;
        m_Contents = contents;
        m_Registry = registry;
    }

    /// <summary>The bundle's name: its file name.</summary>
    public string Name { get; }

    public string FilePath { get; }

    /// <summary>The names of the bundles this one uses directly, as bundle.json gives them.</summary>
    public IReadOnlyList<string> Dependencies => m_Contents.Index.Dependencies;

    public bool IsUnloaded { get; private set; }

    /// <summary>How many assets have been made from the bundle and are still held by it.</summary>
    public int LoadedObjectCount => m_Loaded.Count;

    /// <summary>
    /// Opens a bundle file now, on the calling (main) thread. Returns null, with an error in the log
    /// saying why, when the file is missing, damaged or not a bundle, or a bundle of that name is open.
    /// </summary>
    public static AssetBundle? LoadFromFile(string path)
    {
        World world = World.Current;
        BundleContents contents;
        try
        {
            contents = BundleFileReader.Read(path, world.Bundles.ImageDecoder);
        }
        catch (BundleFileException ex)
        {
            EngineLog.Error($"Bundle {path} could not be opened: {ex.Message}");
            return null;
        }

        return Create(path, contents, world.Bundles);
    }

    /// <summary>
    /// Starts opening a bundle file on a worker thread (read and image decoding); a frame task
    /// yields the request and reads <see cref="AssetBundleOpenRequest.AssetBundle"/> when it resumes.
    /// </summary>
    public static AssetBundleOpenRequest LoadFromFileAsync(string path) => new(path, World.Current);

    internal static AssetBundle? Create(string path, BundleContents contents, LoadedBundles registry)
    {
        string name = System.IO.Path.GetFileName(path);
        if (registry.Find(name) is not null)
        {
            EngineLog.Error($"Bundle {path} could not be opened: a bundle named {name} is already open");
            return null;
        }

        foreach (string problem in contents.Problems)
        {
            EngineLog.Error($"Bundle {name}: {problem}");
        }

        var bundle = new AssetBundle(name, path, contents, registry);
        registry.Add(bundle);
        return bundle;
    }

    public string[] GetAllAssetNames() => m_Contents.Index.Assets.Select(a => a.Name).Distinct(StringComparer.OrdinalIgnoreCase).ToArray();

    public bool Contains(string name) => !IsUnloaded && m_Contents.Index.Assets.Any(a => Matches(a, name));

    /// <summary>The first asset of that name, of any kind, or null.</summary>
    public object? LoadAsset(string name) => LoadAsset(name, typeof(object));

    public T? LoadAsset<T>(string name) where T : class => LoadAsset(name, typeof(T)) as T;

    /// <summary>
    /// The asset named <paramref name="name"/> (any case) that is a <paramref name="type"/>, or null
    /// when there is none, it does not load (logged once when it is made), or the bundle is unloaded.
    /// </summary>
    public object? LoadAsset(string name, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (IsUnloaded || string.IsNullOrEmpty(name))
        {
            return null;
        }

        foreach (BundleAssetEntry entry in m_Contents.Index.Assets)
        {
            if (Matches(entry, name) && Get(entry) is { } asset && type.IsInstanceOfType(asset))
            {
                return asset;
            }
        }

        return null;
    }

    /// <summary>The asset named <paramref name="name"/> (any case) of the kind <paramref name="kind"/> (see <see cref="BundleAssetKinds"/>), or null.</summary>
    public object? LoadAssetOfKind(string name, string kind)
    {
        if (IsUnloaded || string.IsNullOrEmpty(name))
        {
            return null;
        }

        BundleAssetEntry? entry = m_Contents.Index.Assets.FirstOrDefault(a => a.Kind == kind && Matches(a, name));
        return entry is null ? null : Get(entry);
    }

    /// <summary>
    /// Closes the bundle: later loads from it find nothing. With <paramref name="unloadAllLoadedObjects"/>
    /// the assets made from it are let go as well (textures drop their uploaded copy), so what still
    /// uses them should be gone first.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (IsUnloaded)
        {
            return;
        }

        IsUnloaded = true;
        m_Registry.Remove(this);
        if (unloadAllLoadedObjects)
        {
            foreach (object? asset in m_Loaded.Values)
            {
                if (asset is Texture2D texture)
                {
                    texture.BackendHandle = null;
                    texture.BackendVersion = -1;
                }
            }
        }

        m_Loaded.Clear();
        m_Contents.Textures.Clear();
        m_Contents.Entries.Clear();
    }

    public override string ToString() => $"{Name} (AssetBundle)";

    private static bool Matches(BundleAssetEntry entry, string name) => string.Equals(entry.Name, name, StringComparison.OrdinalIgnoreCase);

    private object? Get(BundleAssetEntry entry)
    {
        if (!m_Loaded.TryGetValue(entry, out object? asset))
        {
            asset = Make(entry);
            m_Loaded[entry] = asset;
        }

        return asset;
    }

    private object? Make(BundleAssetEntry entry)
    {
        if (entry.Kind == BundleAssetKinds.Texture)
        {
            return m_Contents.Textures.GetValueOrDefault(entry.Name);
        }

        if (entry.Kind == BundleAssetKinds.Sprite)
        {
            return MakeSprite(entry);
        }

        if (entry.File is null || !m_Contents.Entries.TryGetValue(entry.File, out byte[]? bytes))
        {
            return null;
        }

        var source = new BundleAssetSource(this, entry, bytes);
        try
        {
            return m_Registry.FindReader(entry.Kind) is { } reader ? reader(source) : ReadBuiltIn(source);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Readers may be other engine parts'; a failing one loses this asset only.
            EngineLog.Error($"Bundle {Name}: asset \"{entry.Name}\" ({entry.Kind}) does not load: {ex.Message}");
            return null;
        }
    }

    private static object? ReadBuiltIn(BundleAssetSource source) => source.Entry.Kind switch
    {
        BundleAssetKinds.Text => new TextAsset(source.Entry.Name, source.Bytes),
        // A skeleton's attachments name sprites of its own bundle.
        BundleAssetKinds.Skeleton => Skeleton.SkeletonData.FromJson(new TextAsset(source.Entry.Name, source.Bytes).Text, source.Entry.Name, source.Bundle.LoadAsset<Sprite>),
        BundleAssetKinds.Audio => new EncodedAudioClip(source.Entry.Name, System.IO.Path.GetExtension(source.Entry.File!).TrimStart('.').ToLowerInvariant(), source.Bytes),
        BundleAssetKinds.Template => SceneTemplate.Parse(new TextAsset(source.Entry.Name, source.Bytes).Text, source.Bundle.Name + ":" + source.Entry.Name),
        BundleAssetKinds.Manifest => AssetBundleManifest.Parse(new TextAsset(source.Entry.Name, source.Bytes).Text),
        _ => new TextAsset(source.Entry.Name, source.Bytes),
    };

    private Sprite? MakeSprite(BundleAssetEntry entry)
    {
        BundleAssetEntry? textureEntry = m_Contents.Index.Assets.FirstOrDefault(a => a.Kind == BundleAssetKinds.Texture && Matches(a, entry.Texture!));
        if (textureEntry is null || Get(textureEntry) is not Texture2D texture)
        {
            EngineLog.Error($"Bundle {Name}: sprite \"{entry.Name}\" does not load: its texture \"{entry.Texture}\" is missing or did not decode");
            return null;
        }

        Rect rect = entry.Rect is { } r ? new Rect(r[0], r[1], r[2], r[3]) : new Rect(0f, 0f, texture.Width, texture.Height);
        if (rect.X < 0 || rect.Y < 0 || rect.Width <= 0 || rect.Height <= 0 || rect.X + rect.Width > texture.Width || rect.Y + rect.Height > texture.Height)
        {
            EngineLog.Error($"Bundle {Name}: sprite \"{entry.Name}\" does not load: its rect lies outside the {texture.Width}x{texture.Height} texture \"{texture.Name}\"");
            return null;
        }

        Vector2 pivot = entry.Pivot is { } p ? new Vector2(p[0], p[1]) : new Vector2(0.5f, 0.5f);
        return new Sprite(texture, rect, pivot, entry.PixelsPerUnit > 0 ? entry.PixelsPerUnit : 100f) { Name = entry.Name };
    }
}
