using System.Diagnostics;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Engine;

/// <summary>
/// The window's side of <see cref="ScreenCapture"/>: keeps the requests for the next frame and answers them while it
/// is drawn, the scene-only ones after the scene and before the interface, the others once the frame is complete.
/// One back-buffer read serves every request of the same moment. With no request pending it costs a count per frame.
/// </summary>
internal sealed class FrameCapture : IFrameSource
{
    private readonly List<FrameRequest> pending = new();
    private readonly List<FrameRequest> serving = new();
    private XnaColor[] backBuffer = Array.Empty<XnaColor>();
    private int width, height;
    private readonly Stopwatch watch = new();

    /// <summary>Main-thread time spent answering requests so far, and how many moments it answered (the benchmark reads them).</summary>
    public TimeSpan Spent => watch.Elapsed;

    public int Served { get; private set; }

    public bool HasRequests => pending.Count > 0;

    public void Request(FrameRequest request) => pending.Add(request);

    /// <summary>The last full picture taken (pixel (0, 0) at the bottom-left).</summary>
    public Texture2D? Last { get; private set; }

    /// <summary>Answers the requests that want the scene alone: the interface is not drawn yet.</summary>
    public void AfterScene(GraphicsDevice device) => Serve(device, withInterface: false);

    /// <summary>Answers the requests that want the whole frame.</summary>
    public void AfterInterface(GraphicsDevice device) => Serve(device, withInterface: true);

    private void Serve(GraphicsDevice device, bool withInterface)
    {
        serving.Clear();
        for (int i = pending.Count - 1; i >= 0; i--)
        {
            if (pending[i].withInterface == withInterface)
            {
                serving.Insert(0, pending[i]);
                pending.RemoveAt(i);
            }
        }
        if (serving.Count == 0)
        {
            return;
        }
        watch.Start();
        Served++;
        Read(device);
        Texture2D? full = null;
        foreach (var request in serving)
        {
            if (request.full != null)
            {
                full ??= FullPicture();
                request.full(full);
            }
            request.small?.Invoke(Shrunk(request.maxWidth, request.maxHeight, out int w, out int h), w, h);
        }
        if (full != null)
        {
            Last = full;
        }
        serving.Clear();
        watch.Stop();
    }

    private void Read(GraphicsDevice device)
    {
        var pp = device.PresentationParameters;
        width = Math.Max(1, pp.BackBufferWidth);
        height = Math.Max(1, pp.BackBufferHeight);
        if (backBuffer.Length != width * height)
        {
            backBuffer = new XnaColor[width * height];
        }
        device.GetBackBufferData(backBuffer);
    }

    private Texture2D FullPicture()
    {
        // The back buffer's rows run top-down; the texture's bottom-up.
        var pixels = new Color32[width * height];
        for (int row = 0; row < height; row++)
        {
            int from = row * width, to = (height - 1 - row) * width;
            for (int x = 0; x < width; x++)
            {
                var c = backBuffer[from + x];
                pixels[to + x] = new Color32(c.R, c.G, c.B, 255);
            }
        }
        var shot = new Texture2D(width, height) { name = "screenshot" };
        shot.SetPixels32(pixels);
        return shot;
    }

    /// <summary>
    /// The frame shrunk to fit the bounds, keeping its shape, rows top first: each pixel is the mean of four
    /// samples spread over the block it stands for, which keeps thin lines from flickering in and out between pictures
    /// at a fraction of a full box filter's reads.
    /// </summary>
    private Color32[] Shrunk(int maxWidth, int maxHeight, out int w, out int h)
    {
        double scale = Math.Min(1.0, Math.Min((double)maxWidth / width, (double)maxHeight / height));
        w = Math.Max(1, (int)Math.Round(width * scale));
        h = Math.Max(1, (int)Math.Round(height * scale));
        var pixels = new Color32[w * h];
        float bx = (float)width / w, by = (float)height / h;
        for (int y = 0; y < h; y++)
        {
            int y0 = Math.Min(height - 1, (int)((y + 0.25f) * by)) * width;
            int y1 = Math.Min(height - 1, (int)((y + 0.75f) * by)) * width;
            for (int x = 0; x < w; x++)
            {
                int x0 = Math.Min(width - 1, (int)((x + 0.25f) * bx));
                int x1 = Math.Min(width - 1, (int)((x + 0.75f) * bx));
                XnaColor a = backBuffer[y0 + x0], b = backBuffer[y0 + x1], c = backBuffer[y1 + x0], d = backBuffer[y1 + x1];
                pixels[y * w + x] = new Color32(
                    (byte)((a.R + b.R + c.R + d.R + 2) >> 2),
                    (byte)((a.G + b.G + c.G + d.G + 2) >> 2),
                    (byte)((a.B + b.B + c.B + d.B + 2) >> 2),
                    255);
            }
        }
        return pixels;
    }
}
