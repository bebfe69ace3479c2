using System.Numerics;

namespace Zeka.Engine.Input;

/// <summary>What the input state remembers of one finger between frames.</summary>
internal sealed class TouchTrack
{
    public TouchTrack(int fingerId)
    {
        FingerId = fingerId;
    }

    public int FingerId { get; set; }

    public Vector2 Position { get; set; }

    public Vector2 FramePosition { get; set; }

    public bool Down { get; set; }

    public bool DownAtFrameStart { get; set; }

    public bool BeganThisFrame { get; set; }

    public bool Canceled { get; set; }

    /// <summary>Began and ended inside one frame: shown as began, its end is shown in the next frame.</summary>
    public bool EndPending { get; set; }
}
