using System.Diagnostics;
using System.Globalization;
using Cellarium.App;
using Engine;

namespace Cellarium.World;

public partial class CellManager
{
    // The picture is a megabyte: painting a fresh one every second would keep the collector busy with large
    // objects. A buffer belongs to one render from when it is taken until its pixels have reached the texture; only
    // then does it come back here for the next render. Touched by the background task and the main thread.
    private Color[]? spareMap;

    // The positions handed to a render come back here once it has painted them.
    private List<(Vector2, Color)>? sparePoses;

    /// <summary>
    /// Paints one 10 × 10 block per cell into a white picture, off the main thread; the picture reaches the
    /// texture on the main thread, at the next running frame, through a one-shot main-thread listener.
    /// </summary>
    public void RenderMap(List<(Vector2, Color)> poses, Vector2Int worldSize) => RenderMap(poses, worldSize, Bus);

    private void RenderMap(List<(Vector2, Color)> poses, Vector2Int worldSize, MessageManager bus)
    {
        var stopwatch = Stopwatch.StartNew();
        Color[] colors = Interlocked.Exchange(ref spareMap, null) ?? new Color[textureSize * textureSize];
        Array.Fill(colors, Color.white);
        foreach (var (position, color) in poses)
        {
            int px = (int)(position.x / worldSize.x * textureSize);
            int py = (int)(position.y / worldSize.y * textureSize);
            DrawCube(colors, px, py, 5, color);
        }
        stopwatch.Stop();
        double elapsed = stopwatch.Elapsed.TotalMilliseconds;
        Texture2D target = texture;
        bus.AddTemEvent(MsgEvent.MainThreadEvent, () =>
        {
            target.SetPixels(colors);
            target.Apply();
            // The texture keeps its own copy of the pixels.
            Volatile.Write(ref spareMap, colors);
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[Render]地图渲染完毕{0:0.00}ms", elapsed));
        });
    }

    /// <summary>An empty list for the positions of the next render: the one the last render gave back, or a new one.</summary>
    private List<(Vector2, Color)> TakePoses(int capacity)
    {
        List<(Vector2, Color)> poses = Interlocked.Exchange(ref sparePoses, null) ?? new List<(Vector2, Color)>(capacity);
        poses.Clear();
        return poses;
    }

    /// <summary>Keeps a list taken by <see cref="TakePoses"/> for the next second, once nothing reads it any more.</summary>
    private void ReturnPoses(List<(Vector2, Color)> poses) => Volatile.Write(ref sparePoses, poses);

    /// <summary>
    /// Paints columns and rows from (x − size) up to but excluding (x + size), within the picture; the last column
    /// and row are never painted. Row 0 is the bottom of the picture.
    /// </summary>
    public static void DrawCube(Color[] colors, int x, int y, int size, Color color)
    {
        int last = textureSize - 1;
        int iEnd = System.Math.Min(x + size, last);
        int jEnd = System.Math.Min(y + size, last);
        for (int i = System.Math.Max(x - size, 0); i < iEnd; i++)
        {
            for (int j = System.Math.Max(y - size, 0); j < jEnd; j++)
            {
                colors[i + j * textureSize] = color;
            }
        }
    }
}
