using System.Numerics;

namespace Zeka.Engine.Skeleton;

/// <summary>A bone of a posed skeleton: its current local values and its transform in skeleton space.</summary>
public sealed class PosedBone
{
    internal PosedBone(BoneData data, PosedBone? parent)
    {
        Data = data;
        Parent = parent;
        SetToSetup();
    }

    public BoneData Data { get; }

    public PosedBone? Parent { get; }

    public string Name => Data.Name;

    public float X { get; set; }

    public float Y { get; set; }

    /// <summary>Local rotation in degrees, counter-clockwise (y up).</summary>
    public float Rotation { get; set; }

    public float ScaleX { get; set; }

    public float ScaleY { get; set; }

    /// <summary>Bone space to skeleton space, as of the last <see cref="SkeletonPose.UpdateWorld"/>.</summary>
    public Matrix3x2 World { get; private set; } = Matrix3x2.Identity;

    /// <summary>The bone's origin in skeleton space.</summary>
    public Vector2 WorldPosition => World.Translation;

    /// <summary>The direction of the bone's x axis in skeleton space, in degrees.</summary>
    public float WorldRotation => MathF.Atan2(World.M12, World.M11) * (180f / MathF.PI);

    public void SetToSetup()
    {
        X = Data.X;
        Y = Data.Y;
        Rotation = Data.Rotation;
        ScaleX = Data.ScaleX;
        ScaleY = Data.ScaleY;
    }

    internal void UpdateWorld()
    {
        // Row vectors: scale, then rotate, then move, then the parent's transform.
        Matrix3x2 local = Matrix3x2.CreateScale(ScaleX, ScaleY)
                          * Matrix3x2.CreateRotation(Rotation * (MathF.PI / 180f))
                          * Matrix3x2.CreateTranslation(X, Y);
        World = Parent is null ? local : local * Parent.World;
    }

    public override string ToString() => Name;
}
