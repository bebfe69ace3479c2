/*
 * Packs bundles in passes: Build scans each subfolder into a BundleSource, then asks each source
 * for its dependencies, refuses circles, and only then zips. The passes cannot be merged, because
 * a reference can be checked only after the bundle it names has been scanned. BundleSource calls
 * back into Classify and AssetReferences, so asset kinds and the form of a reference are decided
 * here. Results stay in memory as byte arrays, and a source that breaks a rule ends the whole
 * build with a PackageException.
 */
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Zeka.Formats;

namespace Zeka.Deploy.Packaging;

/// <summary>
/// Builds the bundle files of a game from its bundles/NAME/ source folders (docs/bundles.md): one
/// bundle per folder, named in lower case, with the dependencies found in its templates' and
/// skeletons' asset references, and the manifest bundle listing them all. Output is byte-for-byte
/// the same for the same sources, so an unchanged bundle keeps its digest in files.txt.
/// </summary>
public static class BundleBuilder
{
    /// <summary>
    /// The trailing slash lets error messages append a folder name directly; Build trims it before
    /// making the disk path.
    /// </summary>
    public const string SourceFolder = "bundles/";

    /// <summary>
    /// Kept in lower case because Classify compares the suffixes with a lower-cased file name.
    /// </summary>
    private const string TemplateSuffix = ".prefab.json";
    private const string SkeletonSuffix = ".skeleton.json";

    /// <summary>
    /// Lower case with the leading dot, the form IsImage and IsAudio compare after lower-casing the
    /// extension.
    /// </summary>
    private static readonly string[] s_ImageExtensions = [".png", ".jpg", ".jpeg"];
    private static readonly string[] s_AudioExtensions = [".wav", ".ogg", ".mp3"];

    // Zip entries carry a time; a fixed one keeps the bundle's bytes independent of when it was built.
    private static readonly DateTimeOffset s_EntryTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>Bundle file name to file bytes, the manifest bundle last; empty when the game has no bundles/ folder.</summary>
    public static IReadOnlyList<KeyValuePair<string, byte[]>> Build(string gameFolder)
    {
        string root = Path.Combine(gameFolder, SourceFolder.TrimEnd('/'));
        if (!Directory.Exists(root))
        {
            return [];
        }

        // Sorted by ordinal name, so the order in which the file system lists folders does not
        // reach the output.
        var sources = new SortedDictionary<string, BundleSource>(StringComparer.Ordinal);
        foreach (string folder in Directory.EnumerateDirectories(root))
        {
            string name = Path.GetFileName(folder).ToLowerInvariant();
            if (name == BundleIndex.ManifestBundleName.ToLowerInvariant() || name.Length == 0)
            {
                throw new PackageException($"{SourceFolder}{Path.GetFileName(folder)}: that name is kept for the manifest bundle");
            }

            // On a case-sensitive file system "UI" and "ui" can both exist; both become "ui", and
            // the second is refused here.
            if (!sources.TryAdd(name, BundleSource.Scan(name, folder)))
            {
                throw new PackageException($"{SourceFolder}: two folders are both the bundle \"{name}\" (bundle names are lower case)");
            }
        }

        // A loose file belongs to no bundle, so it stops the build instead of being left out
        // unnoticed.
        foreach (string file in Directory.EnumerateFiles(root))
        {
            throw new PackageException($"{SourceFolder}{Path.GetFileName(file)}: only folders (one per bundle) belong in {SourceFolder}");
        }

        // Needs the finished sources map: FindDependencies looks into the asset lists of other
        // bundles, including ones later in the order.
        var dependencies = new SortedDictionary<string, IReadOnlyList<string>>(StringComparer.Ordinal);
        foreach (BundleSource source in sources.Values)
        {
            dependencies[source.Name] = source.FindDependencies(sources);
        }

        RejectCycles(dependencies);

        var files = new List<KeyValuePair<string, byte[]>>();
        foreach (BundleSource source in sources.Values)
        {
            // The index inside each bundle lists direct dependencies only, not the dependencies of
            // those.
            files.Add(new(source.Name, Zip(new BundleIndex { Name = source.Name, Assets = source.Assets, Dependencies = dependencies[source.Name] }, source.Entries)));
        }

        files.Add(new(BundleIndex.ManifestBundleName, ManifestBundle(dependencies)));
        return files;
    }

    /// <summary>The manifest bundle's file for these bundles and their direct dependencies.</summary>
    public static byte[] ManifestBundle(IReadOnlyDictionary<string, IReadOnlyList<string>> dependencies)
    {
        byte[] manifest = Encoding.UTF8.GetBytes(BundleManifestFile.Format(dependencies));
        var manifestIndex = new BundleIndex
        {
            Name = BundleIndex.ManifestBundleName,
            Assets = [new BundleAssetEntry { Name = BundleIndex.ManifestAssetName, Kind = BundleAssetKinds.Manifest, File = BundleManifestFile.EntryName }],
        };
        return Zip(manifestIndex, new Dictionary<string, byte[]>(StringComparer.Ordinal) { [BundleManifestFile.EntryName] = manifest });
    }

    /// <summary>Writes a bundle file: bundle.json first, then the entries in name order.</summary>
    public static byte[] Zip(BundleIndex index, IReadOnlyDictionary<string, byte[]> entries)
    {
        using var memory = new MemoryStream();
        // The inner using must end before ToArray: a zip's central directory is written on
        // dispose, and bytes taken earlier would not be a readable archive. leaveOpen keeps the
        // memory stream usable afterwards.
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            Add(zip, BundleIndex.EntryName, Encoding.UTF8.GetBytes(index.Format()));
            // Sorting here keeps the bytes stable even when a caller passes an unordered
            // dictionary, as ManifestBundle does.
            foreach (KeyValuePair<string, byte[]> entry in entries.OrderBy(e => e.Key, StringComparer.Ordinal))
            {
                Add(zip, entry.Key, entry.Value);
            }
        }

        return memory.ToArray();
    }

    internal static bool IsImage(string file) => s_ImageExtensions.Contains(Path.GetExtension(file).ToLowerInvariant());

    internal static bool IsAudio(string file) => s_AudioExtensions.Contains(Path.GetExtension(file).ToLowerInvariant());

    /// <summary>The asset kind and name of a source file, by its ending.</summary>
    internal static (string Kind, string Name) Classify(string fileName)
    {
        // The longer endings are tested first, since ".prefab.json" would otherwise fall through
        // to a plain text asset. "Hero.prefab.json" gives a template "Hero", "Hero.png" a texture
        // "Hero" and "Hero.json" a text "Hero". The name is cut from the original, so its case
        // survives.
        string lower = fileName.ToLowerInvariant();
        if (lower.EndsWith(TemplateSuffix, StringComparison.Ordinal))
        {
            return (BundleAssetKinds.Template, fileName[..^TemplateSuffix.Length]);
        }

        if (lower.EndsWith(SkeletonSuffix, StringComparison.Ordinal))
        {
            return (BundleAssetKinds.Skeleton, fileName[..^SkeletonSuffix.Length]);
        }

        string kind = IsImage(fileName) ? BundleAssetKinds.Texture : IsAudio(fileName) ? BundleAssetKinds.Audio : BundleAssetKinds.Text;
        return (kind, Path.GetFileNameWithoutExtension(fileName));
    }

    /// <summary>Every "bundle:name" of an "asset" member anywhere in a JSON text.</summary>
    internal static IEnumerable<(string Bundle, string Name)> AssetReferences(string json, string where)
    {
        JsonDocument document;
        try
        {
            // Comments and trailing commas are accepted, so hand-edited templates may contain
            // them.
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            throw new PackageException($"{where}: not valid JSON: {ex.Message}");
        }

        using (document)
        {
            // The list is filled before the document is disposed, because its elements cannot be
            // read after that. A reference used twice appears twice.
            var found = new List<(string, string)>();
            Walk(document.RootElement, found);
            return found;
        }
    }

    /// <summary>
    /// Goes down through objects and arrays at any depth, adding matches in document order.
    /// </summary>
    private static void Walk(JsonElement element, List<(string, string)> found)
    {
        if (element.ValueKind == JsonValueKind.Object)
        {
            foreach (JsonProperty property in element.EnumerateObject())
            {
                // An "asset" member that is not a string takes the other branch and is searched
                // like any other value.
                if (property.Name == "asset" && property.Value.ValueKind == JsonValueKind.String)
                {
                    string text = property.Value.GetString()!;
                    int colon = text.IndexOf(':', StringComparison.Ordinal);
                    // Both sides of the first colon must be non-empty: "ui:Button" gives ("ui",
                    // "Button") and "ui:a:b" gives ("ui", "a:b"), while "Button", ":Button" and
                    // "ui:" are passed over without an error.
                    if (colon > 0 && colon < text.Length - 1)
                    {
                        found.Add((text[..colon], text[(colon + 1)..]));
                    }
                }
                else
                {
                    Walk(property.Value, found);
                }
            }
        }
        else if (element.ValueKind == JsonValueKind.Array)
        {
            foreach (JsonElement item in element.EnumerateArray())
            {
                Walk(item, found);
            }
        }
    }

    private static void Add(ZipArchive zip, string name, byte[] bytes)
    {
        // Images and compressed audio do not shrink; storing them keeps opening cheap.
        CompressionLevel level = IsImage(name) || name.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase) || name.EndsWith(".mp3", StringComparison.OrdinalIgnoreCase)
            ? CompressionLevel.NoCompression
            : CompressionLevel.Optimal;
        // Wav and text entries are compressed; only the kinds tested above are stored as they are.
        ZipArchiveEntry entry = zip.CreateEntry(name, level);
        // Must be set before Open: in create mode, an entry's time can no longer be changed once
        // writing has begun.
        entry.LastWriteTime = s_EntryTime;
        using Stream stream = entry.Open();
        stream.Write(bytes);
    }

    /// <summary>
    /// Depth-first search. The path list holds the bundles being visited, from the starting one
    /// down, and the done set those whose dependencies have all proved free of circles.
    /// </summary>
    private static void RejectCycles(SortedDictionary<string, IReadOnlyList<string>> dependencies)
    {
        var done = new HashSet<string>(StringComparer.Ordinal);
        var path = new List<string>();
        foreach (string name in dependencies.Keys)
        {
            Visit(name);
        }

        void Visit(string name)
        {
            if (done.Contains(name))
            {
                return;
            }

            int at = path.IndexOf(name);
            // Meeting a name still on the path closes a circle. With a → b → c → b the path is a,
            // b, c and b is found at 1, so the message shows "b -> c -> b" and leaves out a, which
            // only leads there.
            if (at >= 0)
            {
                throw new PackageException($"bundles depend on each other in a circle: {string.Join(" -> ", path.Skip(at).Append(name))}");
            }

            path.Add(name);
            // The lookup cannot miss, since FindDependencies returns only names that are keys of
            // the sources map.
            foreach (string dependency in dependencies[name])
            {
                Visit(dependency);
            }

            // Taken off the path before being marked done, so two bundles sharing a dependency are
            // not mistaken for a circle.
            path.RemoveAt(path.Count - 1);
            done.Add(name);
        }
    }
}
