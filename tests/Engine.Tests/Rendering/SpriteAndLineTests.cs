/*
 * Checks sprite geometry, sprite drawing and line bounds without opening a window. Scene objects
 * are placed in a fresh active scene, and results are read from the component's bounds or from the
 * draw calls a RecordingContext collects. The draw path runs from scene and camera through
 * RenderQueue.Collect to Execute.
 */
using Engine;

namespace Engine.Tests.Rendering;

public sealed class SpriteAndLineTests
{
    public SpriteAndLineTests()
    {
        // xUnit builds a new instance for each test, so objects left by one test cannot enter
        // another's render queue.
        Scene.CreateActive();
    }

    [Fact]
    public void SpriteRectGivesItsTextureSubRectangleAndPivotedBounds()
    {
        var atlas = new Texture2D(256, 128);
        var sprite = Sprite.Create(atlas, new Rect(64f, 32f, 64f, 32f), new Vector2(0.25f, 0f), 32f);

        // Scale is 64/256 and 32/128, offset is 64/256 and 32/128, so all four are 0.25.
        Assert.Equal(new Vector4(0.25f, 0.25f, 0.25f, 0.25f), sprite.uvScaleOffset);
        // The pivot goes in as a fraction of the rect and is read back in pixels: 0.25 × 64 = 16.
        Assert.Equal(new Vector2(16f, 0f), sprite.pivot);
        // 2 × 1 world units, a quarter of it left of the pivot, all of it above.
        Assert.Equal(new Vector3(-0.5f, 0f, 0f), sprite.bounds.min);
        Assert.Equal(new Vector3(1.5f, 1f, 0f), sprite.bounds.max);
    }

    [Fact]
    public void SpriteRendererDrawsItsTextureWithItsColourAndMirrorsWhenFlipped()
    {
        var atlas = new Texture2D(64, 32);
        var obj = new SceneObject("shot") { LocalPosition = new Vector3(5f, 5f, 0f) };
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.sprite = Sprite.Create(atlas, new Rect(0f, 0f, 32f, 32f), new Vector2(0f, 0.5f), 32f);
        renderer.color = new Color(1f, 1f, 1f, 0.5f);

        Assert.Equal(5f, renderer.bounds.min.x, 4);
        Assert.Equal(6f, renderer.bounds.max.x, 4);
        // Mirroring turns about the pivot, here the left edge, so the span 5..6 becomes 4..5.
        renderer.flipX = true;
        Assert.Equal(4f, renderer.bounds.min.x, 4);
        Assert.Equal(5f, renderer.bounds.max.x, 4);

        var cam = new SceneObject("cam") { LocalPosition = new Vector3(5f, 5f, -10f) }.AddComponent<Camera>();
        var queue = new RenderQueue();
        queue.Collect(Scene.Active, cam);
        var ctx = new RecordingContext();
        queue.Execute(ctx);
        var call = Assert.Single(ctx.Calls);
        Assert.Same(atlas, call.Texture);
        Assert.Equal(new Color(1f, 1f, 1f, 0.5f), call.Tint);
    }

    [Fact]
    public void LineBoundsCoverItsPointsPlusHalfItsWidth()
    {
        var obj = new SceneObject("range") { LocalPosition = new Vector3(100f, 100f, 0f) };
        var line = obj.AddComponent<LineRenderer>();
        line.width = 0.2f;
        line.loop = true;
        line.positionCount = 30;
        for (int k = 0; k < 30; k++)
        {
            // Thirty steps of 12° make a full turn, and loop joins the last point to the first.
            float a = 12f * k * Mathf.Deg2Rad;
            line.SetPosition(k, new Vector3(10f + 3f * MathF.Cos(a), 20f + 3f * MathF.Sin(a), 0f));
        }

        var b = line.bounds;

        // World-space points ignore the object's position. Mitred corners of the 30-gon sit 0.1 / cos 6° outside
        // it: the one at 0° reaches x = 13.1005, the lowest ones (264°, 276°) y = 20 - 3.1005 × cos 6°.
        Assert.Equal(13.1005f, b.max.x, 3);
        Assert.Equal(16.9164f, b.min.y, 3);

        // The same points now count from the object at x = 100, giving 100 + 13.1005.
        line.useWorldSpace = false;
        Assert.Equal(113.1f, line.bounds.max.x, 1);

        // One point makes no segment, so the bounds collapse to zero size.
        line.positionCount = 1;
        Assert.Equal(Vector3.zero, line.bounds.size);
    }
}
