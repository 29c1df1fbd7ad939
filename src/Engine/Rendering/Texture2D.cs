using StbImageSharp;
using StbImageWriteSharp;
using XnaDevice = Microsoft.Xna.Framework.Graphics.GraphicsDevice;
using XnaFormat = Microsoft.Xna.Framework.Graphics.SurfaceFormat;
using XnaTexture = Microsoft.Xna.Framework.Graphics.Texture2D;

namespace Engine;

/// <summary>
/// A texture whose pixels live in main memory: made, filled, read and PNG-encoded with no graphics device, so the
/// mini-map can be painted on a worker thread and saved by a headless run. Rows run bottom-up like the world (pixel
/// (0, 0) is the bottom-left corner). The GPU copy is made on first draw and refreshed on the first draw after
/// <see cref="Apply"/>. Pixel access is not synchronised: one thread at a time.
/// </summary>
public sealed class Texture2D : IDisposable
{
    private static Texture2D? white;
    private static byte[] staging = Array.Empty<byte>();

    private byte[] pixels;
    private XnaTexture? gpu;
    private bool dirty = true;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture size must be positive, got {width} x {height}.");
        }
        this.width = width;
        this.height = height;
        pixels = new byte[width * height * 4];
    }

    public string name = "";

    public int width { get; private set; }

    public int height { get; private set; }

    public FilterMode filterMode = FilterMode.Bilinear;

    public TextureWrapMode wrapMode = TextureWrapMode.Clamp;

    /// <summary>A shared 1 × 1 opaque white texture: the texture of untextured passes.</summary>
    public static Texture2D whiteTexture
    {
        get
        {
            if (white == null)
            {
                var t = new Texture2D(1, 1) { name = "white", filterMode = FilterMode.Point };
                t.SetPixel(0, 0, Color.white);
                white = t;
            }
            return white;
        }
    }

    /// <summary>Whether pixels changed after the GPU copy was made (the next draw uploads them).</summary>
    public bool NeedsUpload => dirty || gpu == null;

    // ---- pixels ----

    /// <summary>Writes one pixel; coordinates outside the texture are ignored.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height)
        {
            return;
        }
        Write((y * width + x) * 4, color);
    }

    /// <summary>Reads one pixel; coordinates outside the texture follow <see cref="wrapMode"/>.</summary>
    public Color GetPixel(int x, int y) => GetPixel32(x, y);

    public Color32 GetPixel32(int x, int y)
    {
        x = Wrap(x, width);
        y = Wrap(y, height);
        return Read((y * width + x) * 4);
    }

    private int Wrap(int v, int size)
    {
        if (wrapMode == TextureWrapMode.Repeat)
        {
            v %= size;
            return v < 0 ? v + size : v;
        }
        return v < 0 ? 0 : v >= size ? size - 1 : v;
    }

    /// <summary>Every pixel, row by row from the bottom row up (width × height entries).</summary>
    public void SetPixels(Color[] colors)
    {
        CheckLength(colors.Length, width * height);
        for (int i = 0; i < colors.Length; i++)
        {
            Write(i * 4, colors[i]);
        }
    }

    /// <summary>A block of <paramref name="blockWidth"/> × <paramref name="blockHeight"/> pixels at (x, y), rows bottom-up.</summary>
    public void SetPixels(int x, int y, int blockWidth, int blockHeight, Color[] colors)
    {
        if (x < 0 || y < 0 || blockWidth < 0 || blockHeight < 0 || x + blockWidth > width || y + blockHeight > height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Block {x},{y} {blockWidth}x{blockHeight} lies outside the {width}x{height} texture.");
        }
        CheckLength(colors.Length, blockWidth * blockHeight);
        for (int j = 0; j < blockHeight; j++)
        {
            for (int i = 0; i < blockWidth; i++)
            {
                Write(((y + j) * width + x + i) * 4, colors[j * blockWidth + i]);
            }
        }
    }

    public Color[] GetPixels()
    {
        var result = new Color[width * height];
        for (int i = 0; i < result.Length; i++)
        {
            result[i] = Read(i * 4);
        }
        return result;
    }

    public void SetPixels32(Color32[] colors)
    {
        CheckLength(colors.Length, width * height);
        for (int i = 0; i < colors.Length; i++)
        {
            Write(i * 4, colors[i]);
        }
    }

    public Color32[] GetPixels32()
    {
        var result = new Color32[width * height];
        for (int i = 0; i < result.Length; i++)
        {
            result[i] = Read(i * 4);
        }
        return result;
    }

    /// <summary>Every pixel set to one colour.</summary>
    public void Fill(Color color)
    {
        Color32 c = color;
        for (int p = 0; p < pixels.Length; p += 4)
        {
            Write(p, c);
        }
    }

    /// <summary>Gives the texture a new size; all pixels become transparent black.</summary>
    public void Reinitialize(int newWidth, int newHeight)
    {
        if (newWidth <= 0 || newHeight <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(newWidth), $"Texture size must be positive, got {newWidth} x {newHeight}.");
        }
        width = newWidth;
        height = newHeight;
        pixels = new byte[newWidth * newHeight * 4];
        dirty = true;
    }

    /// <summary>Marks the pixels as changed; the GPU copy is refreshed at the next draw.</summary>
    public void Apply() => dirty = true;

    private Color32 Read(int p) => new(pixels[p], pixels[p + 1], pixels[p + 2], pixels[p + 3]);

    // A Color argument is quantised to bytes on the way in.
    private void Write(int p, Color32 c)
    {
        pixels[p] = c.r;
        pixels[p + 1] = c.g;
        pixels[p + 2] = c.b;
        pixels[p + 3] = c.a;
    }

    private static void CheckLength(int actual, int expected)
    {
        if (actual != expected)
        {
            throw new ArgumentException($"Expected {expected} pixels, got {actual}.");
        }
    }

    // ---- PNG ----

    /// <summary>The pixels as a PNG file (RGBA), top row first as image files store them, so viewers show it upright.</summary>
    public byte[] EncodeToPNG() => PngOfCopy()();

    /// <summary>
    /// Copies the pixels now and returns what encodes the copy as <see cref="EncodeToPNG"/> does: the encoding may run
    /// later and on any thread, whatever happens to the texture meanwhile.
    /// </summary>
    public Func<byte[]> PngOfCopy()
    {
        var topDown = new byte[pixels.Length];
        CopyFlipped(pixels, topDown, width, height);
        int w = width, h = height;
        return () =>
        {
            using var stream = new MemoryStream();
            new ImageWriter().WritePng(topDown, w, h, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
            return stream.ToArray();
        };
    }

    /// <summary>
    /// Replaces size and pixels with a decoded PNG (or any image format the decoder reads). Returns false and keeps
    /// the texture unchanged when the bytes are not an image.
    /// </summary>
    public bool LoadImage(byte[] data)
    {
        if (!TryDecode(data, out var image))
        {
            return false;
        }
        width = image.Width;
        height = image.Height;
        pixels = new byte[image.Data.Length];
        CopyFlipped(image.Data, pixels, width, height);
        dirty = true;
        return true;
    }

    /// <summary>A new texture decoded from PNG bytes, or null when the bytes are not an image.</summary>
    public static Texture2D? FromPng(byte[] data)
    {
        if (!TryDecode(data, out var image))
        {
            return null;
        }
        var texture = new Texture2D(image.Width, image.Height);
        CopyFlipped(image.Data, texture.pixels, image.Width, image.Height);
        return texture;
    }

    private static bool TryDecode(byte[]? data, out ImageResult image)
    {
        image = null!;
        if (data == null || data.Length == 0)
        {
            return false;
        }
        try
        {
            image = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception)
        {
            // The decoder reports a corrupt or unknown file by throwing; to callers that is simply "not an image".
            return false;
        }
        return image != null && image.Width > 0 && image.Height > 0 && image.Data != null
            && image.Data.Length == image.Width * image.Height * 4;
    }

    private static void CopyFlipped(byte[] source, byte[] target, int w, int h)
    {
        int row = w * 4;
        for (int y = 0; y < h; y++)
        {
            Buffer.BlockCopy(source, y * row, target, (h - 1 - y) * row, row);
        }
    }

    // ---- GPU copy ----

    /// <summary>
    /// The device copy of this texture, made or refreshed as needed (main thread, inside drawing). For the engine's
    /// drawing and UI glue.
    /// </summary>
    /// <summary>Device uploads made so far and their bytes, for the drawing's figures (main thread only).</summary>
    internal static int Uploads;

    internal static long UploadedBytes;

    public XnaTexture GetNativeTexture(XnaDevice device)
    {
        if (gpu == null || gpu.IsDisposed || gpu.GraphicsDevice != device || gpu.Width != width || gpu.Height != height)
        {
            gpu?.Dispose();
            gpu = new XnaTexture(device, width, height, false, XnaFormat.Color) { Name = name };
            dirty = true;
        }
        if (dirty)
        {
            // GPU textures store the top row first.
            if (staging.Length < pixels.Length)
            {
                staging = new byte[pixels.Length];
            }
            CopyFlipped(pixels, staging, width, height);
            gpu.SetData(staging, 0, pixels.Length);
            dirty = false;
            Uploads++;
            UploadedBytes += pixels.Length;
        }
        return gpu;
    }

    /// <summary>Frees the GPU copy; the CPU pixels stay and the next draw uploads them again.</summary>
    public void Dispose()
    {
        gpu?.Dispose();
        gpu = null;
        dirty = true;
    }

    public override string ToString() => $"Texture2D '{name}' {width}x{height}";
}
