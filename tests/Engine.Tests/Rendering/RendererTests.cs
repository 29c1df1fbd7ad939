/*
 * Checks which renderers the camera sees, in what order a RenderQueue draws them and what each
 * draw receives. xUnit makes a new instance for each test case, so the constructor gives each one
 * a fresh active scene with one orthographic camera. Tests place objects with MakeBody, then
 * either read isVisible and bounds directly or call Draw, which collects the scene into a queue
 * and executes it on a RecordingContext whose Calls are inspected. The allocation test runs the
 * queue itself, with a context that discards its draws.
 */
using Engine;

namespace Engine.Tests.Rendering;

public sealed class RendererTests : IDisposable
{
    private readonly Camera camera;

    public RendererTests()
    {
        // The scene comes first: the camera and the bodies made afterwards are looked up through
        // Scene.Active. The screen size fixes the aspect, so a half height of 5 gives a half width
        // of 5 * 1280 / 720 = 8.89.
        Scene.CreateActive();
        Screen.width = 1280;
        Screen.height = 720;
        // Sees x in [20 - 8.89, 20 + 8.89], y in [15, 25].
        camera = new SceneObject("Main Camera") { LocalPosition = new Vector3(20f, 20f, -10f) }.AddComponent<Camera>();
        camera.orthographicSize = 5f;
    }

    /// <summary>
    /// The screen size is static and outlives the instance, so it is set back to 1280 by 720 for
    /// the tests that follow.
    /// </summary>
    public void Dispose()
    {
        Screen.width = 1280;
        Screen.height = 720;
    }

    private static Mesh UnitSquare(string name = "square")
    {
        var mesh = new Mesh(name)
        {
            vertices = new[] { new Vector3(-0.5f, -0.5f), new Vector3(-0.5f, 0.5f), new Vector3(0.5f, 0.5f), new Vector3(0.5f, -0.5f) },
            uv = new[] { new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0f) },
            triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
        // The bounds are worked out before the mesh is handed over, since visibility is judged by
        // them.
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// Without a mesh argument each body gets a square of its own, so changing one body's mesh
    /// leaves the others alone. The square reaches 0.5 * scale to each side of the position.
    /// </summary>
    private static MeshRenderer MakeBody(string name, Vector3 position, Mesh? mesh = null, float scale = 1f)
    {
        var obj = new SceneObject(name) { LocalPosition = position, LocalScale = scale };
        obj.AddComponent<MeshFilter>().mesh = mesh ?? UnitSquare();
        return obj.AddComponent<MeshRenderer>();
    }

    [Theory]
    [InlineData(20f, 20f, 1f, true)]     // centre of the view
    [InlineData(11.3f, 20f, 1f, true)]   // right edge pokes past the view's left edge (11.11)
    [InlineData(10.5f, 20f, 1f, false)]  // just left of the view
    [InlineData(20f, 25.4f, 1f, true)]   // bottom edge inside the top of the view
    [InlineData(20f, 26f, 1f, false)]
    [InlineData(20f, 28f, 7f, true)]     // far, but scaled up into view
    public void VisibleWhenWorldBoundsTouchTheCameraView(float x, float y, float scale, bool expected)
    {
        // The square's half size decides each case: at x 11.3 its right edge is 11.8, past 11.11,
        // while at 10.5 it is 11.0 and misses. At y 25.4 the bottom edge is 24.9, below the view's
        // top of 25; at 26 it is 25.5. Scale 7 at y 28 reaches down to 24.5.
        var body = MakeBody("cell", new Vector3(x, y, 0f), scale: scale);

        Assert.Equal(expected, body.isVisible);
    }

    [Fact]
    public void HiddenDisabledEmptyOrCameraLessRenderersAreNotVisible()
    {
        // Each cause is undone before the next is tried, so every False below has a single reason.
        var body = MakeBody("cell", new Vector3(20f, 20f, 0f));
        Assert.True(body.isVisible);

        body.gameObject.SetActive(false);
        Assert.False(body.isVisible);
        body.gameObject.SetActive(true);

        body.enabled = false;
        Assert.False(body.isVisible);
        body.enabled = true;

        body.GetComponent<MeshFilter>()!.mesh = null;
        Assert.False(body.isVisible);
        Mesh square = UnitSquare();
        body.GetComponent<MeshFilter>()!.mesh = square;
        // Vertices cut below what the triangles name make the mesh undrawable until they are back, or until the
        // triangles fit them again.
        Vector3[] corners = square.vertices;
        // Two vertices remain while the triangles still name 2 and 3.
        square.SetVertices(corners.AsSpan(0, 2));
        Assert.False(body.isVisible);
        square.vertices = corners;
        Assert.True(body.isVisible);
        square.SetVertices(corners.AsSpan(0, 3));
        square.triangles = new[] { 0, 1, 2 };
        Assert.True(body.isVisible);
        square.Clear();
        Assert.False(body.isVisible);
        // The cleared mesh is replaced by a drawable one, so that the disabled camera alone
        // explains the last result.
        body.GetComponent<MeshFilter>()!.mesh = UnitSquare();

        camera.enabled = false;
        Assert.False(body.isVisible);
    }

    [Fact]
    public void VisibilityFollowsTheCameraAsItMoves()
    {
        // The view ends at x 28.89 and the body starts at 39.5. With the camera at 35 the view
        // covers 26.11 to 43.89 and takes it in.
        var body = MakeBody("cell", new Vector3(40f, 20f, 0f));
        Assert.False(body.isVisible);

        camera.transform.LocalPosition = new Vector3(35f, 20f, -10f);
        Assert.True(body.isVisible);
    }

    [Fact]
    public void WorldBoundsApplyRotationAndScale()
    {
        var mesh = new Mesh { vertices = new[] { new Vector3(0f, 0f), new Vector3(2f, 0f), new Vector3(2f, 1f) }, triangles = new[] { 0, 1, 2 } };
        mesh.RecalculateBounds();
        var body = MakeBody("rotated", new Vector3(20f, 20f, 0f), mesh, scale: 2f);
        // Degrees, counter-clockwise: the mesh corner (2, 1) is scaled to (4, 2), turned to (-2,
        // 4) and lands at (18, 24) in the world.
        body.transform.LocalRotation = 90f;

        var b = body.bounds;

        // Local box x 0..2, y 0..1, scaled by 2 and turned a quarter: x -2..0, y 0..4 around the position.
        Assert.Equal(18f, b.min.x, 4);
        Assert.Equal(20f, b.max.x, 4);
        Assert.Equal(20f, b.min.y, 4);
        Assert.Equal(24f, b.max.y, 4);
    }

    [Fact]
    public void QueueDrawsVisibleRenderersBySortingOrderThenDepthThenCreation()
    {
        // Creation order and depth are set against the expected result. The camera looks from z
        // -10, so a larger z is farther away and drawn earlier: back (1), the ties (0), front
        // (-2). Sorting order outranks depth, so underlay comes first although it is nearest, and
        // overlay last although it is farthest.
        var front = MakeBody("front", new Vector3(20f, 20f, -2f));
        var back = MakeBody("back", new Vector3(21f, 20f, 1f));
        var tieA = MakeBody("tieA", new Vector3(19f, 20f, 0f));
        var tieB = MakeBody("tieB", new Vector3(18f, 20f, 0f));
        var overlay = MakeBody("overlay", new Vector3(20f, 21f, 5f));
        overlay.sortingOrder = 1;
        var underlay = MakeBody("underlay", new Vector3(20f, 19f, -5f));
        underlay.sortingOrder = -1;
        MakeBody("offscreen", new Vector3(100f, 20f, 0f));
        MakeBody("hidden", new Vector3(20f, 20f, 0f)).gameObject.SetActive(false);
        MakeBody("disabled", new Vector3(20f, 20f, 0f)).enabled = false;

        var queue = new RenderQueue();
        queue.Collect(Scene.Active, camera);

        var order = Enumerable.Range(0, queue.Count).Select(i => queue[i].name).ToArray();
        Assert.Equal(new[] { "underlay", "back", "tieA", "tieB", "front", "overlay" }, order);
    }

    [Fact]
    public void DefaultPassCombinesPropertyValuesWithTheMaterial()
    {
        var atlas = new Texture2D(4, 4);
        var body = MakeBody("cell", new Vector3(20f, 20f, 0f));
        // Material and block colours are multiplied channel by channel: (1, 0.5, 1, 1) times (0.5,
        // 1, 1, 0.5) gives the tint (0.5, 0.5, 1, 0.5). The texture and the UV values are set only
        // in the block, the blend mode only in the material.
        body.material = new Material("cell") { color = new Color(1f, 0.5f, 1f, 1f), blendMode = BlendMode.Additive };
        var block = new MaterialPropertyBlock();
        block.SetTexture("_MainTex", atlas);
        block.SetColor("_Color", new Color(0.5f, 1f, 1f, 0.5f));
        block.SetVector("_Offset", new Vector4(0.5f, 0.5f, 0.25f, 0f));
        body.SetPropertyBlock(block);

        var ctx = Draw();

        var call = Assert.Single(ctx.Calls);
        Assert.Same(atlas, call.Texture);
        Assert.Equal(new Color(0.5f, 0.5f, 1f, 0.5f), call.Tint);
        Assert.Equal(new Vector4(0.5f, 0.5f, 0.25f, 0f), call.UvScaleOffset);
        Assert.Equal(BlendMode.Additive, call.Blend);
        Assert.Equal(new Vector2(20f, 20f), call.Origin);
    }

    [Fact]
    public void PropertyBlocksAreCopiedIntoTheRenderer()
    {
        var body = MakeBody("cell", new Vector3(20f, 20f, 0f));
        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", Color.red);
        body.SetPropertyBlock(block);

        // Changing the block after it was set must not reach the renderer; a new value counts only
        // once SetPropertyBlock is called again.
        block.SetColor("_Color", Color.blue);
        Assert.Equal(Color.red, Assert.Single(Draw().Calls).Tint);

        var read = new MaterialPropertyBlock();
        body.GetPropertyBlock(read);
        Assert.Equal(Color.red, read.GetColor("_Color"));

        body.SetPropertyBlock(null);
        Assert.False(body.HasPropertyBlock());
    }

    [Fact]
    public void MaterialPassesDrawEachLayerFromTheRenderersValues()
    {
        var organelle = new Texture2D(2, 2);
        var material = new Material("layers");
        material.passes.Add((DrawContext c, Material m, in RenderArgs a) => m.DrawDefault(c, a));
        material.passes.Add((DrawContext c, Material m, in RenderArgs a) =>
        {
            // The plain renderer has no block, so _Use2 must read as not above zero there. That
            // leaves three calls: one default draw for each renderer, plus the second layer of the
            // one that carries the texture.
            if (a.properties.GetFloat("_Use2") > 0f)
            {
                c.DrawMesh(a.mesh, a.transform, a.properties.GetTexture("_Tex2"), Color.white, BlendMode.Alpha);
            }
        });
        var plain = MakeBody("plain", new Vector3(19f, 20f, 0f));
        var withOrganelle = MakeBody("organelle", new Vector3(21f, 20f, 0f));
        plain.material = material;
        withOrganelle.material = material;
        var block = new MaterialPropertyBlock();
        block.SetFloat("_Use2", 1f);
        block.SetTexture("_Tex2", organelle);
        withOrganelle.SetPropertyBlock(block);

        var calls = Draw().Calls;

        Assert.Equal(3, calls.Count);
        Assert.Same(organelle, calls[2].Texture);
        Assert.Equal(new Vector2(21f, 20f), calls[2].Origin);
    }

    [Fact]
    public void AFailingMaterialCostsOnlyItsOwnDraw()
    {
        var broken = new Material("broken");
        broken.passes.Add((DrawContext c, Material m, in RenderArgs a) => throw new InvalidOperationException("boom"));
        MakeBody("bad", new Vector3(20f, 20f, 0f)).material = broken;
        MakeBody("good", new Vector3(21f, 20f, 0f));

        using var log = Log.Capture();
        // One queue draws two frames: the good body must appear in both, while the failure is
        // logged once and not once per frame.
        var queue = new RenderQueue();
        var first = Draw(queue);
        var second = Draw(queue);

        Assert.Single(first.Calls);
        Assert.Single(second.Calls);
        Assert.Single(log.Texts, t => t.StartsWith("[Render] Material 'broken' failed", StringComparison.Ordinal));
    }

    [Fact]
    public void CopiedTemplatesGetTheirOwnRendererState()
    {
        var template = SceneObject.CreateTemplate("cell");
        template.AddComponent<MeshFilter>().mesh = UnitSquare();
        var templateRenderer = template.AddComponent<MeshRenderer>();
        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", Color.green);
        templateRenderer.SetPropertyBlock(block);

        var a = SceneObject.Instantiate(template, null).GetComponent<MeshRenderer>()!;
        var b = SceneObject.Instantiate(template, null).GetComponent<MeshRenderer>()!;
        a.transform.LocalPosition = new Vector3(20f, 20f, 0f);
        b.transform.LocalPosition = new Vector3(21f, 20f, 0f);
        // The same block object that was given to the template is changed and given to the first
        // copy. The second copy must still draw green, so neither the template nor its copies may
        // share this block.
        block.SetColor("_Color", Color.red);
        a.SetPropertyBlock(block);

        var calls = Draw().Calls;
        Assert.Equal(new[] { Color.red, Color.green }, calls.Select(c => c.Tint));

        SceneObject.Destroy(a.gameObject);
        // A frame runs between Destroy and the next draw, so the test only requires the renderer
        // to be gone by then.
        Scene.Active.RunFrame(0.02f);
        Assert.Single(Draw().Calls);
    }

    [Fact]
    public void CollectingAndDrawingAFrameAllocatesNothingOnceWarm()
    {
        var material = new Material("two passes");
        material.passes.Add((DrawContext c, Material m, in RenderArgs a) => m.DrawDefault(c, a));
        material.passes.Add((DrawContext c, Material m, in RenderArgs a) => c.DrawMesh(a.mesh, a.transform.Then(DrawTransform.TRS(Vector3.zero, 30f, Vector2.one)), null, Color.white));
        var pool = new SceneObject("pool");
        for (int i = 0; i < 300; i++)
        {
            // Everything stays in view: x runs from 12 to 27 and y from 16 to 23, as 299 / 40 is 7
            // in whole numbers. The 300 bodies, the line and the sprite make the 302 entries
            // expected below.
            var body = MakeBody("cell" + i, new Vector3(12f + i % 16, 16f + i / 40, -(i % 3)));
            body.transform.SetParent(pool);
            body.material = material;
        }
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        line.SetPositions(new[] { new Vector3(15f, 15f), new Vector3(25f, 25f), new Vector3(15f, 25f) });
        var sprite = new SceneObject("sprite") { LocalPosition = new Vector3(20f, 20f, 0f) }.AddComponent<SpriteRenderer>();
        sprite.sprite = Sprite.Create(new Texture2D(8, 8));
        var queue = new RenderQueue();
        // Discards the draws, so that a growing list of recorded calls is not measured as a cost
        // of the queue.
        var nothing = new NullContext();
        // Warm over several frames, as the physics' allocation test does: what grows or is made on first use in the
        // first frames is not a per-frame cost.
        for (int frame = 0; frame < 10; frame++)
        {
            queue.Collect(Scene.Active, camera);
            queue.Execute(nothing);
            queue.Record(camera, 72f);
        }

        // Counts the bytes allocated by the calling thread alone. The second reading is taken
        // before the assertions, whose own allocations would otherwise be included.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 20; frame++)
        {
            queue.Collect(Scene.Active, camera);
            queue.Execute(nothing);
            queue.Record(camera, 72f);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(302, queue.Count);
        Assert.Equal(0, allocated);
    }

    private sealed class NullContext : DrawContext
    {
        public override void DrawMesh(Mesh mesh, in DrawTransform transform, Texture2D? texture, Vector4 uvScaleOffset, Color tint, BlendMode blend)
        {
        }

        public override void DrawTriangles(ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices, Texture2D? texture, BlendMode blend)
        {
        }
    }

    /// <summary>
    /// Draws one frame and returns the calls of that frame only, as the context is new each time.
    /// Pass a queue to carry its state from one frame to the next; null makes a fresh one. Collect
    /// has to run before Execute, which draws what was collected.
    /// </summary>
    private RecordingContext Draw(RenderQueue? queue = null)
    {
        queue ??= new RenderQueue();
        queue.Collect(Scene.Active, camera);
        var ctx = new RecordingContext();
        queue.Execute(ctx);
        return ctx;
    }
}
