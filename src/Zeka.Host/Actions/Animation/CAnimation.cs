namespace Zeka.Host.Actions.Animation;

/// <summary>One animation configuration of a <see cref="CCombinationAnimation"/>, as the designer set it.</summary>
[Serializable]
public sealed class CAnimation
{
    public EListType listType;

    /// <summary>The top-level items, in order.</summary>
    public CAnimationItem[] cAnimationItems = [];
}
