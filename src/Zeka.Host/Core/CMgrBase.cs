using Zeka.Engine.Scene;

namespace Zeka.Host.Core;

/// <summary>
/// Base of the managers that live as components: each gets a node of its own under the
/// persistent root "MgrRoot", so that it survives scene changes and can be found by name.
/// </summary>
public abstract class CMgrBase : Behaviour
{
    private static SceneObject? m_Root;

    /// <summary>Makes a node named <paramref name="name"/> under "MgrRoot" with a new <typeparamref name="T"/> on it.</summary>
    protected static T CreateNode<T>(string name) where T : Component, new()
    {
        World world = World.Current;
        // A root left in another world (each test makes its own) is as good as gone.
        if (m_Root == null || m_Root.World != world)
        {
            m_Root = new SceneObject("MgrRoot", world, null);
            SceneObject.KeepAcrossScenes(m_Root);
        }

        var node = new SceneObject(name, world, null);
        node.Transform.SetParent(m_Root.Transform, true);
        return node.AddComponent<T>();
    }

    /// <summary>
    /// The accessor of a component manager: the stored manager while its node is alive, otherwise
    /// a new, uninitialised one on a new node named <paramref name="name"/>.
    /// </summary>
    protected static T GetOrCreateNode<T>(ref T? instance, string name) where T : Component, new()
    {
        if (instance == null || instance.World != World.Current)
        {
            instance = CreateNode<T>(name);
        }

        return instance;
    }
}
