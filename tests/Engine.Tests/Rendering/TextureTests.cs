/*
 * Checks Texture2D's pixel storage, PNG encoding and decoding, wrap modes, bounds handling and
 * colour rounding. Most cases start from one small picture with no symmetry, so a flipped row or
 * column changes the result. Texture rows count from the bottom while PNG rows count from the top,
 * and the tests cover both the round trip and the encoded order.
 */
using Engine;
using StbImageSharp;

namespace Engine.Tests.Rendering;

public sealed class TextureTests
{
    private static readonly Color32 Red = new(255, 0, 0, 255);
    private static readonly Color32 Blue = new(0, 0, 255, 255);
    private static readonly Color32 HalfGreen = new(0, 200, 0, 128);

    // 3 × 2: the bottom row is red except its last pixel, the top row blue with a translucent green at its left.
    private static Texture2D MakeAsymmetric()
    {
        var t = new Texture2D(3, 2);
        // Pixels run left to right from the bottom row up: indices 0 to 2 are y = 0, 3 to 5 are y
        // = 1.
        t.SetPixels32(new[] { Red, Red, Blue, HalfGreen, Blue, Blue });
        t.Apply();
        return t;
    }

    [Fact]
    public void PngRoundTripKeepsEveryPixel()
    {
        var source = MakeAsymmetric();

        var copy = Texture2D.FromPng(source.EncodeToPNG());

        Assert.NotNull(copy);
        Assert.Equal(3, copy.width);
        Assert.Equal(2, copy.height);
        Assert.Equal(source.GetPixels32(), copy.GetPixels32());

        // Starts at 1 × 1, so loading must also resize the texture to the picture's size.
        var loaded = new Texture2D(1, 1);
        Assert.True(loaded.LoadImage(source.EncodeToPNG()));
        Assert.Equal(source.GetPixels32(), loaded.GetPixels32());
    }

    [Fact]
    public void PngStoresTheTopRowFirstSoViewersShowItUpright()
    {
        var image = ImageResult.FromMemory(MakeAsymmetric().EncodeToPNG(), ColorComponents.RedGreenBlueAlpha);

        // First pixel of the file is the top-left pixel of the picture: the texture's (0, height - 1).
        Assert.Equal(new byte[] { 0, 200, 0, 128 }, image.Data[..4]);
        // The last row of the file is the texture's bottom row.
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, image.Data[12..16]);
        // Bytes 20 to 23 are pixel 5, the bottom-right corner, which is texture pixel (2, 0).
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, image.Data[20..24]);
    }

    /// <summary>
    /// The two loaders report failure differently: LoadImage returns false and keeps size and
    /// pixels, FromPng returns null. Neither may throw, even on an empty array.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 })]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0 })]
    public void BytesThatAreNoImageLeaveTheTextureUnchanged(byte[] data)
    {
        var t = MakeAsymmetric();

        Assert.False(t.LoadImage(data));
        Assert.Null(Texture2D.FromPng(data));
        Assert.Equal(3, t.width);
        Assert.Equal(MakeAsymmetric().GetPixels32(), t.GetPixels32());
    }

    /// <summary>
    /// On the 3 × 2 texture, Clamp takes (5, 9) to the last pixel (2, 1). Repeat wraps x = -1 to 2,
    /// and (4, 3) to (4 mod 3, 3 mod 2) = (1, 1).
    /// </summary>
    [Theory]
    [InlineData(TextureWrapMode.Clamp, -1, 0, 0, 0)]
    [InlineData(TextureWrapMode.Clamp, 5, 9, 2, 1)]
    [InlineData(TextureWrapMode.Repeat, -1, 0, 2, 0)]
    [InlineData(TextureWrapMode.Repeat, 4, 3, 1, 1)]
    public void ReadsOutsideFollowTheWrapMode(TextureWrapMode mode, int x, int y, int expectedX, int expectedY)
    {
        var t = MakeAsymmetric();
        t.wrapMode = mode;

        Assert.Equal(t.GetPixel32(expectedX, expectedY), t.GetPixel32(x, y));
    }

    [Fact]
    public void PixelWritesAreBoundedAndBlocksLandBottomUp()
    {
        var t = new Texture2D(4, 4);
        t.Fill(Color.white);
        // Single writes outside the texture are dropped without an exception, unlike the block
        // writes below.
        t.SetPixel(-1, 0, Color.black);
        t.SetPixel(4, 4, Color.black);
        Assert.All(t.GetPixels32(), c => Assert.Equal(new Color32(255, 255, 255, 255), c));

        t.SetPixels(1, 2, 2, 1, new[] { Color.red, Color.blue });
        Assert.Equal(Red, t.GetPixel32(1, 2));
        Assert.Equal(Blue, t.GetPixel32(2, 2));
        Assert.Equal(Color.white, t.GetPixel(1, 1));

        Assert.Throws<ArgumentException>(() => t.SetPixels(new Color[3]));
        // Four colours do fit a 2 × 2 block, so only the position is at fault: 3 + 2 passes the
        // edge at 4.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.SetPixels(3, 3, 2, 2, new Color[4]));
    }

    [Fact]
    public void FloatColoursRoundToTheNearestByte()
    {
        // 0.5 × 255 = 127.5 rounds up to 128, 0.999 × 255 = 254.7 to 255; 1.2 and -0.3 are clamped
        // to the byte range.
        Color32 c = new Color(0.5f, 1.2f, -0.3f, 0.999f);
        Assert.Equal(new Color32(128, 255, 0, 255), c);
    }
}
