using Engine;

namespace Cellarium.UI;

/// <summary>Pictures painted by code for places that have nothing of their own to show.</summary>
public static class Placeholders
{
    private static Texture2D? noMiniMap;
    private static Texture2D? lockIcon;

    /// <summary>A small padlock, for the rows of species that are locked against dying out.</summary>
    public static Texture2D LockIcon => lockIcon ??= PaintLock(18, 22);

    /// <summary>
    /// Shown instead of a save's mini-map when there is none: an empty dish (the octagon of a world) on a faint grid.
    /// </summary>
    public static Texture2D NoMiniMap => noMiniMap ??= PaintNoMiniMap(256);

    private static Texture2D PaintNoMiniMap(int size)
    {
        var t = new Texture2D(size, size) { name = "NoneMiniMap", filterMode = FilterMode.Bilinear };
        var background = new Color(0.07f, 0.08f, 0.11f, 1f);
        var grid = new Color(0.12f, 0.14f, 0.18f, 1f);
        var inside = new Color(0.09f, 0.13f, 0.14f, 1f);
        var edge = new Color(0.25f, 0.45f, 0.42f, 1f);
        var pixels = new Color[size * size];
        float c = (size - 1) * 0.5f;
        float half = size * 0.40f;
        float cut = half * 1.42f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = MathF.Abs(x - c), dy = MathF.Abs(y - c);
                // Distance outside the octagon: a square with its corners cut off, like a world.
                float d = MathF.Max(MathF.Max(dx, dy) - half, (dx + dy - cut) / 1.4142f);
                Color p = x % 32 == 0 || y % 32 == 0 ? grid : background;
                if (d < -2f)
                {
                    p = inside;
                }
                else if (d <= 2f)
                {
                    p = edge;
                }
                pixels[y * size + x] = p;
            }
        }
        t.SetPixels(pixels);
        t.Apply();
        return t;
    }

    private static Texture2D PaintLock(int width, int height)
    {
        var t = new Texture2D(width, height) { name = "LockIcon", filterMode = FilterMode.Bilinear };
        var body = new Color(0.95f, 0.78f, 0.30f, 1f);
        var clear = new Color(0f, 0f, 0f, 0f);
        var pixels = new Color[width * height];
        float cx = (width - 1) * 0.5f;
        // Rows count from the bottom: the body fills the lower half, the shackle is a ring over it.
        int bodyTop = height / 2;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                Color p = clear;
                if (y < bodyTop && x >= 1 && x < width - 1)
                {
                    // The keyhole.
                    bool hole = MathF.Abs(x - cx) < 1.2f && y > bodyTop / 3 && y < bodyTop - 3;
                    p = hole ? clear : body;
                }
                else if (y >= bodyTop)
                {
                    float r = MathF.Sqrt((x - cx) * (x - cx) + (y - bodyTop) * (y - bodyTop));
                    if (r >= width * 0.22f && r <= width * 0.38f)
                    {
                        p = body;
                    }
                }
                pixels[y * width + x] = p;
            }
        }
        t.SetPixels(pixels);
        t.Apply();
        return t;
    }
}
