/*
 * Checks how keys, wheel, right button and two-finger gestures become drag and zoom requests for
 * the world view. Most tests build an InputState with the helpers, run one or more frames and read
 * the drags and zooms lists, which the constructor fills from the event bus; two call GameScene's
 * DragScreen or InsideWorld directly. A drag carries both the screen move and the same move scaled
 * to world units, and a zoom carries a signed amount.
 */
using Cellarium.App;
using Engine;

namespace Game.Tests.App;

/// <summary>The harness camera maps a screen pixel to one world unit, so screen points read as world points.</summary>
public class InputRoutingTests : IDisposable
{
    private readonly AppHarness app = new();
    private readonly List<GameScene.InputScreenData> drags;
    private readonly List<float> zooms;

    public InputRoutingTests()
    {
        drags = app.Record(SceneEvent.DragCellWorld);
        zooms = app.Record(MsgEvent.ScaleCellWorld);
        // A stopped world reads no input, so without this the tests that expect an empty list
        // would pass for the wrong reason.
        app.StartWorldTime();
    }

    public void Dispose() => app.Dispose();

    private static InputState Mouse(float x, float y, bool left = false, bool right = false)
    {
        var state = new InputState { mousePosition = new Vector2(x, y) };
        state.buttonsHeld[0] = left;
        state.buttonsHeld[1] = right;
        return state;
    }

    private static InputState Touches(params Touch[] touches)
    {
        var state = new InputState();
        state.touches.AddRange(touches);
        return state;
    }

    /// <summary>
    /// The delta is stated by the caller, not worked out: a finger at x 50 with dx -5 was at 55 one
    /// frame earlier.
    /// </summary>
    private static Touch Finger(int id, float x, float y, float dx = 0f, float dy = 0f, TouchPhase phase = TouchPhase.Moved)
        => new() { fingerId = id, position = new Vector2(x, y), deltaPosition = new Vector2(dx, dy), phase = phase };

    private static GameScene.InputScreenData Data(object? payload) => Assert.IsType<GameScene.InputScreenData>(payload);

    [Fact]
    public void KeyboardAxesAndWheelMoveAndZoomUnlessThePointerIsOverTheUI()
    {
        var input = Mouse(10f, 10f);
        input.keysHeld.Add(KeyCode.RightArrow);
        input.keysHeld.Add(KeyCode.S);
        input.mouseScrollDelta = new Vector2(0f, -1f);

        // The mouse is asked about under id -1, while touches are asked about under their finger
        // ids.
        Input.PointerOverUI = id => id == -1;
        app.Frame(input: input.Clone());
        Assert.Empty(drags);
        Assert.Empty(zooms);

        Input.PointerOverUI = static _ => false;
        app.Frame(input: input.Clone());
        var drag = Data(Assert.Single(drags));
        // The arrow gives +4 in x and S gives -4 in y. The world move is the same because the
        // harness scale is 100 / (200 / 2) = 1.
        Assert.Equal(new Vector2(4f, -4f), drag.ScreenPos);
        Assert.Equal(new Vector2(4f, -4f), drag.worldPos);
        // The wheel turned down zooms out.
        Assert.Equal(10f, Assert.Single(zooms));
    }

    [Theory]
    [InlineData(false, -10f)]
    [InlineData(true, 10f)]
    public void TheWheelTurnedUpZoomsInUnlessTheSettingInvertsIt(bool invert, float request)
    {
        // The same wheel step of +1 requests -10 by default and +10 once inverted.
        GameApp.Instance.SurviveManager.SettingInvertZoom(invert);
        var input = Mouse(10f, 10f);
        input.mouseScrollDelta = new Vector2(0f, 1f);

        app.Frame(input: input);

        // A positive request zooms out.
        Assert.Equal(request, Assert.Single(zooms));
    }

    [Fact]
    public void DragScaleIsTheCameraSizeOverHalfTheScreenHeight()
    {
        Screen.height = 401;
        app.Camera.orthographicSize = 50f;

        app.Driver.DragScreen(new Vector2(8f, 2f));

        // 401 / 2 is 200 in whole pixels, so one pixel is 0.25 world units.
        var drag = Data(Assert.Single(drags));
        // An exact half of 200.5 would make the scale about 0.2494 and the x move about 1.995, so
        // this check depends on the whole-number division.
        Assert.Equal(new Vector2(2f, 0.5f), drag.worldPos);
        Assert.Equal(new Vector2(8f, 2f), drag.ScreenPos);
    }

    [Fact]
    public void RightButtonDragMovesTheViewAgainstThePointer()
    {
        // The first frame of the press only sets the point to measure from, so it posts no drag.
        app.Frame(input: Mouse(100f, 100f, right: true));
        Assert.Empty(drags);

        app.Frame(input: Mouse(110f, 105f, right: true));
        // The pointer moves 10 more pixels, but with the button up, so the list still holds one
        // drag.
        app.Frame(input: Mouse(120f, 105f));

        var drag = Data(Assert.Single(drags));
        Assert.Equal(new Vector2(-10f, -5f), drag.ScreenPos);
    }

    [Fact]
    public void TwoFingersZoomByTheirChangeOfDistanceAndDragByTheirMeanMove()
    {
        Application.deviceType = DeviceType.Handheld;

        // Fingers moving apart by 10 pixels zoom in; both moving up by 4 drag the view down by 4.
        app.Frame(input: Touches(Finger(0, 50f, 100f, -5f, 4f), Finger(1, 150f, 100f, 5f, 4f), Finger(2, 10f, 10f, 99f, 99f)));

        // The fingers were at x 55 and 145 and are now at 50 and 150, so their distance grew from
        // 90 to 100. The third finger's delta of 99 must be left out, or the mean move would no
        // longer be (0, 4).
        Assert.Equal(-10f, Assert.Single(zooms));
        Assert.Equal(new Vector2(0f, -4f), Data(Assert.Single(drags)).ScreenPos);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void AGestureWithAFingerOverTheUIDoesNothing(int fingerOverUI)
    {
        Application.deviceType = DeviceType.Handheld;
        Input.PointerOverUI = id => id == fingerOverUI;

        // Without the UI this spread would request a zoom of -10; one covered finger, whichever of
        // the two it is, cancels the whole gesture.
        app.Frame(input: Touches(Finger(0, 50f, 100f, -5f, 0f), Finger(1, 150f, 100f, 5f, 0f)));

        Assert.Empty(zooms);
        Assert.Empty(drags);
    }

    /// <summary>
    /// Both edges count as inside, with no tolerance beyond them: 10 passes and 10.001 fails.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(10f, 10f, true)]
    [InlineData(10f, 0f, true)]
    [InlineData(5f, 5f, true)]
    [InlineData(-1f, 5f, false)]
    [InlineData(11f, 5f, false)]
    [InlineData(5f, 10.001f, false)]
    [InlineData(5f, -0.001f, false)]
    public void TheWorldRectangleIncludesItsEdges(float x, float y, bool inside)
    {
        Assert.Equal(inside, GameScene.InsideWorld(new Vector2(x, y), new Vector2Int(10, 10)));
    }

    [Fact]
    public void OtherDeviceTypesReadNoInput()
    {
        // On a desktop the held arrow key would post a drag, so the empty list comes from the
        // device type alone.
        Application.deviceType = DeviceType.Unknown;
        var input = Mouse(10f, 10f);
        input.keysHeld.Add(KeyCode.LeftArrow);

        app.Frame(input: input);

        Assert.Empty(drags);
    }
}
