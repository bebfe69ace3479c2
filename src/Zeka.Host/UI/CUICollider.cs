using Zeka.Engine.Scene;
using Zeka.Engine.UI;

namespace Zeka.Host.UI;

/// <summary>An invisible graphic: it draws nothing, while its rect still catches touches as a raycast target.</summary>
public class CUICollider : Graphic
{
    private SceneObject? m_CachedSceneObject;
    private Transform? m_CachedTransform;

    public SceneObject cachedSceneObject => m_CachedSceneObject ??= SceneObject;

    public Transform cachedTransform => m_CachedTransform ??= Transform;

    protected override void Draw(UiDrawContext context)
    {
    }
}
