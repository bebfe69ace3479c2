/*
 * Builds animation configurations as nested calls: Config holds the list type and the top items,
 * Group nests further items, and Leaf describes a single animation with its point and timing.
 */
using System.Numerics;
using Zeka.Engine.Scene;
using Zeka.Host.Actions.Animation;

namespace Zeka.Host.Tests.Actions;

/// <summary>Short builders of animation configurations for tests.</summary>
internal static class AnimationItems
{
    public static CAnimation Config(EListType listType, params CAnimationItem[] items) => new() { listType = listType, cAnimationItems = items };

    public static CAnimationItem Leaf(EAnimType type, Vector3 point, float time, float delay = 0f, int repeatNum = 0, SceneObject? target = null) =>
        new() { itemType = type, targetPoint = point, time = time, delayTime = delay, repeatNum = repeatNum, target = target };

    /// <summary>
    /// Passes a repeat count of 0, so callers can list the children straight after the type.
    /// </summary>
    public static CAnimationItem Group(EAnimType type, params CAnimationItem[] children) => Group(type, 0, children);

    public static CAnimationItem Group(EAnimType type, int repeatNum, params CAnimationItem[] children) =>
        new() { itemType = type, repeatNum = repeatNum, cAnimationItems = children };
}
