using Cellarium.App;
using Cellarium.World;
using Engine;

namespace Cellarium.WorldScene;

/// <summary>
/// The view that holds a world's scene: the pools of cell bodies, food and projectiles, the wall around the dish
/// and the dish itself, an octagon with a one-unit grid. Opening it with a world's descriptor reshapes wall, dish
/// and grid for that world's size and lays out the world's food; closing it empties the pools.
/// </summary>
public class WorldView : BaseView
{
    /// <summary>Texture side beyond which a world's grid is refused; a larger texture is no longer drawable.</summary>
    public const int MaxTextureSide = 8192;

    /// <summary>Below this side the cut corners overlap and there is no dish left.</summary>
    public const int MinWorldSize = 2;

    /// <summary>Six triangles fanning over the octagon from its first and eighth corners.</summary>
    private static readonly int[] OctagonTriangles = { 0, 1, 2, 0, 2, 3, 0, 3, 7, 7, 3, 4, 7, 4, 5, 7, 5, 6 };

    private static readonly int MainTexId = MaterialPropertyBlock.PropertyToID("_MainTex");

    public CellPool cell = null!;
    public FoodPool foods = null!;
    public ProjectilePool projectile = null!;

    /// <summary>The wall: the ring between the square one unit around the world and the octagon.</summary>
    public PolygonCollider2D collder = null!;

    public MeshFilter backFilter = null!;

    /// <summary>The dish: a dark, slightly blue-green fill that lets the cells' colours stand out.</summary>
    public Color BackColor = new(0.075f, 0.12f, 0.14f, 1f);

    /// <summary>The grid: just lighter than the fill, a scale to read rather than a pattern to look at.</summary>
    public Color LineColor = new(0.12f, 0.185f, 0.205f, 1f);

    public Mesh backMesh = null!;
    public MaterialPropertyBlock matBlock = null!;

    /// <summary>Pixels per world unit of the grid texture.</summary>
    public int width = 20;

    /// <summary>The grid of the world on show; its GPU copy is freed when the next world brings its own.</summary>
    private Texture2D? backTex;

    public Texture2D? BackTexture => backTex;

    public override void Init()
    {
        base.Init();
        cell.Init();
        foods.Init();
        projectile.Init();
        backMesh = new Mesh("WorldBack");
        matBlock = new MaterialPropertyBlock();
        // A placeholder until the first world gives the dish its shape.
        backMesh.SetVertices(new[] { new Vector3(0f, 0f, 0f), new Vector3(0f, 1f, 0f), new Vector3(1f, 1f, 0f), new Vector3(1f, 0f, 0f) });
        backMesh.SetUVs(new[] { new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0f) });
        backMesh.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 });
        backMesh.RecalculateBounds();
        backFilter.mesh = backMesh;
    }

    /// <summary>
    /// <paramref name="args"/>[0] is the boxed <see cref="WorldInfo"/> of the world that starts. A missing descriptor
    /// or a size with no drawable dish is logged and the view stays as it was.
    /// </summary>
    public override void ViewOpen(object[] args)
    {
        if (args is not { Length: > 0 } || args[0] is not WorldInfo info)
        {
            Log.Error("[View] 世界视图打开时没有收到世界信息");
            return;
        }
        int size = info.size.x;
        if (size < MinWorldSize || info.size.y < MinWorldSize || !FitsTexture(size) || !FitsTexture(info.size.y))
        {
            Log.Error(string.Format("[View] 世界尺寸{0}x{1}无法显示，世界视图未打开", info.size.x, info.size.y));
            return;
        }
        base.ViewOpen(args);

        WorldWall.Apply(collder, size);
        ShapeDish(size);

        try
        {
            foods.GameStart(info);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The saved world still opens; its food file is left as it is for another try.
            Log.Error("[IO] 食物文件无法读取，世界中没有食物: " + info.path + "/Food " + e.Message);
        }

        Texture2D? previous = backTex;
        backTex = CreateBackTex(info.size);
        matBlock.SetTexture(MainTexId, backTex);
        backFilter.GetComponent<MeshRenderer>()?.SetPropertyBlock(matBlock);
        previous?.Dispose();
    }

    /// <summary>Hides the world: every cell body, food particle and projectile goes back to its pool.</summary>
    public override void ViewClose()
    {
        base.ViewClose();
        cell.ClearAll();
        foods.ClearAll();
        // Remains still waiting in the queue belong to the world that closed; left there they would appear in the
        // next world opened.
        foods.foodDatas.Clear();
        foods.TempfoodCount = 0;
        projectile.ClearAll();
    }

    /// <summary>
    /// The grid: <see cref="width"/> pixels per world unit plus one, <see cref="LineColor"/> on every column and row
    /// that is a multiple of <see cref="width"/> (both borders included), <see cref="BackColor"/> elsewhere, sampled
    /// without smoothing.
    /// </summary>
    public Texture2D CreateBackTex(Vector2Int Size)
    {
        int w = width * Size.x + 1;
        int h = width * Size.y + 1;
        var texture = new Texture2D(w, h) { name = "WorldGrid", filterMode = FilterMode.Point, wrapMode = TextureWrapMode.Clamp };
        Color32 line = LineColor;
        Color32 back = BackColor;
        var pixels = new Color32[w * h];
        for (int j = 0; j < h; j++)
        {
            int row = j * w;
            if (j % width == 0)
            {
                Array.Fill(pixels, line, row, w);
                continue;
            }
            for (int i = 0; i < w; i++)
            {
                pixels[row + i] = i % width == 0 ? line : back;
            }
        }
        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }

    private bool FitsTexture(int units) => (long)width * units + 1 <= MaxTextureSide;

    /// <summary>The dish mesh: the octagon at depth 0, texture coordinates x ÷ S, y ÷ S, bounds the world square.</summary>
    private void ShapeDish(int size)
    {
        Vector2[] corners = WorldWall.Octagon(size);
        float inverse = 1f / size;
        var vertices = new Vector3[corners.Length];
        var uvs = new Vector2[corners.Length];
        for (int k = 0; k < corners.Length; k++)
        {
            Vector2 c = corners[k];
            vertices[k] = new Vector3(c.x, c.y, 0f);
            uvs[k] = new Vector2(c.x * inverse, c.y * inverse);
        }
        // Vertices first: the triangles are checked against the vertices already there.
        backMesh.SetVertices(vertices);
        backMesh.SetUVs(uvs);
        backMesh.SetTriangles(OctagonTriangles);
        backMesh.bounds = new Bounds(new Vector3(size * 0.5f, size * 0.5f, 0f), new Vector3(size, size, 0f));
    }
}
