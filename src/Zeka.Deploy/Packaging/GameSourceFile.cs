namespace Zeka.Deploy.Packaging;

/// <summary>One file of a game folder: its path in the package ("/" separators), where it lies, and whether it is a script to encrypt.</summary>
public sealed record GameSourceFile(string RelativePath, string FullPath, bool IsScript);
