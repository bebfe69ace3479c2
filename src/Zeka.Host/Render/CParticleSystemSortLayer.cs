using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;

namespace Zeka.Host.Render;

/// <summary>
/// Gives the particle renderer on its object a sorting layer and an order from its height on the
/// screen, plus <see cref="extraAdditionLayer"/>; with <see cref="isUpdateSortLayer"/> it refreshes the
/// order every <see cref="maxUpdateFrameCount"/> frames while the effect moves.
/// </summary>
public class CParticleSystemSortLayer : Behaviour
{
    public string sortLayer = "Normal";

    public int extraAdditionLayer;

    public bool isUpdateSortLayer;

    public int maxUpdateFrameCount = 5;

    private ParticleSystemRenderer? m_ParticleSystemRenderer;
    private int m_BaseDeltaOrder;
    private int m_frameCount;

    protected override void OnEnable()
    {
        if (m_ParticleSystemRenderer is null)
        {
            m_ParticleSystemRenderer = GetComponent<ParticleSystemRenderer>();
            if (m_ParticleSystemRenderer is null)
            {
                return;
            }

            m_BaseDeltaOrder = ScreenSortOrder.BaseDeltaOrder(World.Screen.Width, World.Screen.Height);
        }

        m_ParticleSystemRenderer.SortingLayerName = sortLayer;
        ApplyOrder();
        m_frameCount = 0;
    }

    protected override void Update()
    {
        if (!isUpdateSortLayer || m_ParticleSystemRenderer is null)
        {
            return;
        }

        m_frameCount++;
        if (m_frameCount >= maxUpdateFrameCount)
        {
            ApplyOrder();
            m_frameCount = 0;
        }
    }

    private void ApplyOrder() =>
        m_ParticleSystemRenderer!.SortingOrder = ScreenSortOrder.Order(m_BaseDeltaOrder, Transform.Position.Y, extraAdditionLayer);
}
