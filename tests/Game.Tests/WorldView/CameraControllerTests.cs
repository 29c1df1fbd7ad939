/*
 * Feeds a CameraController one frame of input at a time and checks the camera afterwards: the
 * wheel should change only its size, the keys only its position. The constructor makes a new
 * active scene and clears the static Time and Input, so nothing carries over between cases.
 */
using Cellarium.WorldScene;
using Engine;

namespace Game.Tests.WorldScreen;

public sealed class CameraControllerTests
{
    private readonly Engine.Scene scene;
    private readonly Camera camera;

    public CameraControllerTests()
    {
        scene = Engine.Scene.CreateActive();
        Time.Reset();
        Input.Reset();
        var eye = new SceneObject("Main Camera") { position = new Vector3(5f, 5f, -10f) };
        camera = eye.AddComponent<Camera>();
        new SceneObject("Controller").AddComponent<CameraController>();
    }

    private void Frame(InputState input, float dt = 0.02f)
    {
        // Set before the scene runs, because the controller reads the input during the frame.
        Input.NextFrame(input);
        scene.RunFrame(dt);
    }

    /// <summary>
    /// One notch takes 5 to 4.9. From 2.05 it would give 1.95, which is raised to 2; from 10 it
    /// gives 9.9, which is cut to 8.
    /// </summary>
    [Theory]
    [InlineData(5f, 1f, 4.9f)]
    [InlineData(5f, -3f, 5.3f)]
    [InlineData(2.05f, 1f, 2f)]
    [InlineData(2f, 40f, 2f)]
    [InlineData(7.95f, -1f, 8f)]
    [InlineData(8f, -40f, 8f)]
    // A size someone else set outside the range is left alone until the wheel turns.
    [InlineData(10f, 0f, 10f)]
    [InlineData(10f, 1f, 8f)]
    public void The_wheel_zooms_a_tenth_per_notch_within_2_to_8(float size, float wheel, float expected)
    {
        camera.orthographicSize = size;

        Frame(new InputState { mouseScrollDelta = new Vector2(0f, wheel) });

        Assert.Equal(expected, camera.orthographicSize, 4);
        // Zooming must leave the camera where it is.
        Assert.Equal(new Vector3(5f, 5f, -10f), camera.gameObject.position);
    }

    [Fact]
    public void The_axes_pan_a_tenth_of_a_unit_per_frame_whatever_the_frame_time()
    {
        var rightUp = new InputState();
        rightUp.keysHeld.Add(KeyCode.RightArrow);
        rightUp.keysHeld.Add(KeyCode.UpArrow);
        var left = new InputState();
        left.keysHeld.Add(KeyCode.A);

        Frame(rightUp, 0.02f);
        // A frame 25 times as long still moves only 0.1, so two frames up give y = 5.2.
        Frame(rightUp, 0.5f);
        Frame(left);

        Vector3 p = camera.gameObject.position;
        Assert.Equal(5.1f, p.x, 4);
        Assert.Equal(5.2f, p.y, 4);
        Assert.Equal(-10f, p.z);
        Assert.Equal(5f, camera.orthographicSize);
    }
}
