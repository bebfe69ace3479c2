using Zeka.Formats;

namespace Zeka.Deploy.Packaging;

/// <summary>
/// Builds an output folder beside its final place and moves it there only when complete, so an
/// interrupted pack never leaves a half-written content or update folder. An existing folder is
/// replaced only when it is empty or holds nothing but what an earlier pack or release wrote;
/// anything else might be someone's files.
/// </summary>
public sealed class StagedOutputFolder : IDisposable
{
    private static readonly string[] s_ToolFiles = [FileList.FileName, GameSource.VersionFileName, UpdateControlFile.FileName];

    private bool m_Committed;

    public StagedOutputFolder(string target)
    {
        Target = Path.TrimEndingDirectorySeparator(Path.GetFullPath(target));
        EnsureReplaceable(Target);
        string parent = Path.GetDirectoryName(Target)
            ?? throw new PackageException($"{Target} is a root folder; choose a folder below it");
        Directory.CreateDirectory(parent);
        Staging = Path.Combine(parent, SiblingPrefix(Target) + "staging-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Staging);
    }

    /// <summary>Where the finished folder goes.</summary>
    public string Target { get; }

    /// <summary>Where the files are written until <see cref="Commit"/>.</summary>
    public string Staging { get; }

    /// <summary>The name start of the temporary folders kept beside <paramref name="target"/>.</summary>
    public static string SiblingPrefix(string target) =>
        "." + Path.GetFileName(Path.TrimEndingDirectorySeparator(target)) + ".zeka-";

    /// <summary>Moves the staged folder into place, replacing the earlier output.</summary>
    public void Commit()
    {
        EnsureReplaceable(Target);
        string? previous = null;
        if (Directory.Exists(Target))
        {
            previous = Path.Combine(Path.GetDirectoryName(Target)!, SiblingPrefix(Target) + "old-" + Guid.NewGuid().ToString("N"));
            Directory.Move(Target, previous);
        }

        try
        {
            Directory.Move(Staging, Target);
        }
        catch
        {
            if (previous is not null)
            {
                Directory.Move(previous, Target);
            }

            throw;
        }

        m_Committed = true;
        if (previous is not null)
        {
            Directory.Delete(previous, recursive: true);
        }
    }

    public void Dispose()
    {
        if (!m_Committed && Directory.Exists(Staging))
        {
            try
            {
                Directory.Delete(Staging, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Leaving a temporary folder behind is better than hiding the error that got us here.
            }
        }
    }

    private static void EnsureReplaceable(string target)
    {
        if (File.Exists(target))
        {
            throw new PackageException($"{target} is a file; the output must be a folder");
        }

        if (!Directory.Exists(target))
        {
            return;
        }

        string[] present = Directory.GetFiles(target, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(target, f).Replace('\\', '/'))
            .ToArray();
        if (present.Length == 0)
        {
            return;
        }

        var written = new HashSet<string>(s_ToolFiles, StringComparer.Ordinal);
        string listPath = Path.Combine(target, FileList.FileName);
        if (File.Exists(listPath))
        {
            // Ours only when every line is a file line: a list written by Format has no other kind.
            if (FileList.TryRead(File.ReadAllText(listPath), out FileList list, out _) && list.Refused.Count == 0 && list.Lines.Count == list.Entries.Count)
            {
                written.UnionWith(list.Entries.Select(e => e.Path));
            }
            else
            {
                written.Clear();
            }
        }

        string? stranger = present.FirstOrDefault(p => !written.Contains(p));
        if (stranger is not null || !File.Exists(listPath))
        {
            throw new PackageException(
                $"{target} is not empty and was not written by zeka pack or release (it holds {stranger ?? present[0]}); " +
                "choose a new or empty folder so that nothing of yours is replaced");
        }
    }
}
