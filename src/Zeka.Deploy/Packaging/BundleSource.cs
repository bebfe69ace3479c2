/*
 * Turns one folder into the asset list and zip entries of a bundle, in two steps. Scan reads and
 * checks the files and sets aside the text of templates and skeletons; FindDependencies later
 * resolves the references in that text against the other scanned bundles, so it must wait until
 * all of them exist. Every asset passes through AddAsset, which keeps names unique within a kind.
 */
using System.Text;
using Zeka.Formats;

namespace Zeka.Deploy.Packaging;

/// <summary>One bundle source folder read into the assets and entries of its bundle file.</summary>
internal sealed class BundleSource
{
    /// <summary>
    /// Filled by Scan and read by FindDependencies, so the files need not be read from disk twice.
    /// </summary>
    private readonly List<(string Entry, string Json)> m_ReferringFiles = new();

    private BundleSource(string name)
    {
        Name = name;
    }

    /// <summary>
    /// The lower-case name given by Build, which is also this source's key in the map passed to
    /// FindDependencies.
    /// </summary>
    public string Name { get; }

    /// <summary>
    /// In ordinal order of file path; an image adds its texture and then its sprites.
    /// </summary>
    public List<BundleAssetEntry> Assets { get; } = new();

    /// <summary>
    /// Keyed by path below the bundle folder with "/" separators, the same text an asset's File
    /// holds.
    /// </summary>
    public SortedDictionary<string, byte[]> Entries { get; } = new(StringComparer.Ordinal);

    public static BundleSource Scan(string name, string folder)
    {
        var source = new BundleSource(name);
        string where = BundleBuilder.SourceFolder + Path.GetFileName(folder) + "/";
        BundleSourceSettings settings = BundleSourceSettings.Read(Path.Combine(folder, BundleSourceSettings.FileName));
        // Hidden and system files, which the default options skip, are included, and an unreadable
        // subfolder raises an error instead of dropping out of the bundle.
        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = false, AttributesToSkip = 0 };
        // Only the settings file directly in the bundle folder is left out; one of the same name
        // in a subfolder is packed as an asset. Sorting makes the asset order independent of the
        // file system.
        var files = Directory.EnumerateFiles(folder, "*", options)
            .Select(f => Path.GetRelativePath(folder, f).Replace(Path.DirectorySeparatorChar, '/'))
            .Where(f => f != BundleSourceSettings.FileName)
            .Order(StringComparer.Ordinal)
            .ToList();

        // Keys must match a relative path exactly, case included, so a mistyped "icons/Hero.png"
        // fails here instead of its settings being ignored.
        foreach (string unknown in settings.Images.Keys.Where(k => !files.Contains(k)))
        {
            throw new PackageException($"{where}{BundleSourceSettings.FileName}: \"{unknown}\" is not an image of this folder");
        }

        foreach (string file in files)
        {
            byte[] bytes = File.ReadAllBytes(Path.Combine(folder, file));
            (string kind, string assetName) = BundleBuilder.Classify(Path.GetFileName(file));
            // Checked before anything is stored, so a file with a misleading extension stops the
            // build.
            CheckContent(where + file, kind, bytes);
            source.Entries[file] = bytes;
            if (kind == BundleAssetKinds.Texture)
            {
                source.AddImage(file, assetName, settings.Images.GetValueOrDefault(file), where);
            }
            else
            {
                source.AddAsset(new BundleAssetEntry { Name = assetName, Kind = kind, File = file }, where + file);
                if (kind is BundleAssetKinds.Template or BundleAssetKinds.Skeleton)
                {
                    source.m_ReferringFiles.Add((file, new UTF8Encoding(false).GetString(bytes)));
                }
            }
        }

        return source;
    }

    /// <summary>
    /// The other bundles named by the asset references of the templates and skeletons, sorted; each
    /// reference must name a bundle of the game and an asset in it.
    /// </summary>
    public IReadOnlyList<string> FindDependencies(IReadOnlyDictionary<string, BundleSource> bundles)
    {
        var found = new SortedSet<string>(StringComparer.Ordinal);
        foreach ((string entry, string json) in m_ReferringFiles)
        {
            string where = BundleBuilder.SourceFolder + Name + "/" + entry;
            foreach ((string bundle, string asset) in BundleBuilder.AssetReferences(json, where))
            {
                // Lower-cased to match the map's keys: "UI:Button" finds the bundle "ui".
                string target = bundle.ToLowerInvariant();
                if (!bundles.TryGetValue(target, out BundleSource? other))
                {
                    throw new PackageException($"{where}: asset \"{bundle}:{asset}\" names a bundle that the game does not have");
                }

                // An asset of any kind satisfies the reference; the kind is not compared.
                if (!other.Assets.Any(a => string.Equals(a.Name, asset, StringComparison.OrdinalIgnoreCase)))
                {
                    throw new PackageException($"{where}: asset \"{bundle}:{asset}\": the bundle {target} has no asset of that name");
                }

                // References into the bundle itself are checked like the others but not recorded,
                // as they would make it depend on itself and look like a circle.
                if (target != Name)
                {
                    found.Add(target);
                }
            }
        }

        return found.ToList();
    }

    /// <summary>
    /// Looks only at leading bytes of textures and audio; templates, skeletons and texts pass
    /// unchecked. Either image signature is accepted for any image extension, so a JPEG named .png
    /// passes.
    /// </summary>
    private static void CheckContent(string where, string kind, byte[] bytes)
    {
        if (kind == BundleAssetKinds.Texture && !(StartsWith(bytes, [0x89, (byte)'P', (byte)'N', (byte)'G']) || StartsWith(bytes, [0xFF, 0xD8, 0xFF])))
        {
            throw new PackageException($"{where}: not a PNG or JPEG file");
        }

        if (kind == BundleAssetKinds.Audio)
        {
            // An .mp3 may begin with an ID3 tag or directly with a frame, whose first 11 bits are
            // set: FF FB passes because FB & E0 is E0.
            string extension = Path.GetExtension(where).ToLowerInvariant();
            bool ok = extension switch
            {
                ".wav" => StartsWith(bytes, "RIFF"u8) && bytes.Length >= 12 && bytes.AsSpan(8, 4).SequenceEqual("WAVE"u8),
                ".ogg" => StartsWith(bytes, "OggS"u8),
                _ => StartsWith(bytes, "ID3"u8) || (bytes.Length >= 2 && bytes[0] == 0xFF && (bytes[1] & 0xE0) == 0xE0),
            };
            if (!ok)
            {
                throw new PackageException($"{where}: not a {extension.TrimStart('.').ToUpperInvariant()} file");
            }
        }
    }

    /// <summary>
    /// False when the file is shorter than the prefix, so an empty image or audio file is refused.
    /// </summary>
    private static bool StartsWith(byte[] bytes, ReadOnlySpan<byte> prefix) => bytes.AsSpan().StartsWith(prefix);

    private void AddImage(string file, string assetName, BundleSourceSettings.ImageSettings? settings, string where)
    {
        settings ??= new BundleSourceSettings.ImageSettings();
        AddAsset(new BundleAssetEntry { Name = assetName, Kind = BundleAssetKinds.Texture, File = file, Readable = settings.Readable }, where + file);
        // Without a sprite list, the image gets one sprite with the texture's own name and no
        // Rect. The shared name is allowed because the kinds differ.
        if (settings.Sprites is not { Count: > 0 } sprites)
        {
            AddAsset(new BundleAssetEntry { Name = assetName, Kind = BundleAssetKinds.Sprite, Texture = assetName, Pivot = settings.Pivot, PixelsPerUnit = settings.PixelsPerUnit }, where + file);
            return;
        }

        foreach (BundleSourceSettings.SpriteSettings sprite in sprites)
        {
            // A missing pivot passes, because the pattern matches only an array whose length is
            // not 2.
            if (string.IsNullOrEmpty(sprite.Name) || sprite.Rect is not { Length: 4 } || sprite.Pivot is { Length: not 2 })
            {
                throw new PackageException($"{where}{BundleSourceSettings.FileName}: each sprite of {file} needs a name and a rect of 4 numbers (and a pivot of 2, if given)");
            }

            // A sprite's own pivot wins over the image's, while pixels per unit always come from
            // the image.
            AddAsset(new BundleAssetEntry { Name = sprite.Name, Kind = BundleAssetKinds.Sprite, Texture = assetName, Rect = sprite.Rect, Pivot = sprite.Pivot ?? settings.Pivot, PixelsPerUnit = settings.PixelsPerUnit }, where + file);
        }
    }

    /// <summary>
    /// Names carry no subfolder or extension, so "a/Hero.png" and "b/hero.jpg" collide as textures,
    /// while "Hero.png" and "Hero.prefab.json" can share a bundle.
    /// </summary>
    private void AddAsset(BundleAssetEntry entry, string where)
    {
        if (Assets.Any(a => a.Kind == entry.Kind && string.Equals(a.Name, entry.Name, StringComparison.OrdinalIgnoreCase)))
        {
            throw new PackageException($"{where}: the bundle {Name} already has a {entry.Kind} named \"{entry.Name}\" (asset names are found without regard to case)");
        }

        Assets.Add(entry);
    }
}
