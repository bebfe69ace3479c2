namespace Zeka.Engine.Assets;

/// <summary>
/// Turns the asset references of scene files (<c>{"asset": "bundle:name"}</c>) into objects. A world is given
/// one by whoever owns the bundles; without it, asset members are left unset with a warning.
/// </summary>
public interface IAssetResolver
{
    /// <summary>The asset <paramref name="name"/> of the bundle <paramref name="bundle"/> as a <paramref name="type"/>, or null if there is none.</summary>
    object? Resolve(string bundle, string name, Type type);
}
