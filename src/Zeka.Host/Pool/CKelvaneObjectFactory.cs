using Zeka.Engine.Assets;
using Zeka.Engine.Scene;

namespace Zeka.Host.Pool;

/// <summary>Makes the objects of a scene-object pool: clones of a template object, or builds of a bundle template.</summary>
public sealed class CKelvaneObjectFactory : IObjectFactory<SceneObject>
{
    private SceneObject? m_Template;
    private SceneTemplate? m_SceneTemplate;

    public CKelvaneObjectFactory(SceneObject obj)
    {
        m_Template = obj;
    }

    /// <summary>A factory that builds a template loaded from a bundle (its first root object).</summary>
    public CKelvaneObjectFactory(SceneTemplate template)
    {
        m_SceneTemplate = template;
    }

    /// <summary>A new copy without a parent, with the template's active state.</summary>
    public SceneObject Create()
    {
        if (m_SceneTemplate is not null)
        {
            return m_SceneTemplate.Instantiate() ?? throw new InvalidOperationException($"the template {m_SceneTemplate.Source} has no object to make");
        }

        if (!EngineObject.IsAlive(m_Template))
        {
            throw new InvalidOperationException("the pool's template object is gone");
        }

        return SceneObject.Instantiate(m_Template);
    }

    public void Clear()
    {
        m_Template = null;
        m_SceneTemplate = null;
    }
}
