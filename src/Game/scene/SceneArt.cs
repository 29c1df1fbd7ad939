using Engine;

namespace Cellarium.WorldScene;

/// <summary>
/// The pictures of the world scene, painted by code into one atlas so that every layer of every cell, food and
/// shot batches together: the cell body, its cilium ring, the two organelle images, the food particle and the
/// nine frames of a shot (flying, then bursting).
/// </summary>
public static class SceneArt
{
    private const int Cellpx = 64;
    private const int Smallpx = 16;
    /// <summary>
    /// Clear texels between pictures: bilinear sampling at a picture's edge reads half a texel beyond it, and a
    /// neighbour's rim there would bleed into the square a disc is drawn as.
    /// </summary>
    private const int Gutter = 2;
    private const int BigStep = Cellpx + Gutter;
    private const int SmallStep = Smallpx + Gutter;
    private const int SmallRow = Cellpx + Gutter;
    private const int AtlasWidth = 512;
    private const int AtlasHeight = 128;

    private static readonly object Gate = new();
    private static Texture2D? atlas;
    private static Sprite? cell, cilium, chloroplast, vacuole, food;
    private static Sprite[]? projectile;

    public static Texture2D Atlas { get { Build(); return atlas!; } }

    public static Sprite Cell { get { Build(); return cell!; } }

    public static Sprite Cilium { get { Build(); return cilium!; } }

    /// <summary>Organelle images: index 0 the chloroplast, index 1 the food vacuole.</summary>
    public static SpriteAssest Organelles
    {
        get
        {
            Build();
            return new SpriteAssest
            {
                sprites = new[]
                {
                    new SpriteAssest.SpriteItem(chloroplast, "Chloroplast"),
                    new SpriteAssest.SpriteItem(vacuole, "FoodVacuole"),
                },
            };
        }
    }

    /// <summary>A food particle of scale 1 is 0.2 units across, the size of its collider.</summary>
    public static Sprite Food { get { Build(); return food!; } }

    /// <summary>Frame 0 is the flying shot, frames 0 to 8 the hit animation.</summary>
    public static Sprite[] Projectile { get { Build(); return projectile!; } }

    private static void Build()
    {
        lock (Gate)
        {
            if (atlas != null)
            {
                return;
            }
            var texture = new Texture2D(AtlasWidth, AtlasHeight) { name = "SceneAtlas", filterMode = FilterMode.Bilinear };
            texture.Fill(Color.clear);
            Paint(texture, 0, 0, Cellpx, CellBody);
            Paint(texture, BigStep, 0, Cellpx, CiliumRing);
            Paint(texture, 2 * BigStep, 0, Cellpx, Chloroplasts);
            Paint(texture, 3 * BigStep, 0, Cellpx, Vacuoles);
            Paint(texture, 0, SmallRow, Smallpx, FoodDot);
            var frames = new Sprite[9];
            for (int f = 0; f < frames.Length; f++)
            {
                int frame = f;
                int x = (f + 1) * SmallStep;
                Paint(texture, x, SmallRow, Smallpx, (u, v) => Shot(u, v, frame));
                frames[f] = Make(texture, x, SmallRow, Smallpx, 160f, "Projectile" + f);
            }
            texture.Apply();
            cell = Make(texture, 0, 0, Cellpx, Cellpx, "Cell");
            cilium = Make(texture, BigStep, 0, Cellpx, Cellpx, "Cilium");
            chloroplast = Make(texture, 2 * BigStep, 0, Cellpx, Cellpx, "Chloroplast");
            vacuole = Make(texture, 3 * BigStep, 0, Cellpx, Cellpx, "FoodVacuole");
            food = Make(texture, 0, SmallRow, Smallpx, Smallpx / 0.2f, "Food");
            projectile = frames;
            atlas = texture;
        }
    }

    private static Sprite Make(Texture2D texture, int x, int y, int size, float pixelsPerUnit, string name)
    {
        var sprite = Sprite.Create(texture, new Rect(x, y, size, size), new Vector2(0.5f, 0.5f), pixelsPerUnit);
        sprite.name = name;
        return sprite;
    }

    /// <summary>Fills a square cell of the atlas from a function of the centred coordinates (−1..1).</summary>
    private static void Paint(Texture2D texture, int x0, int y0, int size, Func<float, float, Color> paint)
    {
        for (int j = 0; j < size; j++)
        {
            for (int i = 0; i < size; i++)
            {
                float u = (i + 0.5f) / size * 2f - 1f;
                float v = (j + 0.5f) / size * 2f - 1f;
                texture.SetPixel(x0 + i, y0 + j, paint(u, v));
            }
        }
    }

    private static float Edge(float r, float radius, float softness) => Mathf.Clamp01((radius - r) / softness);

    /// <summary>
    /// A white disc (tinted by the species colour) with a darker membrane and nucleus. The cytoplasm is white and all
    /// but opaque, so a cell on the dark dish shows its species' own colour (as the legend, the chart and the editor
    /// show it); the membrane and the nucleus are shades of that colour, to be read without changing it.
    /// </summary>
    private static Color CellBody(float u, float v)
    {
        float r = MathF.Sqrt(u * u + v * v);
        float alpha = Edge(r, 1f, 0.06f);
        float membrane = Mathf.Clamp01((r - 0.82f) / 0.12f);
        float nucleus = Edge(MathF.Sqrt((u + 0.15f) * (u + 0.15f) + (v - 0.1f) * (v - 0.1f)), 0.26f, 0.08f);
        float shade = 1f - 0.38f * membrane - 0.3f * nucleus;
        return new Color(shade, shade, shade, alpha * 0.97f);
    }

    /// <summary>Short hairs standing out around the rim.</summary>
    private static Color CiliumRing(float u, float v)
    {
        float r = MathF.Sqrt(u * u + v * v);
        float angle = MathF.Atan2(v, u);
        float hairs = MathF.Pow(MathF.Abs(MathF.Cos(angle * 12f)), 8f);
        float band = Edge(MathF.Abs(r - 0.9f), 0.1f, 0.05f);
        return new Color(1f, 1f, 1f, band * hairs);
    }

    private static Color Blobs(float u, float v, (float x, float y, float r)[] blobs, Color color)
    {
        float a = 0f;
        foreach (var (x, y, radius) in blobs)
        {
            float d = MathF.Sqrt((u - x) * (u - x) + (v - y) * (v - y));
            a = MathF.Max(a, Edge(d, radius, 0.06f));
        }
        return new Color(color.r, color.g, color.b, a * color.a);
    }

    private static readonly (float, float, float)[] ChloroplastBlobs =
        { (0.35f, 0.2f, 0.16f), (-0.3f, 0.35f, 0.14f), (-0.1f, -0.4f, 0.15f), (0.3f, -0.3f, 0.12f), (-0.45f, -0.05f, 0.12f) };

    private static readonly (float, float, float)[] VacuoleBlobs =
        { (0.25f, -0.2f, 0.22f), (-0.3f, 0.25f, 0.16f), (0.2f, 0.4f, 0.1f) };

    private static Color Chloroplasts(float u, float v) => Blobs(u, v, ChloroplastBlobs, new Color(0.2f, 0.75f, 0.25f, 0.9f));

    private static Color Vacuoles(float u, float v) => Blobs(u, v, VacuoleBlobs, new Color(0.85f, 0.55f, 0.25f, 0.8f));

    private static Color FoodDot(float u, float v)
    {
        float r = MathF.Sqrt(u * u + v * v);
        return new Color(0.95f, 0.85f, 0.45f, Edge(r, 0.9f, 0.2f));
    }

    /// <summary>Frame 0: a bright dart pointing up; later frames: a ring that widens and fades.</summary>
    private static Color Shot(float u, float v, int frame)
    {
        if (frame == 0)
        {
            float body = Edge(MathF.Abs(u) * 2.2f + MathF.Max(0f, -v) * 0.6f, 0.8f, 0.15f) * Edge(MathF.Abs(v), 0.95f, 0.1f);
            return new Color(1f, 0.95f, 0.6f, body);
        }
        float t = frame / 8f;
        float r = MathF.Sqrt(u * u + v * v);
        float ring = Edge(MathF.Abs(r - 0.2f - 0.7f * t), 0.15f, 0.1f);
        return new Color(1f, 0.6f + 0.3f * (1f - t), 0.3f, ring * (1f - 0.8f * t));
    }
}
