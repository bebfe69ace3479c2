using Zeka.Engine.Scene;
using Zeka.Engine.UI;
using Zeka.Host.Script;

namespace Zeka.Host.UI;

/// <summary>A text label whose content comes from an entry of the game's language table.</summary>
/// <remarks>
/// The key is consumed by a refresh: afterwards <see cref="textKey"/> reads 0 and the label keeps
/// its text until a new key is set. There is no editor mode here, so setting a key always refreshes.
/// </remarks>
public class CUIText : Text
{
    [SerializeField]
    private int m_TextKey;

    /// <summary>The language entry to show; 0 means none. Setting a key shows its text at once.</summary>
    [NotSerialized]
    public int textKey
    {
        get => m_TextKey;
        set
        {
            m_TextKey = value;
            Refresh();
        }
    }

    protected override void Start()
    {
        base.Start();
        Refresh();
    }

    private void Refresh()
    {
        if (m_TextKey == 0)
        {
            return;
        }

        Content = CLuaBridge.GetLanguage(m_TextKey);
        m_TextKey = 0;
    }
}
