namespace Engine;

/// <summary>
/// Where the window sits on the desktop: its windowed bounds in desktop pixels (top-left origin, the client area)
/// and whether it is shown full screen. The windowed bounds are kept while full screen, so leaving full screen, now
/// or at a later start, comes back to them.
/// </summary>
public struct WindowState : IEquatable<WindowState>
{
    public int x;
    public int y;
    public int width;
    public int height;
    public bool fullScreen;

    public WindowState(int x, int y, int width, int height, bool fullScreen = false)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
        this.fullScreen = fullScreen;
    }

    public readonly bool Equals(WindowState other) => x == other.x && y == other.y && width == other.width && height == other.height && fullScreen == other.fullScreen;

    public override readonly bool Equals(object? obj) => obj is WindowState other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height, fullScreen);

    public override readonly string ToString() => $"({x}, {y}) {width}x{height}{(fullScreen ? " full screen" : string.Empty)}";

    public static bool operator ==(WindowState a, WindowState b) => a.Equals(b);

    public static bool operator !=(WindowState a, WindowState b) => !a.Equals(b);
}
