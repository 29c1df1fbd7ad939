using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// The bounds of every connected display, from the platform's SDL library (the one the window runs on). The
/// framework offers only the current display's mode, not where the others sit on the desktop.
/// </summary>
internal static class Displays
{
    [StructLayout(LayoutKind.Sequential)]
    private struct SdlRect
    {
        public int x;
        public int y;
        public int w;
        public int h;
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int CountDisplays();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int DisplayBounds(int index, out SdlRect rect);

    private static CountDisplays? count;
    private static DisplayBounds? bounds;
    private static bool looked;

    /// <summary>Each display's bounds (primary first); empty when the library cannot say.</summary>
    public static List<Rect> All()
    {
        var result = new List<Rect>();
        if (!Bind())
        {
            return result;
        }
        int n = count!();
        for (int i = 0; i < n; i++)
        {
            if (bounds!(i, out var r) == 0 && r.w > 0 && r.h > 0)
            {
                result.Add(new Rect(r.x, r.y, r.w, r.h));
            }
        }
        return result;
    }

    private static bool Bind()
    {
        if (looked)
        {
            return count != null && bounds != null;
        }
        looked = true;
        try
        {
            var sdl = typeof(Microsoft.Xna.Framework.Game).Assembly.GetType("Sdl");
            if (sdl?.GetField("NativeLibrary")?.GetValue(null) is not nint library || library == 0)
            {
                return false;
            }
            count = Marshal.GetDelegateForFunctionPointer<CountDisplays>(NativeLibrary.GetExport(library, "SDL_GetNumVideoDisplays"));
            bounds = Marshal.GetDelegateForFunctionPointer<DisplayBounds>(NativeLibrary.GetExport(library, "SDL_GetDisplayBounds"));
            return true;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or InvalidOperationException or ArgumentException or TypeLoadException)
        {
            Log.Info($"[Render] display bounds unavailable: {e.Message}");
            return false;
        }
    }
}
