using System.Globalization;
using System.Text;

namespace Zeka.Engine.Net;

/// <summary>
/// Form fields for a <see cref="LegacyWebRequest"/>: sent as a URL-encoded POST body, in the order
/// they were added, with the content type that says so.
/// </summary>
public sealed class WebForm
{
    public const string ContentType = "application/x-www-form-urlencoded";

    private readonly List<KeyValuePair<string, string>> m_Fields = new();

    /// <summary>The fields in the order they were added; a name may repeat.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Fields => m_Fields;

    public void AddField(string fieldName, string value)
    {
        ArgumentNullException.ThrowIfNull(fieldName);
        ArgumentNullException.ThrowIfNull(value);
        m_Fields.Add(new KeyValuePair<string, string>(fieldName, value));
    }

    public void AddField(string fieldName, int value) => AddField(fieldName, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>The body: name=value pairs joined by '&amp;', each part percent-encoded from UTF-8.</summary>
    public byte[] Encode()
    {
        var body = new StringBuilder();
        foreach (KeyValuePair<string, string> field in m_Fields)
        {
            if (body.Length > 0)
            {
                body.Append('&');
            }

            body.Append(Uri.EscapeDataString(field.Key)).Append('=').Append(Uri.EscapeDataString(field.Value));
        }

        return Encoding.ASCII.GetBytes(body.ToString());
    }
}
