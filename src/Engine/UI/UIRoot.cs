using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework;
using Myra.Graphics2D.UI;

namespace Engine;

/// <summary>
/// Where the widgets of a scene hang: one full-screen panel per scene, shown by the window host's Myra desktop.
/// Scene objects with a <see cref="UIElement"/> whose parent has none put their widget here. Also converts between
/// the UI's pixels (origin top-left, y down) and the engine's screen pixels (origin bottom-left, y up).
/// </summary>
public static class UIRoot
{
    private static readonly ConditionalWeakTable<Scene, Panel> Panels = new();

    /// <summary>The desktop drawing the UI; null when headless.</summary>
    public static Desktop? desktop { get; internal set; }

    /// <summary>
    /// How many screen pixels one UI pixel covers. The views lay out on a surface of <see cref="width"/> ×
    /// <see cref="height"/> UI pixels, which the desktop draws scaled to the window, so text, spacing and panels
    /// grow and shrink together. Widget coordinates (Left, Top, sizes) are UI pixels.
    /// </summary>
    public static float scale
    {
        get => uiScale;
        set
        {
            float s = float.IsFinite(value) && value > 0.1f ? value : 1f;
            uiScale = s;
            if (desktop != null)
            {
                desktop.Scale = new Microsoft.Xna.Framework.Vector2(s, s);
                // Text drawn scaled from glyphs made at one size is resampled and blurs (Chinese worst of all):
                // the glyphs are made again at the size they are shown at.
                if (UIFonts.UseResolution(s, desktop.Widgets))
                {
                    UITheme.ApplyFonts(Myra.Graphics2D.UI.Styles.Stylesheet.Current, UIFonts.GetFont);
                }
                desktop.InvalidateLayout();
            }
        }
    }

    private static float uiScale = 1f;

    /// <summary>The width of the UI's surface in UI pixels.</summary>
    public static int width => Math.Max(1, (int)MathF.Ceiling(Screen.width / uiScale));

    /// <summary>The height of the UI's surface in UI pixels.</summary>
    public static int height => Math.Max(1, (int)MathF.Ceiling(Screen.height / uiScale));

    /// <summary>The desktop's layout surface: the screen in UI pixels.</summary>
    internal static Rectangle LayoutBounds() => new(0, 0, width, height);

    /// <summary>An engine screen point (bottom-left origin, screen pixels) as a UI position (top-left, UI pixels).</summary>
    public static Vector2 ScreenToLayout(Vector2 screen) => new(screen.x / uiScale, (Screen.height - screen.y) / uiScale);

    /// <summary>The root panel of the scene's UI.</summary>
    public static Panel For(Scene scene) => Panels.GetValue(scene, static _ => new Panel());

    /// <summary>A desktop point (top-left origin, screen pixels) in engine screen pixels (bottom-left origin).</summary>
    public static Vector2 UIToScreen(Point ui) => new(ui.X, Screen.height - ui.Y);

    /// <summary>An engine screen point (bottom-left origin) as a desktop point (top-left origin, screen pixels).</summary>
    public static Point ScreenToUI(Vector2 screen) => new((int)MathF.Floor(screen.x), (int)MathF.Floor(Screen.height - screen.y));

    /// <summary>Whether an engine screen point lies over a widget that takes input (false without a desktop).</summary>
    public static bool IsScreenPointOverUI(Vector2 screen) => desktop != null && desktop.IsPointOverGUI(ScreenToUI(screen));

    /// <summary>Whether a text box has the keyboard, so typed keys should not also steer the game.</summary>
    public static bool IsKeyboardFocused => desktop?.FocusedKeyboardWidget is TextBox;

    /// <summary>
    /// Takes the keyboard from the widget or anything inside it. Myra leaves the focus on a widget that is hidden, and
    /// a hidden text box would go on taking every typed key (the letters that pan the world, for one).
    /// </summary>
    public static void ReleaseFocusWithin(Widget widget)
    {
        for (var w = desktop?.FocusedKeyboardWidget; w != null; w = w.Parent)
        {
            if (w == widget)
            {
                desktop!.FocusedKeyboardWidget = null;
                return;
            }
        }
    }

    /// <summary>The pointer-over-UI test the input facade asks: -1 is the mouse, any other id a finger.</summary>
    internal static bool IsPointerOverUI(int pointerId)
    {
        if (desktop == null)
        {
            return false;
        }
        if (pointerId < 0)
        {
            return IsScreenPointOverUI(Input.mousePosition);
        }
        for (int i = 0; i < Input.touchCount; i++)
        {
            var touch = Input.GetTouch(i);
            if (touch.fingerId == pointerId)
            {
                return IsScreenPointOverUI(touch.position);
            }
        }
        return false;
    }
}
