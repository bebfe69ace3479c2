namespace Zeka.Scripting;

/// <summary>
/// A module loader that <c>require</c> consults. It gets the module name in <paramref name="fileName"/>
/// and may replace it: the final value becomes the chunk name of the loaded script. Returns the chunk's
/// bytes, or null when it has no such module (the next loader is tried).
/// </summary>
public delegate byte[]? CustomLoader(ref string fileName);
