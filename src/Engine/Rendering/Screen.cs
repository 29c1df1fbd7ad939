namespace Engine;

/// <summary>The size of the drawing surface in pixels; the window host keeps it current, headless runs use 1280 × 720.</summary>
public static class Screen
{
    public static int width { get; set; } = 1280;

    public static int height { get; set; } = 720;
}
