/*
 * Puts an object reference inside a serializable struct, where a filled copy must be stored back
 * into its owner.
 */
using Zeka.Engine.Scene;

namespace Zeka.Engine.Tests.Assets.Fixtures;

[Serializable]
public struct Pair
{
    public int Number;

    public SceneObject? Ref;
}
