namespace Zeka.Engine.Tweening;

/// <summary>What a text tween shows in place of the characters it has not reached yet.</summary>
public enum ScrambleMode
{
    /// <summary>Nothing: the old text shows through until it is overwritten.</summary>
    None = 0,

    /// <summary>Random letters of both cases and digits.</summary>
    All = 1,

    Uppercase = 2,

    Lowercase = 3,

    Numerals = 4,

    /// <summary>Characters of the caller's own set (one character shows it everywhere, as " " shows spaces).</summary>
    Custom = 5,
}
