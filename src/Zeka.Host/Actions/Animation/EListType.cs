namespace Zeka.Host.Actions.Animation;

/// <summary>How a whole animation configuration runs.</summary>
public enum EListType
{
    /// <summary>The top-level items run one after another, once; the end is reported to the script.</summary>
    Sequence = 0,

    /// <summary>The action of the first item that yields one repeats until the component is destroyed; no end is reported.</summary>
    RepeatForever = 1,
}
