namespace Zeka.Deploy.Packaging;

/// <summary>A file has been written: <paramref name="Done"/> of <paramref name="Total"/>, the last one at <paramref name="Path"/>.</summary>
public readonly record struct PackProgress(int Done, int Total, string Path);
