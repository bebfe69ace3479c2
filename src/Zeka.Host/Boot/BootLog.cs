using System.Text;

namespace Zeka.Host.Boot;

/// <summary>Log helpers of the boot: texts from files and servers are quoted so that they cannot forge log lines.</summary>
internal static class BootLog
{
    public const string ErrorPrefix = "CGamePreparedMgr Error : ";

    private const int MaxQuoted = 200;

    /// <summary>The text with control characters written as \uXXXX and cut to a readable length.</summary>
    public static string Quote(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }

        var builder = new StringBuilder(Math.Min(text.Length, MaxQuoted) + 8);
        foreach (char c in text.Length > MaxQuoted ? text[..MaxQuoted] : text)
        {
            if (char.IsControl(c))
            {
                builder.Append("\\u").Append(((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
            }
            else
            {
                builder.Append(c);
            }
        }

        if (text.Length > MaxQuoted)
        {
            builder.Append('…');
        }

        return builder.ToString();
    }
}
