using Zeka.Engine.Scene;

namespace Zeka.Host.Pool;

/// <summary>Makes the objects of a scene-object pool: copies of its template, without a parent, with the template's active state.</summary>
public sealed class CKelvaneObjectFactory : IObjectFactory<SceneObject>
{
    private SceneObject? m_Template;

    public CKelvaneObjectFactory(SceneObject obj)
    {
        m_Template = obj;
    }

    public SceneObject Create()
    {
        SceneObject template = m_Template ?? throw new InvalidOperationException("The pool's template was cleared.");
        return SceneObject.Instantiate(template);
    }

    public void Clear() => m_Template = null;
}
