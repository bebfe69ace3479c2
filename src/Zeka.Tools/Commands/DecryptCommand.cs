/*
 * Decrypts one script file to standard output. The arguments and key are checked first, then the
 * file is read and decrypted as a whole, and only a complete result is written. Expected failures
 * become a message on standard error and exit code 1.
 */
using System.Security.Cryptography;
using Zeka.Formats;
using Zeka.Tools.Cli;

namespace Zeka.Tools.Commands;

/// <summary>"zeka decrypt FILE [--key K]": prints the plaintext of an encrypted script file, byte for byte.</summary>
internal sealed class DecryptCommand : IToolCommand
{
    public string Name => "decrypt";

    public string Synopsis => "FILE [--key K]";

    public string Summary => "print the plaintext of an encrypted script file";

    public int Run(IReadOnlyList<string> args, ToolConsole console)
    {
        CommandArguments arguments = CommandArguments.Parse(args, [ScriptKeyOption.Name]);
        arguments.ExpectPositionals(1);
        // A malformed key is a usage error, thrown before the file is looked at.
        string key = ScriptKeyOption.Read(arguments);
        string file = arguments.Positionals[0];

        if (!File.Exists(file))
        {
            console.Error.WriteLine($"zeka decrypt: file not found: {file}");
            return ExitCodes.Failure;
        }

        byte[] plaintext;
        try
        {
            // Read as text, as the player's script loader reads it.
            plaintext = DesHexCodec.Decrypt(File.ReadAllText(file), key);
        }
        catch (Exception e) when (e is FormatException or CryptographicException or IOException or UnauthorizedAccessException)
        {
            console.Error.WriteLine("zeka decrypt: " + ToolErrorText.Cannot("decrypt", file, e));
            return ExitCodes.Failure;
        }

        // Nothing is written until decryption has succeeded, so a failed run leaves no partial
        // script in redirected output.
        console.Output.Write(plaintext);
        console.Output.Flush();
        return ExitCodes.Success;
    }
}
