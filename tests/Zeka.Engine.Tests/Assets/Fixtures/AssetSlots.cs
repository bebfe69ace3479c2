using Zeka.Engine.Assets;
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;

namespace Zeka.Engine.Tests.Assets.Fixtures;

/// <summary>A component with a member of each asset kind a template can refer to.</summary>
public sealed class AssetSlots : Component
{
    public Sprite? Icon;

    public EncodedAudioClip? Clip;

    public SceneTemplate? Item;

    public TextAsset? Notes;
}
