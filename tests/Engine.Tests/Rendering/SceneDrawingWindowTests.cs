using System.Collections;
using Engine;
using Engine.Tests.Hosting;

namespace Engine.Tests.Rendering;

/// <summary>
/// Draws a small scene in a real window (a display is needed; CI runs under a virtual X server) and reads the
/// pixels back: what is up in the world must be up on screen, textures must not come out mirrored, later sorting
/// orders must blend over earlier ones, and re-applied pixels must reach the screen.
/// </summary>
public sealed class SceneDrawingWindowTests
{
    private const int W = 200, H = 100;

    private static Mesh UnitQuad()
    {
        var quad = new Mesh("quad")
        {
            vertices = new[] { new Vector3(0f, 0f), new Vector3(0f, 1f), new Vector3(1f, 1f), new Vector3(1f, 0f) },
            uv = new[] { new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0f) },
            triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
        quad.RecalculateBounds();
        return quad;
    }

    private static MeshRenderer Quad(string name, Vector3 position, float scale, Mesh mesh)
    {
        var obj = new SceneObject(name) { LocalPosition = position, LocalScale = scale };
        obj.AddComponent<MeshFilter>().mesh = mesh;
        return obj.AddComponent<MeshRenderer>();
    }

    [WindowFact]
    public void WorldIsDrawnUprightWithTexturesSortingAndBlending()
    {
        Scene.CreateActive();
        // 10 pixels per world unit; the view spans x 0..20, y 0..10.
        var cam = new SceneObject("cam") { LocalPosition = new Vector3(10f, 5f, -10f) }.AddComponent<Camera>();
        cam.orthographicSize = 5f;
        cam.backgroundColor = Color.black;

        var corners = new Texture2D(2, 2) { filterMode = FilterMode.Point };
        corners.SetPixel(0, 0, Color.red);
        corners.SetPixel(1, 0, Color.green);
        corners.SetPixel(0, 1, Color.blue);
        corners.SetPixel(1, 1, Color.white);
        corners.Apply();
        var quad = UnitQuad();
        Quad("back", Vector3.zero, 10f, quad).material = new Material { mainTexture = corners };

        var over = Quad("over", new Vector3(12f, 1f, 0f), 6f, quad);
        over.sortingOrder = 1;
        var blue = new MaterialPropertyBlock();
        blue.SetColor("_Color", new Color(0f, 0f, 1f, 0.5f));
        over.SetPropertyBlock(blue);
        // Made later and nearer, but a lower sorting order: drawn underneath.
        var under = Quad("under", new Vector3(12f, 1f, -1f), 6f, quad);
        var red = new MaterialPropertyBlock();
        red.SetColor("_Color", Color.red);
        under.SetPropertyBlock(red);

        var shot = new SceneObject("shot") { LocalPosition = new Vector3(15f, 8.5f, 0f) }.AddComponent<SpriteRenderer>();
        shot.sprite = Sprite.Create(corners, new Rect(0f, 0f, 2f, 1f), new Vector2(0.5f, 0.5f), 2f);
        shot.flipX = true;

        Quad("offscreen", new Vector3(30f, 0f, 0f), 5f, quad);

        var frames = new List<Texture2D>();
        IEnumerator Script(GameHost h)
        {
            // The window runs its first frame before anything is drawn.
            yield return null;
            h.RequestScreenshot(done: frames.Add);
            yield return null;
            corners.SetPixel(0, 0, Color.green);
            corners.Apply();
            h.RequestScreenshot(done: frames.Add);
            yield return null;
        }
        using var host = new GameHost(scene: Scene.Active, width: W, height: H) { Script = Script };
        host.Run();

        Assert.Null(host.Failure);
        Assert.Equal(2, frames.Count);
        var first = frames[0];
        // Screenshots count rows bottom-up, like screen points: 10 pixels per world unit from the bottom-left corner.
        Color32 At(Texture2D f, float wx, float wy) => f.GetPixel32((int)(wx * 10), (int)(wy * 10));
        AssertColor(255, 0, 0, At(first, 2.5f, 2.5f));
        AssertColor(0, 255, 0, At(first, 7.5f, 2.5f));
        AssertColor(0, 0, 255, At(first, 2.5f, 7.5f));
        AssertColor(255, 255, 255, At(first, 7.5f, 7.5f));
        AssertColor(128, 0, 127, At(first, 15f, 4f));
        AssertColor(0, 255, 0, At(first, 14.7f, 8.5f));
        AssertColor(255, 0, 0, At(first, 15.3f, 8.5f));
        AssertColor(0, 0, 0, At(first, 19.5f, 0.5f));

        AssertColor(0, 255, 0, At(frames[1], 2.5f, 2.5f));
    }

    private static void AssertColor(int r, int g, int b, Color32 actual)
    {
        bool close = Math.Abs(actual.r - r) <= 2 && Math.Abs(actual.g - g) <= 2 && Math.Abs(actual.b - b) <= 2;
        Assert.True(close, $"expected ({r}, {g}, {b}), drawn {actual}");
    }
}
