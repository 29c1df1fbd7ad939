namespace Engine;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws; many holders may share one mesh.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? mesh;

    public Mesh? sharedMesh
    {
        get => mesh;
        set => mesh = value;
    }
}
