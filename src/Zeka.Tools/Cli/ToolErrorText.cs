namespace Zeka.Tools.Cli;

/// <summary>Why a file operation failed, in the tool's words rather than the runtime's exception text.</summary>
internal static class ToolErrorText
{
    /// <summary>"cannot read a.lua: permission denied."</summary>
    public static string Cannot(string action, string path, Exception e) => $"cannot {action} {path}: {Reason(e)}.";

    public static string Reason(Exception e) => e switch
    {
        FileNotFoundException => "the file does not exist",
        DirectoryNotFoundException => "a folder on its path does not exist",
        UnauthorizedAccessException => "permission denied",
        PathTooLongException => "the path is too long",
        // The system's own report of a failed read or write; our readers' and the cipher's texts are sentences already.
        IOException => "the system reports \"" + FirstLine(e.Message) + "\"",
        // Without the runtime's " (Parameter 'name')".
        ArgumentException a when a.ParamName is not null => FirstLine(a.Message.Replace($" (Parameter '{a.ParamName}')", string.Empty, StringComparison.Ordinal)),
        _ => FirstLine(e.Message),
    };

    private static string FirstLine(string message)
    {
        int end = message.IndexOfAny(['\r', '\n']);
        return (end < 0 ? message : message[..end]).TrimEnd('.', ' ');
    }
}
