namespace Zeka.Engine.Input;

/// <summary>Feeds the pointer and touches of the platform into the engine at the start of each frame.</summary>
public interface IInputBackend
{
    void Poll(InputState state);
}
