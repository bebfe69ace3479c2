/*
 * Encrypts a tree of scripts into a second tree with the same relative names. Run resolves and
 * compares the two folders, takes the complete list from FindScripts, then encrypts file by file,
 * counting failures instead of stopping at the first. The exit code reports success only if the
 * listing and every file succeeded.
 */
using System.Text;
using Zeka.Formats;
using Zeka.Tools.Cli;

namespace Zeka.Tools.Commands;

/// <summary>
/// "zeka encrypt SRC_DIR OUT_DIR [--key K]": writes every .lua file below SRC_DIR to the same
/// relative name below OUT_DIR as an encrypted script file (upper-case hex of the DES ciphertext,
/// nothing else).
/// </summary>
internal sealed class EncryptCommand : IToolCommand
{
    private const string ScriptExtension = ".lua";

    /// <summary>
    /// Follows the usual file system behaviour: names differing only in case are the same file on
    /// Windows and macOS, but not elsewhere.
    /// </summary>
    private static readonly StringComparison s_PathComparison =
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    public string Name => "encrypt";

    public string Synopsis => "SRC_DIR OUT_DIR [--key K]";

    public string Summary => "write every .lua file below SRC_DIR into OUT_DIR as an encrypted script file";

    public int Run(IReadOnlyList<string> args, ToolConsole console)
    {
        CommandArguments arguments = CommandArguments.Parse(args, [ScriptKeyOption.Name]);
        arguments.ExpectPositionals(2);
        string key = ScriptKeyOption.Read(arguments);
        // Both paths are made absolute and lose a trailing separator, so "src" and "./src/"
        // compare equal below.
        string source = Path.TrimEndingDirectorySeparator(Path.GetFullPath(arguments.Positionals[0]));
        string output = Path.TrimEndingDirectorySeparator(Path.GetFullPath(arguments.Positionals[1]));

        if (string.Equals(source, output, s_PathComparison))
        {
            throw new UsageException("OUT_DIR must differ from SRC_DIR, or the sources would be overwritten");
        }

        if (!Directory.Exists(source))
        {
            console.Error.WriteLine($"zeka encrypt: source folder not found: {arguments.Positionals[0]}");
            return ExitCodes.Failure;
        }

        List<string> scripts;
        try
        {
            // The list is built completely inside this call, so an error deep in the tree is
            // caught here, before any file is written.
            scripts = FindScripts(source, output);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            console.Error.WriteLine("zeka encrypt: " + ToolErrorText.Cannot("list", arguments.Positionals[0], e));
            return ExitCodes.Failure;
        }

        int failures = 0;
        foreach (string script in scripts)
        {
            string relative = Path.GetRelativePath(source, script);
            try
            {
                string target = Path.Combine(output, relative);
                // Subfolders are created as needed; creating one that exists does nothing.
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                string hex = DesHexCodec.Encrypt(File.ReadAllBytes(script), key);
                File.WriteAllText(target, hex, Encoding.ASCII);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                console.Error.WriteLine("zeka encrypt: " + ToolErrorText.Cannot("encrypt", relative, e));
                // The loop goes on, so one unreadable script does not keep the others from being
                // written.
                failures++;
            }
        }

        // With 10 scripts and 2 failures this prints "encrypted 8 of 10" and returns 1; a folder
        // without scripts prints "0 of 0" and returns 0.
        console.Out.WriteLine($"encrypted {scripts.Count - failures} of {scripts.Count} .lua files into {output}");
        return failures == 0 ? ExitCodes.Success : ExitCodes.Failure;
    }

    private static List<string> FindScripts(string source, string output)
    {
        var options = new EnumerationOptions
        {
            RecurseSubdirectories = true,
            // Report unreadable folders instead of silently leaving scripts out; keep dot-files too.
            IgnoreInaccessible = false,
            AttributesToSkip = 0,
        };
        // The separator keeps the exclusion to the output folder itself: for output "/g/out",
        // "/g/out/a.lua" is left out but "/g/out2/a.lua" is kept.
        string outputPrefix = output + Path.DirectorySeparatorChar;

        // Listed in full before writing, so files written into an OUT_DIR inside SRC_DIR are never read back.
        return Directory.EnumerateFiles(source, "*", options)
            .Where(path => path.EndsWith(ScriptExtension, StringComparison.Ordinal))
            .Where(path => !path.StartsWith(outputPrefix, s_PathComparison))
            .Order(StringComparer.Ordinal)
            .ToList();
    }
}
