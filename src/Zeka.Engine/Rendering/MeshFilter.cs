using Zeka.Engine.Scene;

namespace Zeka.Engine.Rendering;

/// <summary>Holds the mesh that the mesh renderer on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? SharedMesh { get; set; }

    /// <summary>The mesh; one is made empty on first read when there is none.</summary>
    public Mesh Mesh
    {
        get => SharedMesh ??= new Mesh();
        set => SharedMesh = value;
    }
}
