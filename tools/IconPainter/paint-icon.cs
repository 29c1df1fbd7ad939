#:project ../../src/Engine/Engine.csproj
// Paints the game's icon, a single cell in the middle of dividing, and writes it in the forms the platforms take:
// Cellarium.ico (16 to 256 pixels, for the Windows executable), Icon.bmp (the window's and the taskbar's icon, read
// by the window library from the program's resources) and cellarium.png (256 pixels, for the Linux desktop entry).
// Run from the repository root:  dotnet run tools/IconPainter/paint-icon.cs
// (an optional argument names another output folder). The output is deterministic; commit the files.
using Engine;

string folder = args.Length > 0 ? args[0] : Path.Combine("src", "Game", "Icon");
Directory.CreateDirectory(folder);

int[] icoSizes = { 16, 24, 32, 48, 64, 128, 256 };
var pngs = icoSizes.Select(s => Paint(s).EncodeToPNG()).ToArray();
File.WriteAllBytes(Path.Combine(folder, "Cellarium.ico"), Ico(icoSizes, pngs));
File.WriteAllBytes(Path.Combine(folder, "Icon.bmp"), Bmp(Paint(64)));
File.WriteAllBytes(Path.Combine(folder, "cellarium.png"), Paint(256).EncodeToPNG());
Console.WriteLine($"icon written to {folder}");

// The picture, at any size, with 4 × 4 samples per pixel for smooth edges. Coordinates run 0..1 from the
// bottom-left. Two overlapping cells, the larger one green with chloroplasts and a nucleus, the smaller budding off
// at the top-right; a thin bright membrane around both.
static Texture2D Paint(int size)
{
    const int samples = 4;
    var texture = new Texture2D(size, size);
    var pixels = new Color32[size * size];
    for (int y = 0; y < size; y++)
    {
        for (int x = 0; x < size; x++)
        {
            float r = 0, g = 0, b = 0, a = 0;
            for (int sy = 0; sy < samples; sy++)
            {
                for (int sx = 0; sx < samples; sx++)
                {
                    float u = (x + (sx + 0.5f) / samples) / size, v = (y + (sy + 0.5f) / samples) / size;
                    var c = Sample(u, v);
                    // Premultiplied while averaging, so the edge does not darken.
                    r += c.r * c.a;
                    g += c.g * c.a;
                    b += c.b * c.a;
                    a += c.a;
                }
            }
            float n = samples * samples;
            pixels[y * size + x] = a <= 0f
                ? new Color32(0, 0, 0, 0)
                : new Color32(Byte(r / a), Byte(g / a), Byte(b / a), Byte(a / n));
        }
    }
    texture.SetPixels32(pixels);
    return texture;
}

static Color Sample(float u, float v)
{
    // The mother cell and the bud, as discs; the membrane is a band at each disc's edge.
    float big = Distance(u, v, 0.44f, 0.44f) / 0.38f;
    float bud = Distance(u, v, 0.76f, 0.76f) / 0.19f;
    bool inBig = big <= 1f, inBud = bud <= 1f;
    if (!inBig && !inBud)
    {
        return new Color(0, 0, 0, 0);
    }
    var membrane = new Color(0.72f, 0.95f, 0.78f, 1f);
    if ((inBig && big > 0.9f && !(inBud && bud < 0.9f)) || (inBud && bud > 0.86f && !(inBig && big < 0.9f)))
    {
        return membrane;
    }
    // Cytoplasm: lighter toward the middle.
    float depth = inBig ? big : bud;
    var plasm = Mix(new Color(0.16f, 0.55f, 0.40f, 1f), new Color(0.30f, 0.72f, 0.52f, 1f), 1f - depth);
    // The nucleus, dark with a lighter nucleolus.
    float nucleus = Distance(u, v, 0.38f, 0.40f) / 0.13f;
    if (nucleus <= 1f)
    {
        return Distance(u, v, 0.35f, 0.43f) < 0.04f ? new Color(0.45f, 0.40f, 0.72f, 1f) : new Color(0.18f, 0.16f, 0.38f, 1f);
    }
    // Chloroplasts: small bright green ovals.
    (float x, float y)[] plastids = { (0.60f, 0.36f), (0.50f, 0.62f), (0.24f, 0.58f), (0.30f, 0.22f), (0.58f, 0.18f), (0.78f, 0.78f), (0.70f, 0.70f) };
    foreach (var (px, py) in plastids)
    {
        float dx = (u - px) / 0.055f, dy = (v - py) / 0.035f;
        if (dx * dx + dy * dy <= 1f)
        {
            return new Color(0.62f, 0.92f, 0.30f, 1f);
        }
    }
    return plasm;
}

static float Distance(float u, float v, float x, float y) => MathF.Sqrt((u - x) * (u - x) + (v - y) * (v - y));

static Color Mix(Color a, Color b, float t) => new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, 1f);

static byte Byte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

// An icon file of PNG images, one per size (what Windows reads since Vista).
static byte[] Ico(int[] sizes, byte[][] images)
{
    using var stream = new MemoryStream();
    using var w = new BinaryWriter(stream);
    w.Write((ushort)0);
    w.Write((ushort)1);
    w.Write((ushort)sizes.Length);
    int offset = 6 + 16 * sizes.Length;
    for (int i = 0; i < sizes.Length; i++)
    {
        w.Write((byte)(sizes[i] >= 256 ? 0 : sizes[i]));
        w.Write((byte)(sizes[i] >= 256 ? 0 : sizes[i]));
        w.Write((byte)0);
        w.Write((byte)0);
        w.Write((ushort)1);
        w.Write((ushort)32);
        w.Write(images[i].Length);
        w.Write(offset);
        offset += images[i].Length;
    }
    foreach (var image in images)
    {
        w.Write(image);
    }
    w.Flush();
    return stream.ToArray();
}

// A 32-bit bitmap with an alpha channel (a version-4 header names the channel masks), rows bottom-up as the format
// and the texture both keep them.
static byte[] Bmp(Texture2D picture)
{
    int w = picture.width, h = picture.height;
    const int fileHeader = 14, infoHeader = 108;
    int data = w * h * 4;
    using var stream = new MemoryStream();
    using var o = new BinaryWriter(stream);
    o.Write((byte)'B');
    o.Write((byte)'M');
    o.Write(fileHeader + infoHeader + data);
    o.Write(0);
    o.Write(fileHeader + infoHeader);
    o.Write(infoHeader);
    o.Write(w);
    o.Write(h);
    o.Write((ushort)1);
    o.Write((ushort)32);
    o.Write(3); // the channels are given by masks
    o.Write(data);
    o.Write(2835);
    o.Write(2835);
    o.Write(0);
    o.Write(0);
    o.Write(0x00FF0000u);
    o.Write(0x0000FF00u);
    o.Write(0x000000FFu);
    o.Write(0xFF000000u);
    o.Write(0x73524742u); // "sRGB"
    o.Write(new byte[36 + 12]); // colour end points and gamma, unused with sRGB
    var pixels = picture.GetPixels32();
    foreach (var p in pixels)
    {
        o.Write(p.b);
        o.Write(p.g);
        o.Write(p.r);
        o.Write(p.a);
    }
    o.Flush();
    return stream.ToArray();
}
