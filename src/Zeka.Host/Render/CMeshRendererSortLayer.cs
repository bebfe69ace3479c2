using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;

namespace Zeka.Host.Render;

/// <summary>Gives the mesh renderer on its object a sorting layer and an order from its height on the screen.</summary>
public class CMeshRendererSortLayer : Behaviour
{
    public string sortLayer = "Normal";

    private MeshRenderer? m_Renderer;
    private int m_BaseDeltaOrder;

    protected override void OnEnable()
    {
        if (m_Renderer is null)
        {
            m_Renderer = GetComponent<MeshRenderer>();
            if (m_Renderer is null)
            {
                return;
            }

            m_BaseDeltaOrder = ScreenSortOrder.BaseDeltaOrder(World.Screen.Width, World.Screen.Height);
        }

        m_Renderer.SortingLayerName = sortLayer;
        m_Renderer.SortingOrder = ScreenSortOrder.Order(m_BaseDeltaOrder, Transform.Position.Y);
    }
}
