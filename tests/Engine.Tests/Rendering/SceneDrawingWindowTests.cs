using Engine;
using Engine.Tests.Hosting;
using Microsoft.Xna.Framework;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Engine.Tests.Rendering;

/// <summary>
/// Draws a small scene in a real window (a display is needed; CI runs under a virtual X server) and reads the
/// pixels back: what is up in the world must be up on screen, textures must not come out mirrored, later sorting
/// orders must blend over earlier ones, and re-applied pixels must reach the screen.
/// </summary>
public sealed class SceneDrawingWindowTests
{
    private const int W = 200, H = 100;

    private sealed class Probe : Game
    {
        private readonly Action<Probe, int> beforeDraw;
        private SceneRenderer? renderer;
        private int frame;

        public Probe(Action<Probe, int> beforeDraw)
        {
            this.beforeDraw = beforeDraw;
            _ = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = W, PreferredBackBufferHeight = H };
        }

        public readonly List<XnaColor[]> Frames = new();

        public Exception? Failure;

        protected override void Draw(GameTime gameTime)
        {
            try
            {
                renderer ??= new SceneRenderer(GraphicsDevice);
                beforeDraw(this, frame);
                renderer.Draw(Scene.Active);
                var pixels = new XnaColor[W * H];
                GraphicsDevice.GetBackBufferData(pixels);
                Frames.Add(pixels);
            }
            catch (Exception e)
            {
                Failure = e;
                Exit();
            }
            if (++frame == 2)
            {
                Exit();
            }
        }

        protected override void Dispose(bool disposing)
        {
            renderer?.Dispose();
            base.Dispose(disposing);
        }
    }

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

        using var game = new Probe((_, frame) =>
        {
            if (frame == 1)
            {
                corners.SetPixel(0, 0, Color.green);
                corners.Apply();
            }
        });
        game.Run();

        Assert.Null(game.Failure);
        Assert.Equal(2, game.Frames.Count);
        var first = game.Frames[0];
        XnaColor At(XnaColor[] f, float wx, float wy) => f[(H - 1 - (int)(wy * 10)) * W + (int)(wx * 10)];
        AssertColor(255, 0, 0, At(first, 2.5f, 2.5f));
        AssertColor(0, 255, 0, At(first, 7.5f, 2.5f));
        AssertColor(0, 0, 255, At(first, 2.5f, 7.5f));
        AssertColor(255, 255, 255, At(first, 7.5f, 7.5f));
        AssertColor(128, 0, 127, At(first, 15f, 4f));
        AssertColor(0, 255, 0, At(first, 14.7f, 8.5f));
        AssertColor(255, 0, 0, At(first, 15.3f, 8.5f));
        AssertColor(0, 0, 0, At(first, 19.5f, 0.5f));

        AssertColor(0, 255, 0, At(game.Frames[1], 2.5f, 2.5f));
    }

    private static void AssertColor(int r, int g, int b, XnaColor actual)
    {
        bool close = Math.Abs(actual.R - r) <= 2 && Math.Abs(actual.G - g) <= 2 && Math.Abs(actual.B - b) <= 2;
        Assert.True(close, $"expected ({r}, {g}, {b}), drawn {actual}");
    }
}
