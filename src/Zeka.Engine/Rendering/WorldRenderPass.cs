/*
 * Every Render builds its draw list anew. Collect walks the active part of the tree from each root
 * into m_Renderers, and the result is numbered and sorted into m_Sorted. The renderers then draw
 * themselves through one shared WorldDrawContext, whose Begin must run first because it sets the
 * camera and screen values that Draw relies on.
 */
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;

namespace Zeka.Engine.Rendering;

/// <summary>
/// Draws the world's active, enabled renderers through the main camera, before the UI: by sorting layer,
/// then sorting order, then hierarchy order. Without a camera nothing is drawn. A renderer that fails
/// is logged and the rest still draw.
/// </summary>
public sealed class WorldRenderPass : IRenderPass
{
    /// <summary>Before the UI canvases.</summary>
    public const int DefaultOrder = 0;

    private readonly List<Renderer> m_Renderers = new();
    private readonly List<(Renderer Renderer, int Index)> m_Sorted = new();
    private readonly RepeatedErrorLog m_Errors = new();
    private WorldDrawContext? m_Context;

    public int Order => DefaultOrder;

    /// <summary>The renderers in the order the last render drew them.</summary>
    public IReadOnlyList<(Renderer Renderer, int Index)> LastDrawn => m_Sorted;

    public static void EnsureIn(World world)
    {
        // The lookup makes repeated calls harmless: a world that already has this pass keeps it.
        if (world.GetRenderPass<WorldRenderPass>() is null)
        {
            world.AddRenderPass(new WorldRenderPass());
        }
    }

    public void Render(World world, IRenderBackend backend)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(backend);
        // Cleared before the camera check, so LastDrawn is empty after a render without a camera
        // instead of showing the previous one.
        m_Sorted.Clear();
        Camera? camera = Camera.ForWorld(world);
        if (camera is null)
        {
            return;
        }

        // The context is tied to one backend, so it is replaced only when another is passed in;
        // otherwise its grown vertex buffer is reused.
        if (m_Context is null || !ReferenceEquals(m_Context.Backend, backend))
        {
            m_Context = new WorldDrawContext(backend);
        }

        m_Context.Begin(camera, world.Screen);
        m_Renderers.Clear();
        IReadOnlyList<SceneObject> roots = world.RootObjects;
        for (int i = 0; i < roots.Count; i++)
        {
            Collect(roots[i]);
        }

        for (int i = 0; i < m_Renderers.Count; i++)
        {
            // The index records the position in the tree walk. List.Sort is not stable, so the
            // comparison needs it to keep equal renderers in hierarchy order.
            m_Sorted.Add((m_Renderers[i], i));
        }

        m_Sorted.Sort(static (a, b) =>
        {
            // The layer outranks the order: layer 0 with order 5 is drawn before layer 1 with
            // order 0.
            int c = a.Renderer.SortingLayerValue.CompareTo(b.Renderer.SortingLayerValue);
            if (c == 0)
            {
                c = a.Renderer.SortingOrder.CompareTo(b.Renderer.SortingOrder);
            }

            return c != 0 ? c : a.Index.CompareTo(b.Index);
        });

        foreach ((Renderer renderer, _) in m_Sorted)
        {
            backend.SetMaterial(renderer.SharedMaterial);
            try
            {
                renderer.Draw(m_Context);
            }
            catch (Exception ex)
            {
                m_Errors.Report(renderer, $"Drawing {renderer.GetType().Name} on {renderer.Name} failed", ex, world.Time.UnscaledTimeAsDouble);
            }
        }

        // Leaves no material set, so later drawing on this backend does not inherit the last
        // renderer's.
        backend.SetMaterial(null);
        m_Errors.Flush(world.Time.UnscaledTimeAsDouble);
    }

    private void Collect(SceneObject obj)
    {
        // Skips the whole subtree, since nothing below an inactive object can be active in
        // hierarchy.
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Renderer { IsActiveAndEnabled: true } r)
            {
                m_Renderers.Add(r);
            }
        }

        IReadOnlyList<Transform> children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Collect(children[i].SceneObject);
        }
    }
}
