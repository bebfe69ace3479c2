using Zeka.Engine.Scene;

namespace Zeka.Engine.Tests.Assets.Fixtures;

/// <summary>Shaped like a persistent listener: a target object and a method name, plus runtime state that is not data.</summary>
[Serializable]
public sealed class Call
{
    private readonly List<string> m_RuntimeLog = new();

    public SceneObject? Target;

    public string Method = string.Empty;

    [NonSerialized]
    public int Invocations;

    public List<string> RuntimeLog => m_RuntimeLog;
}
