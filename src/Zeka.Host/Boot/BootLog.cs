using Zeka.Formats;

namespace Zeka.Host.Boot;

/// <summary>Log helpers of the boot: texts from files and servers are quoted so that they cannot forge log lines.</summary>
internal static class BootLog
{
    public const string ErrorPrefix = "CGamePreparedMgr Error : ";

    /// <summary>The text with control characters written as \uXXXX and cut to a readable length.</summary>
    public static string Quote(string? text) => QuotedText.Of(text);
}
