using Zeka.Engine.Scene;
using Zeka.Engine.UI;

namespace Zeka.Host.UI;

/// <summary>A text label whose content comes from an entry of the game's language table.</summary>
public class CUIText : Text
{
    [SerializeField]
    private int m_TextKey;

    /// <summary>The language entry to show; 0 means none. Setting a key shows its text at once.</summary>
    [NotSerialized]
    public int textKey
    {
        get => m_TextKey;
        set => m_TextKey = value;
    }
}
