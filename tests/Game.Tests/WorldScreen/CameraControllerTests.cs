/*
 * Checks the camera's wheel zoom, keyboard panning and zoom limits against a scene built for each
 * test. Frame feeds one input state and then runs the scene, so the controller acts as it does in
 * play, while the limit test calls ZoomAbout directly. Screen, Input, Time and the main camera are
 * static, so the constructor sets them to known values and Dispose restores the screen size,
 * resets the input and switches the camera off.
 */
using Cellarium.WorldScene;
using Engine;

namespace Game.Tests.WorldScreen;

public sealed class CameraControllerTests : IDisposable
{
    private readonly Engine.Scene scene;
    private readonly Camera camera;
    private readonly CameraController controller;
    /// <summary>
    /// Field initialisers run before the constructor body, so these hold the screen size from
    /// before it is set to 400 by 200.
    /// </summary>
    private readonly int savedWidth = Screen.width;
    private readonly int savedHeight = Screen.height;

    public CameraControllerTests()
    {
        // A camera left active by earlier code could still be the main one, so it is switched off
        // before the new camera is made.
        Camera.main?.gameObject.SetActive(false);
        scene = Engine.Scene.CreateActive();
        Time.Reset();
        Input.Reset();
        Screen.width = 400;
        Screen.height = 200;
        var eye = new SceneObject("Main Camera") { position = new Vector3(5f, 5f, -10f) };
        camera = eye.AddComponent<Camera>();
        controller = new SceneObject("Controller").AddComponent<CameraController>();
    }

    public void Dispose()
    {
        camera.gameObject.SetActive(false);
        Screen.width = savedWidth;
        Screen.height = savedHeight;
        Input.Reset();
    }

    private void Frame(InputState input, float dt = 0.02f)
    {
        // The input has to be in place before the scene runs, because the controller reads it
        // during that frame.
        Input.NextFrame(input);
        scene.RunFrame(dt);
    }

    /// <summary>
    /// At size 5 the screen shows 10 units over 200 pixels, or 0.05 a pixel, so one notch takes off
    /// 0.5 and gives 4.5. From 1.05 a notch would lead to 0.945, which is held at 1.
    /// </summary>
    [Theory]
    // Each notch is ten pixels' worth of the current scale (size / 100 on this 200-pixel-high screen).
    [InlineData(5f, 1f, 4.5f)]
    [InlineData(5f, -2f, 6f)]
    [InlineData(1.05f, 1f, 1f)]
    [InlineData(1f, 40f, 1f)]
    [InlineData(9.95f, -1f, 10f)]
    [InlineData(10f, -40f, 10f)]
    // A size someone else set outside the range is left alone until the wheel turns.
    [InlineData(12f, 0f, 12f)]
    [InlineData(12f, 1f, 10f)]
    public void TheWheelZoomsAboutThePointerWithinTheLimits(float size, float wheel, float expected)
    {
        camera.orthographicSize = size;
        var pointer = new Vector2(300f, 50f);
        // The world point under the pointer is taken before and after the zoom. The two agree only
        // if the camera also moves as its size changes.
        Vector3 before = camera.ScreenToWorldPoint(new Vector3(pointer.x, pointer.y, 0f));

        Frame(new InputState { mousePosition = pointer, mouseScrollDelta = new Vector2(0f, wheel) });

        Assert.Equal(expected, camera.orthographicSize, 4);
        Vector3 after = camera.ScreenToWorldPoint(new Vector3(pointer.x, pointer.y, 0f));
        Assert.Equal(before.x, after.x, 3);
        Assert.Equal(before.y, after.y, 3);
    }

    [Fact]
    public void TheAxesPanATenthOfAUnitPerFrameWhateverTheFrameTimeAndStayOverTheBounds()
    {
        var rightUp = new InputState();
        rightUp.keysHeld.Add(KeyCode.RightArrow);
        rightUp.keysHeld.Add(KeyCode.UpArrow);
        var left = new InputState();
        left.keysHeld.Add(KeyCode.A);

        // Two steps right and one left give 5.1, and two steps up give 5.2, although one frame
        // lasts 25 times as long as the others.
        Frame(rightUp, 0.02f);
        Frame(rightUp, 0.5f);
        Frame(left);

        Vector3 p = camera.gameObject.position;
        Assert.Equal(5.1f, p.x, 4);
        Assert.Equal(5.2f, p.y, 4);
        Assert.Equal(-10f, p.z);
        Assert.Equal(5f, camera.orthographicSize);

        // The next step would reach (5.2, 5.3), so it stops at the bounds, and the second frame
        // shows that the camera stays there.
        controller.bounds = new Vector2(5.15f, 5.25f);
        Frame(rightUp);
        Frame(rightUp);
        Assert.Equal(new Vector3(5.15f, 5.25f, -10f), camera.gameObject.position);
    }

    public static TheoryData<int, int, int> DishesAndScreens()
    {
        var data = new TheoryData<int, int, int>();
        // Distinct drops a repeated case should the largest world size equal one of the other two.
        foreach (int side in new[] { 5, 30, Cellarium.World.SaveValues.MaxWorldSize }.Distinct())
        {
            data.Add(side, 1024, 600);
            data.Add(side, 2560, 1440);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(DishesAndScreens))]
    public void TheWidestZoomShowsTheWholeDishAndTheClosestStaysAtOne(int side, int width, int height)
    {
        Screen.width = width;
        Screen.height = height;
        var world = new Vector2(side, side);
        camera.gameObject.position = new Vector3(side * 0.5f, side * 0.5f, -10f);
        camera.orthographicSize = 2f;
        var pointer = new Vector2(width * 0.3f, height * 0.6f);

        // So many steps go well past the limit, so the loop ends at the widest zoom whatever the
        // size of the dish.
        for (int i = 0; i < 2000; i++)
        {
            CameraController.ZoomAbout(camera, pointer, 10f, world);
        }
        // Zoomed out about a point off the centre, the camera is then put over the middle of the dish.
        camera.gameObject.position = new Vector3(side * 0.5f, side * 0.5f, -10f);

        // The extra unit on each side takes in the wall around the dish.
        Vector3 low = camera.WorldToScreenPoint(new Vector3(-1f, -1f, 0f));
        Vector3 high = camera.WorldToScreenPoint(new Vector3(side + 1f, side + 1f, 0f));
        Assert.InRange(low.x, 0f, width);
        Assert.InRange(low.y, 0f, height);
        Assert.InRange(high.x, 0f, width);
        Assert.InRange(high.y, 0f, height);
        // Not much farther than needed: the dish and its wall fill most of the tighter side.
        float filled = MathF.Max((high.x - low.x) / width, (high.y - low.y) / height);
        // Small dishes fill less of the view. At size 10, the limit in the wheel test, the view is
        // 20 units high, of which a dish of side 5 with its wall takes 7, or 0.35.
        Assert.InRange(filled, side <= 10 ? 0.3f : 0.75f, 1f);

        for (int i = 0; i < 2000; i++)
        {
            CameraController.ZoomAbout(camera, pointer, -10f, world);
        }
        Assert.Equal(CameraController.MinSize, camera.orthographicSize);
    }
}
