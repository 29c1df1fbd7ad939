/*
 * Checks the guarantees a mesh gives about its data: bounds that enclose its vertices, arrays that
 * are not shared with the caller, and triangle lists that are validated on assignment.
 */
using Engine;

namespace Engine.Tests.Rendering;

public sealed class MeshTests
{
    [Fact]
    public void RecalculatedBoundsEncloseEveryVertex()
    {
        var mesh = new Mesh
        {
            vertices = new[] { new Vector3(-1f, 2f, 0f), new Vector3(3f, -0.5f, 0.25f), new Vector3(0.5f, 4f, -0.25f) },
        };

        mesh.RecalculateBounds();

        // The extremes come from different vertices: the smallest x, y and z belong to the first,
        // second and third in turn.
        Assert.Equal(new Vector3(-1f, -0.5f, -0.25f), mesh.bounds.min);
        Assert.Equal(new Vector3(3f, 4f, 0.25f), mesh.bounds.max);

        mesh.Clear();
        mesh.RecalculateBounds();
        Assert.Equal(Vector3.zero, mesh.bounds.size);
    }

    [Fact]
    public void AssignedArraysAreCopiedInBothDirections()
    {
        var source = new[] { new Vector3(0f, 0f), new Vector3(1f, 0f), new Vector3(0f, 1f) };
        var mesh = new Mesh { vertices = source };

        source[0] = new Vector3(9f, 9f);
        var read = mesh.vertices;
        read[1] = new Vector3(7f, 7f);

        Assert.Equal(new[] { new Vector3(0f, 0f), new Vector3(1f, 0f), new Vector3(0f, 1f) }, mesh.vertices);
    }

    /// <summary>
    /// The rows break one rule each: a length that is no multiple of three, index 3 with only
    /// vertices 0 to 2, and a negative index. The list staying empty shows that a rejected array is
    /// not stored.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 })]
    [InlineData(new[] { 0, 1, 3 })]
    [InlineData(new[] { 0, -1, 2 })]
    public void TrianglesMustNameExistingVerticesInThrees(int[] triangles)
    {
        var mesh = new Mesh { vertices = new[] { new Vector3(0f, 0f), new Vector3(1f, 0f), new Vector3(0f, 1f) } };

        Assert.Throws<ArgumentException>(() => mesh.triangles = triangles);
        Assert.Empty(mesh.triangles);
    }
}
