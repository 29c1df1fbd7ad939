using Cellarium.UI;

namespace Game.Tests.UI;

public sealed class UIScaleTests
{
    [Theory]
    // The window's height sets the scale, 720 pixels tall being 1, within 0.75 to 2.5.
    [InlineData(1024, 600, 0, 0.8333f)]
    [InlineData(1280, 720, 0, 1f)]
    [InlineData(1920, 1080, 0, 1.5f)]
    [InlineData(2560, 1440, 0, 2f)]
    [InlineData(3840, 2160, 0, 2.5f)]
    [InlineData(7680, 4320, 0, 2.5f)]
    [InlineData(800, 400, 0, 0.75f)]
    // The UI size multiplies it.
    [InlineData(1280, 720, -1, 0.85f)]
    [InlineData(1920, 1080, 1, 1.588f)]
    [InlineData(2560, 1440, 1, 2.1176f)]
    // Larger stops where the views would no longer fit: a narrow or short window keeps a surface of 1200 x 680.
    [InlineData(1280, 720, 1, 1.0588f)]
    [InlineData(1024, 600, 1, 0.8533f)]
    // A window narrower than its height suggests: the scale shrinks so the views' width still fits.
    [InlineData(1200, 1440, 0, 1f)]
    public void TheScaleFollowsTheWindowAndTheUISize(int width, int height, int uiSize, float expected)
    {
        Assert.Equal(expected, UIScale.For(width, height, uiSize), 3);
    }
}
