using System.Globalization;
using System.Text;

namespace Zeka.Formats;

/// <summary>Texts from files and servers as they go into messages: control characters written as \uXXXX, cut to a readable length, so that they cannot forge log lines.</summary>
public static class QuotedText
{
    public const int MaxLength = 200;

    public static string Of(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }

        var builder = new StringBuilder(Math.Min(text.Length, MaxLength) + 8);
        foreach (char c in text.Length > MaxLength ? text[..MaxLength] : text)
        {
            if (char.IsControl(c))
            {
                builder.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
            }
            else
            {
                builder.Append(c);
            }
        }

        if (text.Length > MaxLength)
        {
            builder.Append('…');
        }

        return builder.ToString();
    }
}
