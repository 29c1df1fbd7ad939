/*
 * Checks how a Mesh guards its own data and how it picks the mesh that is drawn in its place. The
 * first tests cover bounds, the copying of arrays and the refusal of bad triangles. The later ones
 * build three-vertex meshes with Triangle, link them through reshapeOf and standIn, and ask
 * CheapestAt which one is drawn at a given number of pixels per unit.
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

        // The minimum mixes vertices: x comes from the first, y from the second and z from the
        // third.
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

    [Theory]
    [InlineData(new[] { 0, 1 })]
    [InlineData(new[] { 0, 1, 3 })]
    [InlineData(new[] { 0, -1, 2 })]
    public void TrianglesMustNameExistingVerticesInThrees(int[] triangles)
    {
        var mesh = new Mesh { vertices = new[] { new Vector3(0f, 0f), new Vector3(1f, 0f), new Vector3(0f, 1f) } };

        // The cases fail for different reasons: two indices make no triangle, 3 is past the last
        // vertex (2), and -1 is below the first. A refused array must leave the triangles as they
        // were, here empty.
        Assert.Throws<ArgumentException>(() => mesh.triangles = triangles);
        Assert.Empty(mesh.triangles);
    }

    private static Mesh Triangle(string name, float topY)
    {
        var mesh = new Mesh(name) { vertices = new[] { new Vector3(0f, 0f), new Vector3(1f, 0f), new Vector3(0f, topY) } };
        // Set after the vertices, because the setter refuses indices that name no existing vertex.
        mesh.triangles = new[] { 0, 1, 2 };
        return mesh;
    }

    [Theory]
    // A vertex moved 0.02 units: 0.2 pixels at 10 pixels a unit is drawn as the shape, 0.4 pixels at 20 is not.
    [InlineData(0.02f, 10f, "square")]
    [InlineData(0.02f, 20f, "reshaped")]
    [InlineData(0f, 1000f, "square")]
    public void AReshapingTooSmallToSeeIsDrawnAsItsShapesStandIn(float moved, float pixelsPerUnit, string drawn)
    {
        var disc = Triangle("disc", 1f);
        disc.standIn = Triangle("square", 1f);
        var reshaped = Triangle("reshaped", 1f - moved);
        reshaped.reshapeOf = disc;

        Assert.Equal(drawn, reshaped.CheapestAt(pixelsPerUnit).name);
        Assert.Same(disc.standIn, disc.CheapestAt(pixelsPerUnit));
    }

    [Fact]
    public void TheDistanceFromTheShapeFollowsTheVerticesAndAMismatchedShapeIsNeverSubstituted()
    {
        var disc = Triangle("disc", 1f);
        var reshaped = Triangle("reshaped", 1f);
        reshaped.reshapeOf = disc;
        Assert.Same(disc, reshaped.CheapestAt(100f));

        // Moved after it was measured: the next draw must see the new shape, not the remembered one.
        reshaped.SetVertices(new[] { new Vector3(0f, 0f), new Vector3(1f, 0f), new Vector3(0f, 0.5f) });
        // The tip has moved 0.5 units, which is 50 pixels at this scale.
        Assert.Same(reshaped, reshaped.CheapestAt(100f));
        reshaped.vertices = new[] { new Vector3(0f, 0f), new Vector3(1f, 0f), new Vector3(0f, 1f) };
        Assert.Same(disc, reshaped.CheapestAt(100f));

        // Another vertex count is another shape altogether.
        reshaped.reshapeOf = new Mesh("other") { vertices = new[] { Vector3.zero, Vector3.one } };
        // At 0.001 pixels a unit any distance would be too small to see, so only the differing
        // vertex count, 2 against 3, keeps the mesh from being replaced.
        Assert.Same(reshaped, reshaped.CheapestAt(0.001f));
    }
}
