using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;

namespace Zeka.Host.Boot;

/// <summary>
/// Every move of a hot-update commit, worked out before the first one: for each staged file, in
/// list order, the old entries in its way are set aside first (an old file where the new file
/// needs a folder, an old folder where the new file goes, the old file it replaces), then the file
/// is put in place. Each step can tell from the disk whether it was done, so the plan can be run
/// forwards or backwards again from wherever a run stopped.
/// </summary>
internal sealed partial class CommitPlan
{
    public const string FileName = "plan.txt";

    private const char Separator = '|';
    private const string AsideKind = "aside";
    private const string PutKind = "put";

    private CommitPlan(IReadOnlyList<Step> steps) => Steps = steps;

    public IReadOnlyList<Step> Steps { get; }

    /// <summary>How many staged files the plan puts in place.</summary>
    public int PutCount => Steps.Count(step => !step.IsAside);

    /// <summary>
    /// Plans the moves of <paramref name="staged"/> from <paramref name="filesFolder"/> into
    /// <paramref name="dataRoot"/>. An old entry in the way may only be set aside when the new list
    /// (<paramref name="listed"/>) does not name it or anything in it; a staged file that is missing
    /// is refused too, since the list would then describe a file the data root does not hold.
    /// </summary>
    public static bool TryMake(string dataRoot, string filesFolder, IReadOnlyCollection<string> listed, IEnumerable<string> staged, [NotNullWhen(true)] out CommitPlan? plan, out string error)
    {
        plan = null;
        var listedPaths = new HashSet<string>(listed, StringComparer.Ordinal);
        var steps = new List<Step>();
        var aside = new HashSet<string>(StringComparer.Ordinal);
        foreach (string path in staged.Distinct(StringComparer.Ordinal))
        {
            if (!File.Exists(filesFolder + path))
            {
                error = "the downloaded " + path + " is missing from the stage";
                return false;
            }

            // An old file where the new file needs one of its folders.
            for (int slash = path.IndexOf('/'); slash >= 0; slash = path.IndexOf('/', slash + 1))
            {
                string folder = path[..slash];
                if (File.Exists(dataRoot + folder))
                {
                    if (listedPaths.Contains(folder))
                    {
                        error = "the old file " + folder + " is in the way of " + path + " but the new list keeps it";
                        return false;
                    }

                    if (aside.Add(folder))
                    {
                        steps.Add(Step.Aside(steps.Count, folder));
                    }

                    break;
                }
            }

            string target = dataRoot + path;
            if (Directory.Exists(target))
            {
                // An old folder where the new file goes: it may hold nothing that the new list names.
                foreach (string file in Directory.EnumerateFiles(target, "*", SearchOption.AllDirectories))
                {
                    string inside = path + "/" + Path.GetRelativePath(target, file).Replace('\\', '/');
                    if (listedPaths.Contains(inside))
                    {
                        error = "the old folder " + path + " is in the way of the new file but the new list keeps " + inside;
                        return false;
                    }
                }

                steps.Add(Step.Aside(steps.Count, path));
            }
            else if (File.Exists(target))
            {
                // The file being replaced, kept until the commit is through so that a failure can undo it.
                steps.Add(Step.Aside(steps.Count, path));
            }

            steps.Add(Step.Put(path));
        }

        plan = new CommitPlan(steps);
        error = string.Empty;
        return true;
    }

    /// <summary>Reads a plan written by <see cref="ToBytes"/>; a damaged one raises <see cref="IOException"/>.</summary>
    public static CommitPlan Read(byte[] bytes)
    {
        var steps = new List<Step>();
        foreach (string line in Encoding.UTF8.GetString(bytes).Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] fields = line.Split(Separator, 3);
            if (fields is [AsideKind, string name, string asidePath] && int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out _))
            {
                steps.Add(new Step(true, name, asidePath));
            }
            else if (line.StartsWith(PutKind + Separator, StringComparison.Ordinal))
            {
                steps.Add(Step.Put(line[(PutKind.Length + 1)..]));
            }
            else
            {
                throw new IOException("the hot-update commit plan is damaged at \"" + BootLog.Quote(line) + "\"");
            }
        }

        return new CommitPlan(steps);
    }

    /// <summary>One step a line: "aside|name|path" or "put|path" (list paths hold neither "|" nor line breaks).</summary>
    public byte[] ToBytes()
    {
        var text = new StringBuilder();
        foreach (Step step in Steps)
        {
            text.Append(step.IsAside ? AsideKind + Separator + step.AsideName + Separator : PutKind + Separator).Append(step.Path).Append('\n');
        }

        return new UTF8Encoding(false).GetBytes(text.ToString());
    }
}
