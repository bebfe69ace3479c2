namespace Zeka.Host.Script.Contracts;

/// <summary>Told when a finite enter or exit animation of a combination animation has ended.</summary>
public interface ILuaCombinationAnimation
{
    void enterCall();

    void exitCall();
}
