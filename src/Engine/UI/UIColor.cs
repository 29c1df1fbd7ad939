namespace Engine;

/// <summary>Engine colours for the UI toolkit's colour properties and back.</summary>
public static class UIColor
{
    public static Microsoft.Xna.Framework.Color ToUI(this Color c) => new(Clamp(c.r), Clamp(c.g), Clamp(c.b), Clamp(c.a));

    public static Color ToEngine(this Microsoft.Xna.Framework.Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    private static float Clamp(float v) => Mathf.Clamp01(v);
}
