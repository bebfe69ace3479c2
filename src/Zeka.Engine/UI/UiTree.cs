using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;

namespace Zeka.Engine.UI;

/// <summary>Walks the scene tree in UI draw order: depth first, parents before children, siblings in order.</summary>
internal static class UiTree
{
    /// <summary>The enabled canvases with no canvas above them, on active objects, in hierarchy order.</summary>
    public static void CollectRootCanvases(World world, List<Canvas> results)
    {
        results.Clear();
        IReadOnlyList<SceneObject> roots = world.RootObjects;
        for (int i = 0; i < roots.Count; i++)
        {
            VisitForCanvas(roots[i], results);
        }
    }

    /// <summary>The canvas's active, enabled graphics in draw order, with their canvas-group alpha and raycast blocking.</summary>
    public static void CollectGraphics(Canvas canvas, List<UiGraphicEntry> results)
    {
        results.Clear();
        SceneObject start = canvas.SceneObject;
        SceneObject? above = start.Parent;
        float alpha = above is null ? 1f : CanvasGroup.GetEffectiveAlpha(above);
        bool blocks = above is null || CanvasGroup.AllowsRaycasts(above);
        VisitForGraphics(start, alpha, blocks, RectMask.ClipAbove(start), true, results);
    }

    private static void VisitForCanvas(SceneObject obj, List<Canvas> results)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        Canvas? canvas = obj.GetComponent<Canvas>();
        if (canvas is not null)
        {
            // A disabled root canvas hides its whole tree, nested canvases included.
            if (canvas.Enabled)
            {
                results.Add(canvas);
            }

            return;
        }

        // By index: a foreach over the read-only list would allocate its enumerator.
        IReadOnlyList<Transform> children = obj.Transform.Children;
        for (int ti = 0; ti < children.Count; ti++)
        {
            Transform child = children[ti];
            VisitForCanvas(child.SceneObject, results);
        }
    }

    private static void VisitForGraphics(SceneObject obj, float alpha, bool blocks, Rect? clip, bool isRoot, List<UiGraphicEntry> results)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        if (!isRoot && obj.GetComponent<Canvas>() is { Enabled: false })
        {
            return;
        }

        CanvasGroup? group = CanvasGroup.CountingGroupOn(obj);
        if (group is not null)
        {
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
            blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
        }

        if (obj.GetComponent<RectMask>() is { IsActiveAndEnabled: true } mask)
        {
            clip = RectMask.Intersect(clip, mask.WorldRect);
        }

        // By index: a foreach over the read-only list would allocate its enumerator.
        IReadOnlyList<Component> components = obj.Components;
        for (int ci = 0; ci < components.Count; ci++)
        {
            Component c = components[ci];
            if (c is Graphic graphic && graphic.IsActiveAndEnabled)
            {
                results.Add(new UiGraphicEntry(graphic, alpha, blocks, clip));
            }
        }

        // By index: a foreach over the read-only list would allocate its enumerator.
        IReadOnlyList<Transform> children = obj.Transform.Children;
        for (int ti = 0; ti < children.Count; ti++)
        {
            Transform child = children[ti];
            VisitForGraphics(child.SceneObject, alpha, blocks, clip, false, results);
        }
    }
}
