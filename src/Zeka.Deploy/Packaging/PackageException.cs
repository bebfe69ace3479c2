namespace Zeka.Deploy.Packaging;

/// <summary>A game folder or output folder that cannot be packaged as asked; the message says why.</summary>
public sealed class PackageException(string message) : Exception(message);
