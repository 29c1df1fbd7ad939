using System.Text.RegularExpressions;
using Cellarium.App;
using Engine;
using OrvikMethod;

namespace Game.Tests.App;

public class FrameLoopTests : IDisposable
{
    private readonly AppHarness app = new();

    public void Dispose() => app.Dispose();

    [Theory]
    // The world runs in ticks of 1/60 s: a frame runs the ticks its length owes, the fraction carried to the next.
    [InlineData(new[] { 0.5f, 0.5f, 0.25f }, 75, 1)]
    // A long frame runs all its ticks, and each second among them ticks.
    [InlineData(new[] { 2.5f }, 150, 2)]
    [InlineData(new[] { 2.5f, 0.125f }, 157, 2)]
    [InlineData(new[] { 2.5f, 0.125f, 0.125f }, 165, 2)]
    public void SecondTicksFollowTheWorldTicks(float[] frames, int ticks, int seconds)
    {
        var updates = app.Record(MsgEvent.UpdateTime);
        var secondTicks = app.Record(MsgEvent.SecondTime);
        app.StartWorldTime();

        foreach (float dt in frames)
        {
            app.Frame(dt);
        }

        Assert.Equal(ticks, updates.Count);
        Assert.Equal(seconds, secondTicks.Count);
        Assert.Equal(ticks / 60f - seconds, app.Driver.time, 3);
    }

    [Fact]
    public void StoppedWorldTimeRunsNoTickAndReadsNoWorldInput()
    {
        var updates = app.Record(MsgEvent.UpdateTime);
        var drags = app.Record(SceneEvent.DragCellWorld);
        var zooms = app.Record(MsgEvent.ScaleCellWorld);
        bool mainThreadRan = false;
        app.Bus.AddTemEvent(MsgEvent.MainThreadEvent, () => mainThreadRan = true);
        var input = new InputState { mouseScrollDelta = new Vector2(0f, 1f) };
        input.keysHeld.Add(KeyCode.RightArrow);

        int seed = SimpleRandom.Seed;
        for (int i = 0; i < 10; i++)
        {
            app.Frame(2f, input.Clone());
        }

        // The shared seed is drawn per tick, so a stopped world draws none.
        Assert.Equal(seed, SimpleRandom.Seed);
        Assert.Empty(updates);
        Assert.Empty(drags);
        Assert.Empty(zooms);
        Assert.False(mainThreadRan);
        Assert.Equal(0f, app.Driver.time);
        Assert.Equal(SimulationMode2D.Script, app.Scene.Physics.simulationMode);

        app.StartWorldTime();
        app.Frame(1f / 60f, input.Clone());
        Assert.True(mainThreadRan);
        Assert.Single(updates);
        Assert.Single(drags);
        Assert.Single(zooms);
    }

    [Fact]
    public void WorldTimeSwitchesThePhysicsAndWakesWaitingListeners()
    {
        int resumed = 0;
        app.Bus.AddTemEvent(MsgEvent.StartTime, _ => resumed++);

        app.StartWorldTime();
        Assert.True(app.Driver.timeActive);
        Assert.Equal(SimulationMode2D.Automatic, app.Scene.Physics.simulationMode);
        Assert.Equal(1, resumed);

        app.Bus.PostEvent(MsgEvent.StopTime, null);
        Assert.False(app.Driver.timeActive);
        Assert.Equal(SimulationMode2D.Script, app.Scene.Physics.simulationMode);

        // A partial second survives the pause.
        app.StartWorldTime();
        app.Frame(0.75f);
        app.Bus.PostEvent(MsgEvent.StopTime, null);
        app.Frame(0.75f);
        app.StartWorldTime();
        app.Frame(0.5f);
        Assert.Equal(0.25f, app.Driver.time, 5);
        Assert.Equal(1, resumed);
    }

    [Fact]
    public void EachSecondLogsTheMeasuredEventTimes()
    {
        app.StartWorldTime();
        app.Log.Clear();

        app.Frame(0.6f);
        app.Frame(0.6f);

        // The second also starts a mini-map on a background task, whose own line may come in before this check.
        var line = Assert.Single(app.Log.Lines, l => !l.Text.StartsWith("[Render]", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Info, line.Level);
        Assert.Matches(new Regex(@"^\[Info\] 每秒事件执行时间\d+[.,]\d\dms\t每帧事件执行总时间\d+[.,]\d\dms$"), line.Text);
    }

    [Fact]
    public void FailingListenersDoNotStopTheLoop()
    {
        app.Bus.AddEvent(MsgEvent.UpdateTime, () => throw new InvalidOperationException("update broke"));
        var ticks = app.Record(MsgEvent.SecondTime);
        int mainThreadCalls = 0;
        app.Bus.AddTemEvent(MsgEvent.MainThreadEvent, () =>
        {
            mainThreadCalls++;
            throw new InvalidOperationException("upload broke");
        });
        app.StartWorldTime();

        app.Frame(0.6f);
        app.Frame(0.6f);

        Assert.Single(ticks);
        // The one-shot listener stays registered after failing and is tried again the next frame.
        Assert.Equal(2, mainThreadCalls);
        Assert.Contains(app.Log.Lines, l => l.Level == LogLevel.Info && l.Text.StartsWith("[Event] UPDATA_TIME System.InvalidOperationException: update broke"));
        Assert.Equal(2, app.Log.Lines.Count(l => l.Level == LogLevel.Exception && l.Text.Contains("upload broke")));
    }

    private static InputState Press(KeyCode key)
    {
        var state = new InputState();
        state.keysHeld.Add(key);
        return state;
    }

    [Fact]
    public void ThePlayersPauseStepAndSpeedDriveTheTicks()
    {
        var updates = app.Record(MsgEvent.UpdateTime);
        app.StartWorldTime();
        app.Frame(1f / 60f);
        Assert.Single(updates);

        // Space pauses; a dialog opening and closing over the pause leaves it paused.
        app.Frame(1f / 60f, Press(KeyCode.Space));
        Assert.True(app.Driver.playerPaused);
        app.Bus.PostEvent(MsgEvent.StopTime, null);
        app.StartWorldTime();
        app.Frame(1f / 60f);
        app.Frame(1f / 60f);
        Assert.Equal(2, updates.Count);
        Assert.Equal(SimulationMode2D.Script, app.Scene.Physics.simulationMode);

        // Period runs exactly one world second, then the world is paused again.
        app.Frame(1f / 60f, Press(KeyCode.Period));
        for (int i = 0; i < 120; i++)
        {
            app.Frame(1f / 60f);
        }
        Assert.Equal(2 + 60, updates.Count);
        Assert.True(app.Driver.playerPaused);
        Assert.Equal(SimulationMode2D.Script, app.Scene.Physics.simulationMode);

        // 3 chooses x4: four ticks a frame once Space resumes.
        app.Frame(1f / 60f, Press(KeyCode.Alpha3));
        app.Frame(1f / 60f, Press(KeyCode.Space));
        Assert.False(app.Driver.playerPaused);
        Assert.Equal(SimulationMode2D.Automatic, app.Scene.Physics.simulationMode);
        int before = updates.Count;
        app.Frame(1f / 60f);
        Assert.Equal(4, app.Driver.clock.speed);
        Assert.Equal(before + 4, updates.Count);
    }
}
