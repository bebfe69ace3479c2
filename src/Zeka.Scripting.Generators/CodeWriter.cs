/*
 * Collects generated source in a buffer: Line indents non-empty text by four spaces a level and
 * ends it with '\n', while Open and Close, called in pairs, move the level.
 */
using System.Text;

namespace Zeka.Scripting.Generators;

/// <summary>Indented source text.</summary>
internal sealed class CodeWriter
{
    private readonly StringBuilder m_Text = new();
    private int m_Indent;

    public void Line(string text = "")
    {
        if (text.Length > 0)
        {
            m_Text.Append(' ', m_Indent * 4);
        }

        m_Text.Append(text).Append('\n');
    }

    public void Open()
    {
        Line("{");
        m_Indent++;
    }

    public void Close()
    {
        m_Indent--;
        Line("}");
    }

    public override string ToString() => m_Text.ToString();
}
