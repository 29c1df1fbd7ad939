/*
 * Checks how OrnelScreen converts between pixels and world units and how it zooms and scrolls the
 * main camera. Screen, Input, Time and Camera.main are static, so the constructor sets all of them
 * up and Dispose puts back the screen size and retires the camera. Tests feed input through Frame
 * and then call OrnelScreen, which reads that state.
 */
using Engine;
using OrvikMethod;

namespace Game.Tests.Kit;

public class OrnelScreenTests : IDisposable
{
    private readonly Camera camera;
    /// <summary>
    /// Field initialisers run before the constructor body, so these hold the size from before it is
    /// changed.
    /// </summary>
    private readonly int savedWidth = Screen.width;
    private readonly int savedHeight = Screen.height;

    public OrnelScreenTests()
    {
        // The main camera outlives a scene; retire one left from another test so this one takes over.
        Camera.main?.gameObject.SetActive(false);
        Scene.CreateActive();
        Time.Reset();
        Input.Reset();
        // Odd sizes tell integer halves from real ones: 801 / 2 gives 400, not 400.5.
        Screen.width = 801;
        Screen.height = 401;
        var holder = new SceneObject("Main Camera") { LocalPosition = new Vector3(10f, -5f, -10f) };
        camera = holder.AddComponent<Camera>();
        camera.orthographicSize = 4f;
        // If another camera were still the main one, the later assertions would watch the wrong
        // object.
        Assert.Same(camera, Camera.main);
    }

    public void Dispose()
    {
        camera.gameObject.SetActive(false);
        Screen.width = savedWidth;
        Screen.height = savedHeight;
        Input.Reset();
    }

    private static void Frame(Vector2 mouse, float wheel = 0f, params Touch[] touches)
    {
        var state = new InputState { mousePosition = mouse, mouseScrollDelta = new Vector2(0f, wheel) };
        state.touches.AddRange(touches);
        Input.NextFrame(state);
    }

    [Fact]
    public void ScreenPointsMapAroundTheCameraWithIntegerHalves()
    {
        // Halves are 400 and 200, so k = 4 / 200 = 0.02 world units per pixel.
        Frame(new Vector2(500f, 100f));
        // The offset from the centre is (100, -100) pixels, times 0.02 is (2, -2), added to the
        // camera at (10, -5).
        Assert.Equal(new Vector2(12f, -7f), OrnelScreen.GetMouseWorldPos());

        // The first touch is at the centre and so gives the camera's own position; the second
        // would give (2, -9).
        Frame(Vector2.zero, 0f, new Touch { position = new Vector2(400f, 200f) }, new Touch { position = new Vector2(0f, 0f) });
        Assert.Equal(new Vector2(10f, -5f), OrnelScreen.GetTouchWorldPos());

        // The result is measured from the screen centre, hence (100, -100) and not the pixel (500,
        // 100).
        Assert.Equal(new Vector2(100f, -100f), OrnelScreen.WorldPosToScreenOnCenter(new Vector3(12f, -7f, 0f)));
    }

    [Fact]
    public void TouchPositionNeedsATouch()
    {
        Frame(Vector2.zero);
        Assert.Throws<InvalidOperationException>(() => OrnelScreen.GetTouchWorldPos());
    }

    /// <summary>
    /// From size 4 each wheel unit takes off 0.1. A wheel of 30 would reach 1 and stops at 2; -50
    /// would reach 9 and stops at 8.
    /// </summary>
    [Theory]
    [InlineData(1f, 3.9f)]
    [InlineData(-2f, 4.2f)]
    [InlineData(30f, 2f)]
    [InlineData(-50f, 8f)]
    public void WheelUpZoomsInWithinTheClamp(float wheel, float expected)
    {
        Frame(Vector2.zero, wheel);
        OrnelScreen.CameraSizeFollowMouse(new Vector2(2f, 8f), 10);
        Assert.Equal(expected, camera.orthographicSize, 4);
    }

    [Theory]
    [InlineData(795f, 200f, 5f, 0f)]
    [InlineData(5f, 395f, -5f, 5f)]
    [InlineData(400f, 5f, 0f, -5f)]
    [InlineData(390f, 200f, 0f, 0f)]
    public void EdgeScrollingMovesTheCameraBySpeedTimesFrameTime(float mx, float my, float dx, float dy)
    {
        // A frame of 0.5 s at speed 10 makes each step 5 units. With a border of 10 pixels, x =
        // 795 lies beyond 791 and scrolls right, while 390 is in neither border.
        Scene.Active.RunFrame(0.5f);
        Frame(new Vector2(mx, my));
        OrnelScreen.CameraPositionFollowMouse(new Vector2(10f, 10f), 10);
        var p = camera.transform.position;
        Assert.Equal(10f + dx, p.x, 4);
        Assert.Equal(-5f + dy, p.y, 4);
        Assert.Equal(-10f, p.z);
    }

    [Fact]
    public void WithoutACameraConversionsFailAndMovesDoNothing()
    {
        camera.gameObject.SetActive(false);
        // With a camera, this wheel value would change the size to 3.9, so the unchanged 4 at the
        // end shows that nothing happened.
        Frame(Vector2.zero, 1f);
        Assert.Throws<InvalidOperationException>(() => OrnelScreen.GetMouseWorldPos());
        OrnelScreen.CameraSizeFollowMouse(new Vector2(2f, 8f), 10);
        OrnelScreen.CameraPositionFollowMouse(Vector2.zero, 10);
        Assert.Equal(4f, camera.orthographicSize);
    }
}
