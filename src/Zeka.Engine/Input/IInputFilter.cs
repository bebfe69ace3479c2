namespace Zeka.Engine.Input;

/// <summary>Something drawn over the game (a debug overlay) that may take input before the game sees it.</summary>
public interface IInputFilter
{
    /// <summary>True takes the event: it is not applied to the frame's input and no game code sees it.</summary>
    bool Takes(in InputEvent inputEvent);
}
