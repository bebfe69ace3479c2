using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Engine.UI;
using Zeka.Engine.UI.Events;

namespace Zeka.Player.Placeholder;

/// <summary>The placeholder screen's one behaviour: counts the clicks of a button and shows "Clicks: N" in a label.</summary>
public sealed class ClickCounter : Behaviour
{
    private readonly UIAction m_OnClick;

    public ClickCounter()
    {
        m_OnClick = Click;
    }

    public Button? Button { get; set; }

    public Text? Label { get; set; }

    /// <summary>Clicks counted since the scene started.</summary>
    public int Count { get; private set; }

    public void Click()
    {
        Count++;
        Show();
    }

    protected override void OnEnable()
    {
        if (Button is null)
        {
            EngineLog.Error($"ClickCounter on {Name} has no button to count.");
        }
        else
        {
            Button.OnClick.AddListener(m_OnClick);
        }

        if (Label is null)
        {
            EngineLog.Error($"ClickCounter on {Name} has no label to write to.");
        }

        Show();
    }

    protected override void OnDisable() => Button?.OnClick.RemoveListener(m_OnClick);

    private void Show()
    {
        if (Label is not null)
        {
            Label.Content = "Clicks: " + Count;
        }
    }
}
