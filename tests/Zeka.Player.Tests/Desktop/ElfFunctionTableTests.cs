/*
 * Reads function addresses out of the shipped Linux raylib library and checks that damaged input
 * gives an empty table instead of an exception. The same set of wanted names goes into each read.
 */
using Zeka.Player.Desktop;

namespace Zeka.Player.Tests.Desktop;

public sealed class ElfFunctionTableTests
{
    /// <summary>
    /// The last name is in no library here, which shows that a missing function is left out of the
    /// result.
    /// </summary>
    private static readonly HashSet<string> s_Names = new(StringComparer.Ordinal) { GlfwCallbackSetters.MouseButton, "InitWindow", "NoSuchFunction" };

    [Fact]
    public void TheShippedLibraryListsItsHiddenWindowFunctionsAndBrokenFilesListNothing()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        byte[] library = File.ReadAllBytes(path);

        Dictionary<string, ulong> found = ElfFunctionTable.Read(library, s_Names);
        Assert.Equal(new[] { "InitWindow", GlfwCallbackSetters.MouseButton }, found.Keys.Order(StringComparer.Ordinal));
        Assert.NotEqual(found["InitWindow"], found[GlfwCallbackSetters.MouseButton]);

        // Both cuts keep the 64-byte ELF header, so the reader gets past the file's signature and
        // has to cope with tables that lie beyond the data.
        Assert.Empty(ElfFunctionTable.Read(library[..4096], s_Names));
        Assert.Empty(ElfFunctionTable.Read(library[..100], s_Names));
        Assert.Empty(ElfFunctionTable.Read("not an ELF file at all, only some text"u8.ToArray(), s_Names));
        // Damages a copy; the two bytes are the header's section count, which becomes 65535.
        byte[] badSections = (byte[])library.Clone();
        badSections[0x3C] = 0xFF; // far more section headers than the file holds
        badSections[0x3D] = 0xFF;
        Assert.Empty(ElfFunctionTable.Read(badSections, s_Names));
    }
}
