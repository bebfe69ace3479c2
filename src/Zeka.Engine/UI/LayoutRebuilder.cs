using Zeka.Engine.Scene;

namespace Zeka.Engine.UI;

/// <summary>Lays out rects now rather than in the frame's after-update step.</summary>
public static class LayoutRebuilder
{
    // Reused so that the per-frame layout allocates nothing; a rebuild inside a rebuild gets its own.
    [ThreadStatic]
    private static List<LayoutController>? s_Buffer;

    /// <summary>
    /// Sizes and places everything under <paramref name="layoutRoot"/> at once: widths first (parents
    /// before children), then heights, since a wrapped label's height follows its width.
    /// </summary>
    public static void ForceRebuildLayoutImmediate(RectTransform layoutRoot)
    {
        ArgumentNullException.ThrowIfNull(layoutRoot);
        List<LayoutController> controllers = s_Buffer ?? new List<LayoutController>();
        s_Buffer = null;
        try
        {
            Rebuild(layoutRoot, controllers);
        }
        finally
        {
            controllers.Clear();
            s_Buffer = controllers;
        }
    }

    private static void Rebuild(RectTransform layoutRoot, List<LayoutController> controllers)
    {
        Collect(layoutRoot, controllers);
        int frame = layoutRoot.SceneObject.World.Time.FrameCount;
        for (int axis = 0; axis < 2; axis++)
        {
            // Children's fitters first so that a group sees their new sizes, then the groups top down.
            for (int i = controllers.Count - 1; i >= 0; i--)
            {
                if (controllers[i] is ContentSizeFitter)
                {
                    controllers[i].Apply(axis);
                }
            }

            foreach (LayoutController controller in controllers)
            {
                if (controller is not ContentSizeFitter)
                {
                    controller.Apply(axis);
                }
            }
        }

        foreach (LayoutController controller in controllers)
        {
            controller.LaidOutFrame = frame;
        }
    }

    /// <summary>Marks a rect for layout: here layout runs every frame, so this rebuilds at once.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect) => ForceRebuildLayoutImmediate(LayoutRootOf(rect));

    /// <summary>The top-most rect of the chain of layout groups above a rect (the rect itself without one).</summary>
    internal static RectTransform LayoutRootOf(RectTransform rect)
    {
        RectTransform root = rect;
        for (Transform? t = rect.Parent; t is RectTransform parent; t = parent.Parent)
        {
            if (parent.SceneObject.GetComponent<LayoutGroup>() is not { IsActiveAndEnabled: true })
            {
                break;
            }

            root = parent;
        }

        return root;
    }

    private static void Collect(RectTransform rect, List<LayoutController> results)
    {
        if (!rect.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        // By index: a foreach over the read-only list would allocate its enumerator.
        IReadOnlyList<Component> components = rect.SceneObject.Components;
        for (int ci = 0; ci < components.Count; ci++)
        {
            Component c = components[ci];
            if (c is LayoutController { IsActiveAndEnabled: true } controller)
            {
                results.Add(controller);
            }
        }

        // By index: a foreach over the read-only list would allocate its enumerator.
        IReadOnlyList<Transform> children = rect.Children;
        for (int ti = 0; ti < children.Count; ti++)
        {
            Transform child = children[ti];
            if (child is RectTransform childRect)
            {
                Collect(childRect, results);
            }
        }
    }
}
