using Cellarium.WorldScene;
using Engine;

namespace Game.Tests.WorldScene;

/// <summary>The soft outline: the shared disc, flattening against contacts, the squeeze test and bulges.</summary>
public class OutlineTests
{
    private static Vector3[] Disc()
    {
        CellEntry.SetStaticMesh();
        return (Vector3[])CellEntry.baseVectors!.Clone();
    }

    private static float Nearest(Vector3[] v) => v.Skip(1).Min(p => MathF.Sqrt(p.x * p.x + p.y * p.y));

    /// <summary>A deformed mesh's box is the one around its own vertices (visibility is tested against it).</summary>
    private static void AssertBoundsFit(Mesh mesh)
    {
        var fresh = new Mesh { vertices = mesh.vertices };
        fresh.RecalculateBounds();
        Assert.Equal(fresh.bounds.center, mesh.bounds.center);
        Assert.Equal(fresh.bounds.size, mesh.bounds.size);
    }

    [Fact]
    public void TheSharedDiscIsAClosedFanOfThirtyTriangles()
    {
        CellEntry.SetStaticMesh();
        int[] t = CellEntry.baseTriangles!;

        Assert.Equal(31, CellEntry.baseVectors!.Length);
        Assert.Equal(new Vector3(0.5f, 0f, 0f), CellEntry.baseVectors[1]);
        Assert.Equal(new Vector2(0.5f, 0.5f), CellEntry.baseUvs![0]);
        Assert.Equal(new Vector2(1f, 0.5f), CellEntry.baseUvs[1]);
        Assert.Equal(90, t.Length);
        Assert.Equal(new[] { 2, 1, 0 }, t[0..3]);
        Assert.Equal(new[] { 0, 2, 3 }, t[3..6]);
        Assert.Equal(new[] { 0, 30, 1 }, t[87..90]);
        Assert.Equal("BaseCircleMesh", CellEntry.CircleMesh!.name);
    }

    [Theory]
    [InlineData(0.4f, false)]
    [InlineData(0.3f, true)]
    public void AContactMovesTheRimBeyondItOntoItsLine(float x, bool squeezed)
    {
        Vector3[] v = CellEntry.ClipMeshToLine(new Vector2(x, 0f), Disc());

        for (int k = 1; k <= 30; k++)
        {
            Vector3 b = CellEntry.baseVectors![k];
            if (b.x > x)
            {
                Assert.Equal(x, v[k].x, 5);
                Assert.Equal(b.y / b.x, v[k].y / v[k].x, 4);
            }
            else
            {
                Assert.Equal(b, v[k]);
            }
        }
        Assert.Equal(x, Nearest(v), 5);
        Assert.Equal(squeezed, Nearest(v) < CellEntry.StressRange);
    }

    [Fact]
    public void SeveralContactsKeepTheInnermostPositionAndACentreContactChangesNothing()
    {
        Vector3[] v = Disc();
        CellEntry.ClipMeshToLine(new Vector2(0.3f, 0f), v);
        CellEntry.ClipMeshToLine(new Vector2(0.45f, 0f), v);
        CellEntry.ClipMeshToLine(Vector2.zero, v);

        Assert.Equal(0.3f, v[1].x, 5);
        Assert.Equal(0.3f, Nearest(v), 5);
    }

    [Fact]
    public void CellsThatMerelyTouchAreFlattenedButNotSqueezed()
    {
        using var world = new SceneFixture();
        world.Species("A", "AAAAAA");
        // Discs of radius 0.5 overlapping by a tenth: a light touch, well outside the squeeze range.
        var (_, a) = world.Spawn("A", 10f, 10f);
        world.Spawn("A", 10.9f, 10f);

        world.Frames(2, 0.02f);

        Assert.False(a.Stress);
        Assert.Same(a.DeformedMesh, a.meshFilter!.mesh);
        Assert.Same(a.DeformedMesh, a.cilium!.GetComponent<MeshFilter>()!.mesh);
        // The side facing the other cell is pulled in; the far side is untouched.
        Vector3[] outline = a.DeformedMesh!.vertices;
        Assert.True(outline[1].x < 0.5f);
        Assert.Equal(-0.5f, outline[16].x, 4);
        AssertBoundsFit(a.DeformedMesh);
    }

    [Fact]
    public void ACellTouchingTheWallIsFlattenedAlongIt()
    {
        using var world = new SceneFixture();
        world.Species("A", "AAAAAA");
        var (_, a) = world.Spawn("A", 0.45f, 10f);

        world.Frames(2, 0.02f);

        Assert.Same(a.DeformedMesh, a.meshFilter!.mesh);
        Vector3[] outline = a.DeformedMesh!.vertices;
        Assert.True(outline[16].x > -0.5f, $"the rim at 180° stays at {outline[16].x}");
        Assert.False(a.Stress);
    }

    [Fact]
    public void ACellPinnedToTheWallByAHeavyOneIsSqueezedUntilItIsFree()
    {
        using var world = new SceneFixture();
        world.Species("A", "AAAAAA");
        var (_, a) = world.Spawn("A", 0.5f, 10f);
        var (_, heavy) = world.Spawn("A", 4.2f, 10f, 400);

        int frames = 0;
        while (!a.Stress && frames < 60)
        {
            heavy.body!.velocity = new Vector2(-5f, 0f);
            world.Frame(0.02f);
            frames++;
        }
        Assert.True(a.Stress);
        Assert.InRange(frames, 5, 59);
        Assert.Same(a.DeformedMesh, a.meshFilter!.mesh);

        heavy.gameObject.position = new Vector3(15f, 15f, 0f);
        world.Frames(2, 0.02f);
        // Still touching the wall, so still flattened, but no longer squeezed.
        Assert.False(a.Stress);
    }

    [Fact]
    public void ABulgingCellIgnoresItsContactsForOutlineAndSqueeze()
    {
        using var world = new SceneFixture();
        world.Species("A", "AAAAAA");
        var (_, a) = world.Spawn("A", 10f, 10f);
        world.Spawn("A", 10.4f, 10f);
        var bulge = new float[30];
        bulge[15] = 0.5f;

        a.PlayAnim(bulge);
        world.Frames(2, 0.02f);

        Assert.False(a.Stress);
        Vector3[] outline = a.DeformedMesh!.vertices;
        Assert.True(outline[16].x < -0.7f);
        Assert.Equal(0.5f, outline[1].x, 4);
        AssertBoundsFit(a.DeformedMesh);

        // Once the bulge has run out the contacts shape the outline again, and a new bulge still plays.
        world.Frames(30, 0.02f);
        Assert.False(a.AnimPlay);
        Assert.True(a.DeformedMesh.vertices[1].x < 0.5f);
        Assert.Equal(-0.5f, a.DeformedMesh.vertices[16].x, 4);
        a.PlayAnim(bulge);
        world.Frames(2, 0.02f);
        Assert.True(a.DeformedMesh.vertices[16].x < -0.7f);
        world.Frames(30, 0.02f);
        Assert.False(a.AnimPlay);
    }

    [Fact]
    public void OffScreenACellIsNeverSqueezedAndKeepsTheSharedDisc()
    {
        using var world = new SceneFixture(camera: false);
        world.Species("A", "AAAAAA");
        // Discs of radius 0.5 overlapping by a tenth: a light touch, well outside the squeeze range.
        var (_, a) = world.Spawn("A", 10f, 10f);
        world.Spawn("A", 10.9f, 10f);

        world.Frames(2, 0.02f);

        Assert.False(a.Stress);
        Assert.Same(CellEntry.CircleMesh, a.meshFilter!.mesh);
    }

    /// <summary>A body only rewrites its mesh holders when what they show changes; every change must still reach them.</summary>
    [Fact]
    public void ACellShowsItsOwnOutlineOnlyWhileItTouchesSomething()
    {
        using var world = new SceneFixture();
        world.Species("A", "AAAAAA");
        var (_, a) = world.Spawn("A", 10f, 10f);
        var (_, b) = world.Spawn("A", 10.4f, 10f);
        MeshFilter cilium = a.cilium!.GetComponent<MeshFilter>()!;

        foreach (bool touching in new[] { true, false, true })
        {
            b.gameObject.position = new Vector3(touching ? 10.4f : 14f, 10f, 0f);
            world.Frames(3, 0.02f);

            Mesh expected = touching ? a.DeformedMesh! : CellEntry.CircleMesh!;
            Assert.Same(expected, a.meshFilter!.mesh);
            Assert.Same(expected, cilium.mesh);
        }
    }
}
