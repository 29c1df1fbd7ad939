namespace Engine.Tests.Hosting;

public sealed class WindowPlacementTests
{
    private static readonly Rect Primary = new(0, 0, 1920, 1080);
    private static readonly Rect RightOfIt = new(1920, 0, 2560, 1440);

    public static TheoryData<WindowState, WindowState> Cases => new()
    {
        // Where it was and still reachable: unchanged, full screen kept.
        { new WindowState(100, 80, 1280, 720, true), new WindowState(100, 80, 1280, 720, true) },
        // On the second display: stays there.
        { new WindowState(2200, 300, 1600, 900), new WindowState(2200, 300, 1600, 900) },
        // Left on a display that is gone (far right, far left, below): centred on the primary one.
        { new WindowState(6000, 200, 1280, 720), new WindowState(320, 180, 1280, 720) },
        { new WindowState(-3000, -2000, 1280, 720), new WindowState(320, 180, 1280, 720) },
        { new WindowState(300, 5000, 800, 600), new WindowState(560, 240, 800, 600) },
        // The title bar above the top edge: pulled down so it can be grabbed.
        { new WindowState(200, -400, 1280, 720), new WindowState(320, 180, 1280, 720) },
        // Across the seam between the two: onto the display that holds most of its title bar, whole.
        { new WindowState(1800, 100, 1280, 720), new WindowState(1920, 100, 1280, 720) },
        { new WindowState(1200, 100, 1280, 720), new WindowState(640, 100, 1280, 720) },
        // Larger than the display it is on: shrunk to it; absurdly small: grown to a usable size.
        { new WindowState(0, 0, 5000, 3000), new WindowState(1920, 0, 2560, 1440) },
        { new WindowState(0, 0, 3000, 2000), new WindowState(0, 0, 1920, 1080) },
        { new WindowState(10, 10, 20, 10), new WindowState(10, 10, 640, 400) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ARememberedWindowComesBackWhereThePlayerCanReachIt(WindowState remembered, WindowState expected)
    {
        Assert.Equal(expected, WindowPlacement.OnScreen(remembered, new[] { Primary, RightOfIt }));
    }

    /// <summary>A first window of 1280 x 720 on the primary display: kept where it fits with room, else shrunk in proportion.</summary>
    [Theory]
    [InlineData(2560, 1440, 640, 360, 1280, 720)]
    [InlineData(1920, 1080, 320, 180, 1280, 720)]
    [InlineData(1280, 720, 64, 36, 1152, 648)]
    [InlineData(1024, 600, 51, 41, 921, 518)]
    [InlineData(800, 480, 40, 37, 720, 405)]
    public void AFirstWindowFitsThePrimaryDisplayWithRoomAroundIt(int dw, int dh, int x, int y, int w, int h)
    {
        var second = new Rect(dw, 0, 3840, 2160);
        Assert.Equal(new WindowState(x, y, w, h), WindowPlacement.FirstWindow(1280, 720, new[] { new Rect(0, 0, dw, dh), second }));
    }

    [Fact]
    public void WithoutDisplayInformationTheStateIsKept()
    {
        var state = new WindowState(-9000, 9000, 1280, 720);
        Assert.Equal(state, WindowPlacement.OnScreen(state, Array.Empty<Rect>()));
    }
}
