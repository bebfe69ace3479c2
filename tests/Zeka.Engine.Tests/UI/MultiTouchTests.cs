/*
 * Checks that several fingers are tracked side by side and that a scroll view stays with the
 * finger that began the drag. The constructor gives the scene's world a finger backend, so a test
 * queues finger changes there and then steps the scene to have them read as one frame. The order
 * within a test matters, because each step moves the touch phases on.
 */
using System.Numerics;
using Zeka.Engine.Input;
using Zeka.Engine.UI;

namespace Zeka.Engine.Tests.UI;

public sealed class MultiTouchTests
{
    private readonly UiScene m_Scene = new(1000, 1000);
    private readonly FingerInputBackend m_Fingers = new();

    public MultiTouchTests()
    {
        m_Scene.World.InputBackend = m_Fingers;
    }

    /// <summary>
    /// Gives "id:phase" for each current touch, parted by spaces, or an empty string when there is
    /// none.
    /// </summary>
    private string Phases() =>
        string.Join(" ", m_Scene.World.Input.Touches.Select(t => $"{t.FingerId}:{t.Phase}"));

    [Fact]
    public void SeveralFingersGoThroughTheirPhasesSideBySide()
    {
        var seen = new List<string>();
        m_Fingers.Down(1, new Vector2(100, 100));
        m_Scene.Step();
        seen.Add(Phases());

        m_Fingers.Down(2, new Vector2(500, 500));
        m_Fingers.Move(1, new Vector2(120, 100));
        m_Scene.Step();
        seen.Add(Phases());

        m_Fingers.Up(1);
        m_Scene.Step();
        seen.Add(Phases());

        m_Fingers.Cancel(2);
        m_Scene.Step();
        seen.Add(Phases());
        // A step without changes shows that the canceled touch is reported for one frame only.
        m_Scene.Step();
        seen.Add(Phases());

        Assert.Equal(
            new[] { "1:Began", "1:Moved 2:Began", "1:Ended 2:Stationary", "2:Canceled", "" },
            seen);
    }

    [Fact]
    public void ASecondFingerDoesNotTakeTheScrollViewFromTheFirst()
    {
        RectTransform view = m_Scene.Box("view", 100, 100, 400, 400);
        m_Scene.Add<Image>(view);
        RectTransform content = m_Scene.Child("content", view);
        content.SizeDelta = new Vector2(400, 4000);
        ScrollRect scroll = m_Scene.Add<ScrollRect>(view);
        scroll.Content = content;
        scroll.Horizontal = false;
        // Without limits the content can follow the finger freely, so elastic or clamped movement
        // cannot distort the distance.
        scroll.MovementType = ScrollMovementType.Unrestricted;

        m_Fingers.Down(1, new Vector2(200, 200));
        m_Scene.Step();
        for (int y = 220; y <= 300; y += 20)
        {
            m_Fingers.Move(1, new Vector2(200, y));
            m_Scene.Step();
        }

        // Taken once the drag is under way, so any distance used up in starting it does not count
        // below.
        float byFirst = content.AnchoredPosition.Y;
        m_Fingers.Down(2, new Vector2(400, 400));
        m_Scene.Step();
        // Finger 2 moves 300 down while finger 1 moves 20 up in the same frame; only the 20 may
        // show in the content.
        m_Fingers.Move(2, new Vector2(400, 100));
        m_Fingers.Move(1, new Vector2(200, 320));
        m_Scene.Step();

        Assert.Equal(byFirst + 20f, content.AnchoredPosition.Y, 0.01f);
    }

    [Fact]
    public void FingerZeroIsTheMouseAndIsRefused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => m_Fingers.Down(0, Vector2.Zero));
    }
}
