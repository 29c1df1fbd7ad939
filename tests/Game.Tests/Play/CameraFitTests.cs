using Cellarium.UI;
using Engine;

namespace Game.Tests.Play;

/// <summary>The zoom a world opens at: its dish and wall fill the screen, never nearer than the closest zoom.</summary>
public sealed class CameraFitTests
{
    [Theory]
    // A wide screen: the height is the tighter side; half the dish, the wall and a 0.3 margin.
    [InlineData(5, 16f / 9f, 3.8f)]
    [InlineData(10, 16f / 9f, 6.3f)]
    [InlineData(15, 16f / 9f, 8.8f)]
    // Large worlds open whole too: the farthest zoom follows the world's size.
    [InlineData(20, 16f / 9f, 11.3f)]
    [InlineData(30, 16f / 9f, 16.3f)]
    // A phone held upright: the width is the tighter side.
    [InlineData(5, 0.5f, 7.6f)]
    [InlineData(10, 0.5f, 12.6f)]
    public void TheDishFillsTheTighterSideOfTheScreen(int side, float aspect, float expected)
    {
        float size = GameMenuView.FittedCameraSize(new Vector2(side, side), aspect);

        Assert.Equal(expected, size, 3);
    }
}
