namespace Zeka.Engine.Tweening;

/// <summary>
/// The defaults that a world's new tweens start with, and how much the library logs. Each world has
/// its own (<see cref="Tweens.Settings"/>); changing one affects tweens made afterwards.
/// </summary>
public sealed class TweenSettings
{
    private Ease m_DefaultEase = EaseCurves.DefaultEase;

    /// <summary>The ease of new tweens and of <see cref="Ease.Unset"/>; sequences start linear whatever this says.</summary>
    public Ease DefaultEase
    {
        get => m_DefaultEase;
        set => m_DefaultEase = value == Ease.Unset || !EaseCurves.IsDefined(value) ? EaseCurves.DefaultEase : value;
    }

    public bool DefaultAutoKill { get; set; } = true;

    public AutoPlay DefaultAutoPlay { get; set; } = AutoPlay.All;

    public UpdateType DefaultUpdateType { get; set; } = UpdateType.Normal;

    /// <summary>With true, new tweens run on unscaled time.</summary>
    public bool DefaultTimeScaleIndependent { get; set; }

    public LogBehaviour LogBehaviour { get; set; } = LogBehaviour.Default;

    /// <summary>Back to the library's defaults.</summary>
    public void Reset()
    {
        m_DefaultEase = EaseCurves.DefaultEase;
        DefaultAutoKill = true;
        DefaultAutoPlay = AutoPlay.All;
        DefaultUpdateType = UpdateType.Normal;
        DefaultTimeScaleIndependent = false;
        LogBehaviour = LogBehaviour.Default;
    }
}
