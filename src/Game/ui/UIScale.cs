using Cellarium.App;
using Engine;

namespace Cellarium.UI;

/// <summary>
/// Keeps the interface in proportion to the window: one scale from the window's height (720 pixels tall is 1),
/// times the player's UI size, handed to the desktop, which draws every view through it, so text, spacing and panel
/// sizes follow together. Re-applied whenever the window's size or the setting changes.
/// </summary>
public class UIScale : Component
{
    public const int ReferenceHeight = 720;
    public const float MinWindowScale = 0.75f;
    public const float MaxWindowScale = 2.5f;

    /// <summary>The smallest surface, in UI pixels, the views are laid out for; a larger UI size stops there.</summary>
    public const int MinLayoutWidth = 1200;
    public const int MinLayoutHeight = 680;

    /// <summary>The UI-size choices of the settings page, smaller to larger, by their value in Config.xml.</summary>
    public static readonly int[] Sizes = { -1, 0, 1 };

    private int appliedWidth;
    private int appliedHeight;
    private int appliedSize = int.MinValue;

    /// <summary>The factor of a UI-size choice (unknown values count as normal).</summary>
    public static float SizeFactor(int uiSize) => uiSize switch
    {
        < 0 => 0.85f,
        > 0 => 1.2f,
        _ => 1f,
    };

    /// <summary>
    /// The UI scale for a window: its height over 720 within 0.75 to 2.5, times the UI size's factor, but not so large
    /// that the views' smallest surface would no longer fit the window (down to the 0.75 floor). The larger size never
    /// comes out below the normal one.
    /// </summary>
    public static float For(int width, int height, int uiSize)
    {
        float factor = SizeFactor(uiSize);
        float window = Math.Clamp(height / (float)ReferenceHeight, MinWindowScale, MaxWindowScale);
        float fits = Math.Min(width / (float)MinLayoutWidth, height / (float)MinLayoutHeight);
        float cap = Math.Max(fits, MinWindowScale * Math.Min(1f, factor));
        float scale = Math.Min(window * factor, cap);
        return factor > 1f ? Math.Max(scale, Math.Min(window, cap)) : scale;
    }

    public static UIScale Create(SceneObject parent)
    {
        return parent.AddComponent<UIScale>();
    }

    protected override void Update() => Apply();

    /// <summary>Sets the scale now if the window or the setting changed since it was last set.</summary>
    public void Apply()
    {
        int size = GameApp.Instance?.SurviveManager?.Config.uiSize ?? 0;
        if (Screen.width == appliedWidth && Screen.height == appliedHeight && size == appliedSize)
        {
            return;
        }
        appliedWidth = Screen.width;
        appliedHeight = Screen.height;
        appliedSize = size;
        UIRoot.scale = For(appliedWidth, appliedHeight, size);
    }
}
