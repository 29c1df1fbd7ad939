using Engine;

namespace Cellarium.UI;

/// <summary>Pictures painted by code for places that have nothing of their own to show.</summary>
public static class Placeholders
{
    private static Texture2D? noMiniMap;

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
}
