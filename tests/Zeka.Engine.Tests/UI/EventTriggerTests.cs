/*
 * Checks that an EventTrigger calls listeners by event kind, in the order the pointer events
 * occur, and that a throwing listener does not stop the next one. A click and a drag sent through
 * one UiScene fill a single log.
 */
using Zeka.Engine.UI;

namespace Zeka.Engine.Tests.UI;

public sealed class EventTriggerTests
{
    private readonly UiScene m_Scene = new(1000, 1000);

    [Fact]
    public void EntriesAreCalledForTheirOwnKindsInOrder()
    {
        RectTransform rect = m_Scene.Box("pad", 100, 100, 200, 200);
        m_Scene.Add<Image>(rect);
        EventTrigger trigger = m_Scene.Add<EventTrigger>(rect);
        var log = new List<string>();
        trigger.AddListener(EventTriggerType.PointerUp, _ => log.Add("up"));
        trigger.AddListener(EventTriggerType.PointerClick, _ => throw new InvalidOperationException("broken listener"));
        trigger.AddListener(EventTriggerType.PointerClick, _ => log.Add("click"));
        trigger.AddListener(EventTriggerType.BeginDrag, _ => log.Add("begin"));
        trigger.AddListener(EventTriggerType.EndDrag, _ => log.Add("end"));

        m_Scene.Click(150, 150);
        // This drag of 40 units adds begin, up and end, but no second click.
        m_Scene.Mouse(150, 150, true);
        m_Scene.Mouse(190, 150, true);
        m_Scene.Mouse(190, 150, false);

        Assert.Equal(new[] { "up", "click", "begin", "up", "end" }, log);
        // Five listeners make four entries because both PointerClick listeners share one.
        Assert.Equal(4, trigger.Triggers.Count);
    }
}
