namespace Zeka.Player.Inspector;

/// <summary>The inspector's pages, in the order of their tabs.</summary>
public enum InspectorTab
{
    Scene,
    Log,
    Tweens,
    Bundles,
    Pools,
    Sounds,
}
