using Zeka.Engine.Rendering;

namespace Zeka.Engine.Skeleton;

/// <summary>A run of a skeleton mesh's triangle list that draws with one texture (null: plain white).</summary>
public readonly record struct SkeletonSubmesh(Texture2D? Texture, int FirstIndex, int IndexCount);
