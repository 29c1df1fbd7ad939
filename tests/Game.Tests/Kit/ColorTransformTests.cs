/*
 * Checks the conversion between colours and hex text in both directions, along with the errors
 * raised for text that cannot be read.
 */
using Engine;
using OrvikMethod;

namespace Game.Tests.Kit;

public class ColorTransformTests
{
    /// <summary>
    /// Components are clamped to 0..1, scaled by 255 and cut off: 0.5 gives 127.5 and so 7F, and
    /// 0.999 gives 254.7 and so FE. An alpha of 2 clamps to opaque, so no alpha digits follow.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 1f, "#FFFFFF")]
    [InlineData(1f, 0f, 0f, 0.5f, "#FF00007F")]
    [InlineData(0.4f, 1f, 1f, 1f, "#66FFFF")]
    [InlineData(0f, 0f, 0f, 0.999f, "#000000FE")]
    [InlineData(1.5f, -0.2f, 0.5f, 2f, "#FF007F")]
    public void GetStringTruncatesEachComponentAndAddsAlphaWhenNotOpaque(float r, float g, float b, float a, string expected)
    {
        Assert.Equal(expected, ColorTransform.GetString(new Color(r, g, b, a)));
    }

    /// <summary>
    /// The first character is skipped whatever it is, and the digit count decides the layout: up to
    /// six are RGB, more are RGBA. "#00FF0" is therefore padded on the left to 00 0F F0.
    /// </summary>
    [Theory]
    [InlineData("#00FF00", 0, 255, 0, 255)]
    [InlineData("#00FF0", 0, 15, 240, 255)]
    [InlineData("#FF", 0, 0, 255, 255)]
    [InlineData("#80FF00FF", 128, 255, 0, 255)]
    [InlineData("#FF00007F", 255, 0, 0, 127)]
    [InlineData("xffffff", 255, 255, 255, 255)]
    [InlineData("#1000000", 1, 0, 0, 0)]
    [InlineData("#007F7F7F", 0, 127, 127, 127)]
    public void SetColorReadsRgbOrRgbaBySize(string text, int r, int g, int b, int a)
    {
        Assert.Equal(new Color(r / 255f, g / 255f, b / 255f, a / 255f), ColorTransform.SetColor(text));
    }

    [Theory]
    [InlineData("", typeof(FormatException))]
    [InlineData("#", typeof(FormatException))]
    [InlineData("#GG0000", typeof(FormatException))]
    [InlineData("# FF0000", typeof(FormatException))]
    [InlineData("#1FFFFFFFF", typeof(OverflowException))]
    public void SetColorRaisesTheParseFailure(string text, Type failure)
    {
        Assert.IsType(failure, Record.Exception(() => ColorTransform.SetColor(text)));
    }

    [Fact]
    public void TextRoundTripsThroughTheColour()
    {
        // No text here ends in an alpha of FF, because an opaque colour is written back without
        // its alpha digits.
        foreach (var text in new[] { "#12AB9F", "#12AB9F40", "#00000000", "#0000FF80" })
        {
            Assert.Equal(text, ColorTransform.GetString(ColorTransform.SetColor(text)));
        }
    }
}
