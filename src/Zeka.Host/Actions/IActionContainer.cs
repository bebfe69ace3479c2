namespace Zeka.Host.Actions;

/// <summary>An action that combines others; only these are accepted by <see cref="CActionMgr.RunAction"/>.</summary>
public interface IActionContainer : IAction
{
}
