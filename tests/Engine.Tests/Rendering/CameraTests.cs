/*
 * Checks how a camera converts between screen and world coordinates, what area it sees, and which
 * camera counts as the main one. Both the screen size and the active scene are global state, so
 * the constructor sets them before each test and Dispose puts the screen size back for tests that
 * run later. MakeCamera adds a camera to whichever scene is active at that moment, which the test
 * of Camera.main relies on.
 */
using Engine;

namespace Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    public CameraTests()
    {
        Scene.CreateActive();
        Screen.width = 1280;
        Screen.height = 720;
    }

    public void Dispose()
    {
        Screen.width = 1280;
        Screen.height = 720;
    }

    private static Camera MakeCamera(float x, float y, float size)
    {
        var obj = new SceneObject("Main Camera") { LocalPosition = new Vector3(x, y, -10f) };
        var cam = obj.AddComponent<Camera>();
        cam.orthographicSize = size;
        return cam;
    }

    /// <summary>
    /// The orthographic size is half the height of the view, and the width follows from the
    /// screen's aspect. In the third row the half width is 5 * 1280 / 720, about 8.89, so screen
    /// point (0, 0) lands at x = 11.11, y = 15.
    /// </summary>
    [Theory]
    // camera x, y, orthographic size, screen w, h, screen point, expected world point
    [InlineData(0f, 0f, 5f, 1280, 720, 640f, 360f, 0f, 0f)]
    [InlineData(20f, 20f, 5f, 1280, 720, 640f, 360f, 20f, 20f)]
    [InlineData(20f, 20f, 5f, 1280, 720, 0f, 0f, 20f - 5f * 1280f / 720f, 15f)]
    [InlineData(3f, -2f, 2f, 800, 600, 800f, 600f, 3f + 2f * 800f / 600f, 0f)]
    [InlineData(10f, 4f, 8f, 600, 800, 300f, 800f, 10f, 12f)]
    public void ScreenPointsMapToWorldWithBottomLeftOrigin(float cx, float cy, float size, int w, int h, float sx, float sy, float wx, float wy)
    {
        Screen.width = w;
        Screen.height = h;
        var cam = MakeCamera(cx, cy, size);

        var world = cam.ScreenToWorldPoint(new Vector3(sx, sy, 0f));
        Assert.Equal(wx, world.x, 3);
        Assert.Equal(wy, world.y, 3);

        var back = cam.WorldToScreenPoint(world);
        Assert.Equal(sx, back.x, 2);
        Assert.Equal(sy, back.y, 2);
    }

    [Fact]
    public void ViewBoundsFollowResizedScreenAndMatchTheCorners()
    {
        // The camera is made before the screen is resized, so bounds fixed at creation would fail.
        // Size 4 gives a height of 8, and the 2:1 screen a width of 16.
        var cam = MakeCamera(7f, 3f, 4f);
        Screen.width = 1000;
        Screen.height = 500;

        var view = cam.ViewBounds;
        var bottomLeft = cam.ScreenToWorldPoint(new Vector3(0f, 0f, 0f));
        var topRight = cam.ScreenToWorldPoint(new Vector3(1000f, 500f, 0f));
        Assert.Equal(bottomLeft.x, view.min.x, 4);
        Assert.Equal(bottomLeft.y, view.min.y, 4);
        Assert.Equal(topRight.x, view.max.x, 4);
        Assert.Equal(topRight.y, view.max.y, 4);
        Assert.Equal(16f, view.size.x, 4);
        Assert.Equal(8f, view.size.y, 4);
    }

    [Fact]
    public void MainIsTheFirstEnabledCameraOfTheActiveScene()
    {
        var first = MakeCamera(0f, 0f, 5f);
        var second = MakeCamera(1f, 1f, 5f);
        Assert.Same(first, Camera.main);

        first.enabled = false;
        Assert.Same(second, Camera.main);

        second.gameObject.SetActive(false);
        Assert.Null(Camera.main);

        first.enabled = true;
        // The first camera is enabled again before the scene is replaced, so the null result can
        // only come from its belonging to the former scene.
        Scene.CreateActive();
        Assert.Null(Camera.main);
    }
}
