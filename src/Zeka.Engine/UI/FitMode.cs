namespace Zeka.Engine.UI;

/// <summary>What a content-size fitter sizes an axis to.</summary>
public enum FitMode
{
    /// <summary>The axis is left alone.</summary>
    Unconstrained = 0,

    /// <summary>The smallest size of the content; taken as its preferred size here.</summary>
    MinSize = 1,

    PreferredSize = 2,
}
