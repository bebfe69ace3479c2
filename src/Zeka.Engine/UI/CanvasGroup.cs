using Zeka.Engine.Scene;

namespace Zeka.Engine.UI;

/// <summary>
/// Fades and gates a subtree of the UI. Alpha multiplies down the tree; interactable and
/// blocks-raycasts must hold for every group above an object. A group with
/// <see cref="IgnoreParentGroups"/> stops the groups above it from counting. A disabled group counts as absent.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float m_Alpha = 1f;

    public float Alpha
    {
        get => m_Alpha;
        set => m_Alpha = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    public bool IgnoreParentGroups { get; set; }

    /// <summary>The product of the alphas of the groups on the object and above it.</summary>
    public static float GetEffectiveAlpha(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        float alpha = 1f;
        for (SceneObject? o = obj; o is not null; o = o.Parent)
        {
            CanvasGroup? group = CountingGroupOn(o);
            if (group is null)
            {
                continue;
            }

            alpha *= group.Alpha;
            if (group.IgnoreParentGroups)
            {
                break;
            }
        }

        return alpha;
    }

    /// <summary>False when a group on the object or above it is not interactable.</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        for (SceneObject? o = obj; o is not null; o = o.Parent)
        {
            CanvasGroup? group = CountingGroupOn(o);
            if (group is null)
            {
                continue;
            }

            if (!group.Interactable)
            {
                return false;
            }

            if (group.IgnoreParentGroups)
            {
                break;
            }
        }

        return true;
    }

    /// <summary>False when a group on the object or above it lets raycasts through.</summary>
    public static bool AllowsRaycasts(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        for (SceneObject? o = obj; o is not null; o = o.Parent)
        {
            CanvasGroup? group = CountingGroupOn(o);
            if (group is null)
            {
                continue;
            }

            if (!group.BlocksRaycasts)
            {
                return false;
            }

            if (group.IgnoreParentGroups)
            {
                break;
            }
        }

        return true;
    }

    /// <summary>The enabled group on this object, if any (one group per object counts).</summary>
    internal static CanvasGroup? CountingGroupOn(SceneObject obj)
    {
        // By index: a foreach over the read-only list would allocate its enumerator.
        IReadOnlyList<Component> components = obj.Components;
        for (int ci = 0; ci < components.Count; ci++)
        {
            Component c = components[ci];
            if (c is CanvasGroup group && group.Enabled && !group.IsDestroyed)
            {
                return group;
            }
        }

        return null;
    }
}
