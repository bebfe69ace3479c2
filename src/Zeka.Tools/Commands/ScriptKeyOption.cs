using Zeka.Formats;
using Zeka.Tools.Cli;

namespace Zeka.Tools.Commands;

/// <summary>The "--key K" option shared by the script commands; without it, the player's script key.</summary>
internal static class ScriptKeyOption
{
    public const string Name = "key";

    /// <summary>The key given on the command line, or the default; a key that is not 8 bytes is a usage error.</summary>
    public static string Read(CommandArguments arguments)
    {
        string key = arguments.Option(Name) ?? DesHexCodec.DefaultScriptKey;
        try
        {
            DesHexCodec.KeyBytes(key);
        }
        catch (ArgumentException e)
        {
            throw new UsageException("--key: " + ToolErrorText.Reason(e));
        }

        return key;
    }
}
