namespace Zeka.Engine.Tweening.Values;

/// <summary>A tween that its runner takes back once it is dropped and hands out again.</summary>
internal interface IRecycledTween
{
    /// <summary>Lets go of the target and callbacks; handles kept from before see a new version.</summary>
    void Release();
}
