namespace Zeka.Engine.Skeleton;

/// <summary>The part of a bone's local transform that a timeline keys.</summary>
public enum BoneProperty
{
    Position = 0,
    Rotation = 1,
    Scale = 2,
}
