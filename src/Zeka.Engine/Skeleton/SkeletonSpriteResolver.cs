using Zeka.Engine.Rendering;

namespace Zeka.Engine.Skeleton;

/// <summary>Finds the sprite a skeleton's attachment names (by its name in the skeleton's bundle); null when there is none.</summary>
public delegate Sprite? SkeletonSpriteResolver(string spriteName);
