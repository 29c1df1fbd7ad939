namespace Engine;

/// <summary>
/// Brings a remembered window back onto the desktop as it is now: a monitor unplugged or a resolution lowered since
/// must not leave the window, or its title bar, where the player cannot reach it.
/// </summary>
public static class WindowPlacement
{
    public const int MinWidth = 640;
    public const int MinHeight = 400;

    /// <summary>How much of the window's top strip must lie on one display for the player to grab it.</summary>
    private const int Grip = 48;

    /// <param name="displays">Each display's bounds in desktop pixels (top-left origin), the primary one first.</param>
    public static WindowState OnScreen(WindowState state, IReadOnlyList<Rect> displays)
    {
        if (displays.Count == 0)
        {
            return state;
        }
        var home = DisplayOf(state, displays);
        int width = Math.Clamp(state.width, Math.Min(MinWidth, (int)home.width), (int)home.width);
        int height = Math.Clamp(state.height, Math.Min(MinHeight, (int)home.height), (int)home.height);
        int x = state.x, y = state.y;
        if (GripArea(new WindowState(x, y, width, height), home) < Grip * Grip)
        {
            // Off every display: centred on the primary one.
            x = (int)(home.x + ((home.width - width) / 2));
            y = (int)(home.y + ((home.height - height) / 2));
        }
        x = Math.Clamp(x, (int)home.x, (int)(home.xMax - width));
        y = Math.Clamp(y, (int)home.y, (int)(home.yMax - height));
        return new WindowState(x, y, width, height, state.fullScreen);
    }

    /// <summary>The display holding most of the window's title bar, else the primary one (the first); needs one.</summary>
    public static Rect DisplayOf(WindowState state, IReadOnlyList<Rect> displays)
    {
        var home = displays[0];
        int best = 0;
        foreach (var display in displays)
        {
            int grip = GripArea(state, display);
            if (grip > best)
            {
                best = grip;
                home = display;
            }
        }
        return home;
    }

    /// <summary>Share of a display's width and height a first window may take: room for panels, docks and a title bar.</summary>
    public const float FirstWindowShare = 0.9f;

    /// <summary>
    /// The first window, with nothing remembered: the wished size on the primary display, or, on a display too small
    /// for it, shrunk in proportion to fit with room left around it; centred.
    /// </summary>
    public static WindowState FirstWindow(int width, int height, IReadOnlyList<Rect> displays)
    {
        if (displays.Count == 0)
        {
            return new WindowState(0, 0, width, height);
        }
        var home = displays[0];
        float fit = Math.Min(1f, FirstWindowShare * Math.Min(home.width / width, home.height / height));
        int w = Math.Max(Math.Min(MinWidth, (int)home.width), (int)(width * fit));
        int h = Math.Max(Math.Min(MinHeight, (int)home.height), (int)(height * fit));
        int x = (int)(home.x + ((home.width - w) / 2));
        int y = (int)(home.y + ((home.height - h) / 2));
        return new WindowState(x, y, w, h);
    }

    /// <summary>How many pixels of the window's top strip (where the title bar is grabbed) lie on the display.</summary>
    private static int GripArea(WindowState state, Rect display)
    {
        int left = Math.Max(state.x, (int)display.x);
        int right = Math.Min(state.x + state.width, (int)display.xMax);
        int top = Math.Max(state.y, (int)display.y);
        int bottom = Math.Min(state.y + Math.Min(Grip, state.height), (int)display.yMax);
        return right > left && bottom > top ? (right - left) * (bottom - top) : 0;
    }
}
