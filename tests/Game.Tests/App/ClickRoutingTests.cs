/*
 * Checks how the scene driver turns mouse buttons and touches into click and drop events on the
 * world. Each test feeds input states through app.Frame, which sets the input and runs one scene
 * frame, then reads the lists that the constructor hooked to the event bus. World time has to be
 * running, or a frame posts neither event.
 */
using Cellarium.App;
using Cellarium.World;
using Engine;

namespace Game.Tests.App;

/// <summary>Clicks and drags on a 100 × 100 world; the harness camera maps one screen pixel to one world unit.</summary>
public class ClickRoutingTests : IDisposable
{
    private readonly AppHarness app = new();
    private readonly List<GameScene.InputScreenData> clicks;
    private readonly List<GameScene.InputScreenData> drops;
    /// <summary>
    /// Filled by a one-shot listener that is registered once, so it holds the first click at most.
    /// </summary>
    private readonly List<GameScene.InputScreenData> oneShotClicks = new();

    public ClickRoutingTests()
    {
        GameApp.Instance.CellManager.Start(new WorldInfo { name = "t", size = new Vector2Int(100, 100), createNew = true });
        clicks = app.Record(SceneEvent.OnClockCellWorld);
        drops = app.Record(SceneEvent.DropCellWorld);
        app.Bus.AddTemEvent(SceneEvent.OnClockCellWorld, oneShotClicks.Add);
        app.StartWorldTime();
    }

    public void Dispose() => app.Dispose();

    /// <summary>
    /// A frame with held false after one with held true is a release, which makes the next held
    /// frame a new press.
    /// </summary>
    private static InputState Left(float x, float y, bool held = true)
    {
        var state = new InputState { mousePosition = new Vector2(x, y) };
        state.buttonsHeld[0] = held;
        return state;
    }

    private static InputState Touch(float x, float y, TouchPhase phase)
    {
        var state = new InputState();
        state.touches.Add(new Touch { fingerId = 0, position = new Vector2(x, y), phase = phase });
        return state;
    }

    [Theory]
    [InlineData(0f, 50f, true)]
    [InlineData(100f, 50f, true)]
    [InlineData(50f, 100f, true)]
    [InlineData(-1f, 50f, false)]
    [InlineData(101f, 50f, false)]
    public void AClickIsPostedOnlyInsideTheWorldBorderIncluded(float x, float y, bool posted)
    {
        app.Frame(input: Left(x, y));

        Assert.Equal(posted ? 1 : 0, clicks.Count);
        Assert.Equal(posted ? 1 : 0, oneShotClicks.Count);
        if (posted)
        {
            var data = Assert.IsType<GameScene.InputScreenData>(clicks[0]);
            Assert.Equal(new Vector2(x, y), data.worldPos);
            Assert.Equal(new Vector2(x, y), data.ScreenPos);
            Assert.Equal(clicks[0], oneShotClicks[0]);
        }
    }

    [Fact]
    public void ALeftDragPostsDropsOnlyForMovesAboveATenthOfAPixel()
    {
        app.Frame(input: Left(50f, 50f));
        // The pointer moves 0.05 a frame here, so no drop is posted; the step to 50.3 is 0.2 and
        // posts one.
        app.Frame(input: Left(50.05f, 50f));
        app.Frame(input: Left(50.1f, 50f));
        Assert.Empty(drops);

        app.Frame(input: Left(50.3f, 50f));
        // The jump to 60 comes with the button up, so it adds no drop.
        app.Frame(input: Left(60f, 50f, held: false));

        Assert.Single(clicks);
        var drop = Assert.IsType<GameScene.InputScreenData>(Assert.Single(drops));
        Assert.Equal(new Vector2(50.3f, 50f), drop.worldPos);
    }

    [Fact]
    public void NothingIsRoutedWhileWorldTimeIsStoppedOrThePointerIsOverTheUI()
    {
        app.Bus.PostEvent(MsgEvent.StopTime, null);
        app.Frame(input: Left(50f, 50f));
        // Without this release the last frame would see a button still held, not a new press, and
        // its missing click would say nothing about the UI.
        app.Frame(input: Left(50f, 50f, held: false));
        app.StartWorldTime();
        Input.PointerOverUI = static _ => true;
        app.Frame(input: Left(50f, 50f));

        Assert.Empty(clicks);
        Assert.Empty(drops);
    }

    [Fact]
    public void OneFingerClicksWhenItLandsAndDropsWhileItMoves()
    {
        Application.deviceType = DeviceType.Handheld;

        // Landing gives the click and the move to (12, 20) gives the drop; the Stationary and
        // Ended frames add nothing, so each list holds one entry.
        app.Frame(input: Touch(10f, 20f, TouchPhase.Began));
        app.Frame(input: Touch(12f, 20f, TouchPhase.Moved));
        app.Frame(input: Touch(12f, 20f, TouchPhase.Stationary));
        app.Frame(input: Touch(12f, 20f, TouchPhase.Ended));

        Assert.Equal(new Vector2(10f, 20f), Assert.IsType<GameScene.InputScreenData>(Assert.Single(clicks)).worldPos);
        Assert.Equal(new Vector2(12f, 20f), Assert.IsType<GameScene.InputScreenData>(Assert.Single(drops)).worldPos);
    }
}
