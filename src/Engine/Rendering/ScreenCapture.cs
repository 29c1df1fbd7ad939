namespace Engine;

/// <summary>
/// Pictures of what the window shows, for the game to save or record: the whole frame (the scene with the interface
/// on top) or the scene alone, read back from the frame drawn next. Only a window can answer; headless runs have no
/// frame to read, and the requests say so by returning false.
/// </summary>
public static class ScreenCapture
{
    /// <summary>Set by the window host while it runs.</summary>
    internal static IFrameSource? source;

    /// <summary>Whether a window is there to read frames from.</summary>
    public static bool isAvailable => source != null;

    /// <summary>
    /// Reads back the next drawn frame at its full size (pixel (0, 0) at the bottom-left, like the screen) and hands it
    /// to <paramref name="done"/> on the main thread; without the interface the scene is read before the UI is drawn.
    /// </summary>
    public static bool Capture(bool withInterface, Action<Texture2D> done)
    {
        if (source == null)
        {
            return false;
        }
        source.Request(new FrameRequest(withInterface, 0, 0, done, null));
        return true;
    }

    /// <summary>
    /// Reads the scene of the next drawn frame, without the interface, shrunk to fit <paramref name="maxWidth"/> ×
    /// <paramref name="maxHeight"/> pixels (never enlarged). <paramref name="done"/> gets a fresh array that is its own to keep, rows top
    /// first as image files store them, and the picture's size.
    /// </summary>
    public static bool CaptureSceneSmall(int maxWidth, int maxHeight, Action<Color32[], int, int> done)
    {
        if (source == null)
        {
            return false;
        }
        source.Request(new FrameRequest(false, Math.Max(1, maxWidth), Math.Max(1, maxHeight), null, done));
        return true;
    }
}

/// <summary>One wish for a picture of the next frame (see <see cref="ScreenCapture"/>).</summary>
internal readonly record struct FrameRequest(bool withInterface, int maxWidth, int maxHeight, Action<Texture2D>? full, Action<Color32[], int, int>? small);

/// <summary>What can read back a drawn frame: the window host.</summary>
internal interface IFrameSource
{
    void Request(FrameRequest request);
}
