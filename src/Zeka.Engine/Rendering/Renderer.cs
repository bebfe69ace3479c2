using Zeka.Engine.Scene;

namespace Zeka.Engine.Rendering;

/// <summary>
/// Something drawn in the world pass, through the main camera, sorted by sorting layer and then
/// sorting order (lower first, so higher orders cover lower ones); equal keys keep hierarchy order.
/// Renderers share <see cref="SharedMaterial"/> until <see cref="Material"/> is read, which gives the
/// renderer its own copy.
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material? m_SharedMaterial;
    private bool m_OwnsMaterial;

    public virtual string SortingLayerName { get; set; } = SortingLayer.Default;

    public virtual int SortingOrder { get; set; }

    /// <summary>The position of <see cref="SortingLayerName"/> among the layers.</summary>
    public int SortingLayerValue => SortingLayer.GetLayerValueFromName(SortingLayerName);

    /// <summary>The material drawn with, shared with whatever else holds it; null draws with the UI default.</summary>
    public Material? SharedMaterial
    {
        get => m_SharedMaterial;
        set
        {
            m_SharedMaterial = value;
            m_OwnsMaterial = false;
        }
    }

    /// <summary>This renderer's own material: on first read a copy of the shared one (or a new default) replaces it.</summary>
    public Material Material
    {
        get
        {
            if (!m_OwnsMaterial || m_SharedMaterial is null)
            {
                m_SharedMaterial = m_SharedMaterial is null ? new Material(ShaderLibrary.FindOrDefault(null)) : new Material(m_SharedMaterial);
                m_OwnsMaterial = true;
            }

            return m_SharedMaterial;
        }
        set
        {
            m_SharedMaterial = value;
            m_OwnsMaterial = value is not null;
        }
    }

    /// <summary>Draws this renderer; called by the world pass for active, enabled renderers.</summary>
    protected internal abstract void Draw(WorldDrawContext context);

    protected internal override void Awake() => WorldRenderPass.EnsureIn(World);
}
