using Cellarium.WorldScene;
using Engine;

namespace Game.Tests.WorldScene;

/// <summary>The soft outline: the shared disc, flattening against contacts, the squeeze test and bulges.</summary>
public class OutlineTests
{
    private static Vector3[] Disc() => CellOutline.NewDisc();

    private static float Nearest(Vector3[] v) => v.Skip(1).Min(p => MathF.Sqrt(p.x * p.x + p.y * p.y));

    /// <summary>A deformed mesh's box is the one around its own vertices (visibility is tested against it).</summary>
    private static void AssertBoundsFit(Mesh mesh)
    {
        var fresh = new Mesh { vertices = mesh.vertices };
        fresh.RecalculateBounds();
        Assert.Equal(fresh.bounds.center, mesh.bounds.center);
        Assert.Equal(fresh.bounds.size, mesh.bounds.size);
    }

    /// <summary>The disc every undeformed body shows: a closed outline on the unit disc, textured across it.</summary>
    [Fact]
    public void TheSharedDiscIsAClosedOutlineOnTheUnitDisc()
    {
        Mesh disc = CellOutline.CircleMesh;
        Vector3[] v = disc.vertices;
        int[] t = disc.triangles;
        Vector2[] uv = disc.uv;

        Assert.Equal(Vector3.zero, v[0]);
        for (int k = 1; k < v.Length; k++)
        {
            Assert.Equal(CellOutline.BaseRange, MathF.Sqrt(v[k].x * v[k].x + v[k].y * v[k].y), 5);
            Assert.Equal(new Vector2(v[k].x + 0.5f, v[k].y + 0.5f), uv[k]);
        }
        // Every triangle joins the centre to two neighbouring rim vertices, and each gap of the rim is filled once:
        // the fan covers the whole disc without a hole or an overlap.
        var gaps = new HashSet<(int, int)>();
        float area = 0f;
        for (int i = 0; i < t.Length; i += 3)
        {
            int[] rim = new[] { t[i], t[i + 1], t[i + 2] }.Where(x => x != 0).Order().ToArray();
            Assert.Equal(2, rim.Length);
            Assert.True(rim[1] - rim[0] == 1 || (rim[0] == 1 && rim[1] == CellOutline.RimCount), $"{rim[0]}-{rim[1]}");
            Assert.True(gaps.Add((rim[0], rim[1])));
            area += MathF.Abs(v[rim[0]].x * v[rim[1]].y - v[rim[0]].y * v[rim[1]].x) * 0.5f;
        }
        Assert.Equal(CellOutline.RimCount, gaps.Count);
        Assert.Equal(0.5f * CellOutline.RimCount * 0.25f * MathF.Sin(12f * Mathf.Deg2Rad), area, 5);
    }

    [Theory]
    [InlineData(0.4f, false)]
    [InlineData(0.3f, true)]
    public void AContactMovesTheRimBeyondItOntoItsLine(float x, bool squeezed)
    {
        Vector3[] v = Disc();
        bool moved = CellOutline.ClipMeshToLine(new Vector2(x, 0f), v);

        for (int k = 1; k <= 30; k++)
        {
            Vector3 b = CellOutline.DiscVertex(k);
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
        // A flattened outline stays inside the disc it came from.
        Assert.All(v, p => Assert.True(MathF.Sqrt(p.x * p.x + p.y * p.y) <= CellOutline.BaseRange + 1e-5f));
        Assert.Equal(squeezed, Nearest(v) < CellOutline.StressRange);
        Assert.Equal(squeezed, moved);
    }

    [Fact]
    public void SeveralContactsKeepTheInnermostPositionAndACentreContactChangesNothing()
    {
        Vector3[] v = Disc();
        CellOutline.ClipMeshToLine(new Vector2(0.3f, 0f), v);
        CellOutline.ClipMeshToLine(new Vector2(0.45f, 0f), v);
        CellOutline.ClipMeshToLine(Vector2.zero, v);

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

    /// <summary>The squeeze hurts the cell, so it must not depend on where the camera looks; only the outline shown does.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ACellPinnedToTheWallByAHeavyOneIsSqueezedUntilItIsFreeOnScreenOrNot(bool onScreen)
    {
        using var world = new SceneFixture(camera: onScreen);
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
        Assert.Same(onScreen ? a.DeformedMesh : CellOutline.CircleMesh, a.meshFilter!.mesh);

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
    public void OffScreenALightlyTouchingCellIsNotSqueezedAndKeepsTheSharedDisc()
    {
        using var world = new SceneFixture(camera: false);
        world.Species("A", "AAAAAA");
        // Discs of radius 0.5 overlapping by a tenth: a light touch, well outside the squeeze range.
        var (_, a) = world.Spawn("A", 10f, 10f);
        world.Spawn("A", 10.9f, 10f);

        world.Frames(2, 0.02f);

        Assert.False(a.Stress);
        Assert.Same(CellOutline.CircleMesh, a.meshFilter!.mesh);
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

            Mesh expected = touching ? a.DeformedMesh! : CellOutline.CircleMesh!;
            Assert.Same(expected, a.meshFilter!.mesh);
            Assert.Same(expected, cilium.mesh);
        }
    }

    /// <summary>
    /// The outline is worked out for a body whose disc reaches into the view, however little, and not for one wholly
    /// outside it; the squeeze test runs for both. The camera sees y from 8 to 12 around the pair.
    /// </summary>
    [Theory]
    [InlineData(10f, true)]
    [InlineData(12.4f, true)]
    [InlineData(7.6f, true)]
    [InlineData(12.6f, false)]
    [InlineData(16f, false)]
    public void ATouchingCellShowsItsOwnOutlineWhileItsDiscReachesIntoTheView(float y, bool shown)
    {
        using var world = new SceneFixture();
        world.Camera!.orthographicSize = 2f;
        world.Camera.gameObject.position = new Vector3(10f, 10f, -10f);
        world.Species("A", "AAAAAA");
        var (_, a) = world.Spawn("A", 10f, y);
        world.Spawn("A", 10.4f, y);

        world.Frames(3, 0.02f);

        Assert.Equal(1f, a.gameObject.scale, 2);
        Assert.Same(shown ? a.DeformedMesh : CellOutline.CircleMesh, a.meshFilter!.mesh);
        Assert.True(a.Stress, "the squeeze is tested on screen and off it");
    }
}
