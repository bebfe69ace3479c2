using Zeka.Engine.Scene;

namespace Zeka.Engine.Audio;

/// <summary>The ears of the world: 3D sources fade and pan by where it sits. The newest enabled one hears.</summary>
public sealed class AudioListener : Behaviour
{
    protected internal override void OnEnable() => World.Audio.AddListener(this);

    protected internal override void OnDisable() => World.Audio.RemoveListener(this);
}
