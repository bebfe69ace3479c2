using System.Globalization;

namespace Zeka.Host.Boot;

internal sealed partial class CommitPlan
{
    /// <summary>
    /// Set the data-root entry at <see cref="Path"/> aside (as "aside/" + <see cref="AsideName"/>),
    /// or put the staged file at <see cref="Path"/> in place.
    /// </summary>
    public readonly record struct Step(bool IsAside, string AsideName, string Path)
    {
        public static Step Aside(int index, string path) => new(true, index.ToString(CultureInfo.InvariantCulture), path);

        public static Step Put(string path) => new(false, string.Empty, path);
    }
}
