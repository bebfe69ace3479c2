/*
 * Carries the text Dropdown puts in its caption and list rows, and an image it puts only in the
 * caption.
 */
using Zeka.Engine.Rendering;

namespace Zeka.Engine.UI;

/// <summary>One option of a dropdown: its text and an optional image.</summary>
[Serializable]
public sealed class DropdownOptionData
{
    private string m_Text = string.Empty;

    public DropdownOptionData()
    {
    }

    public DropdownOptionData(string text)
    {
        Text = text;
    }

    public DropdownOptionData(Sprite image)
    {
        Image = image;
    }

    public DropdownOptionData(string text, Sprite? image)
    {
        Text = text;
        Image = image;
    }

    public string Text
    {
        get => m_Text;
        // Null becomes empty here, also for the constructors, which assign through this property.
        set => m_Text = value ?? string.Empty;
    }

    public Sprite? Image { get; set; }
}
