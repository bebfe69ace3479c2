using System.Text;

namespace Zeka.Engine.Assets;

/// <summary>A text or binary file from a bundle or from the built-in resources.</summary>
public sealed class TextAsset
{
    private string? m_Text;

    public TextAsset(string name, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        Name = name ?? string.Empty;
        Bytes = bytes;
    }

    public string Name { get; }

    public byte[] Bytes { get; }

    /// <summary>The bytes as UTF-8, without a leading byte-order mark.</summary>
    public string Text => m_Text ??= new UTF8Encoding(false).GetString(Bytes).TrimStart('\uFEFF');

    public override string ToString() => $"{Name} (TextAsset)";
}
