namespace Zeka.Engine.Tweening;

/// <summary>How much the tweening library writes to the engine log.</summary>
public enum LogBehaviour
{
    /// <summary>Warnings and errors.</summary>
    Default = 0,

    /// <summary>Also an information line for each tween stopped because its target was destroyed.</summary>
    Verbose = 1,

    /// <summary>Errors only (a callback or a target that threw).</summary>
    ErrorsOnly = 2,
}
