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
    // Exactly one second is not yet a tick; the frame that pushes the sum above one is.
    [InlineData(new[] { 0.5f, 0.5f }, 0, 1.0f)]
    [InlineData(new[] { 0.5f, 0.5f, 0.25f }, 1, 0.25f)]
    // One long frame ticks once and carries the rest into the next frames.
    [InlineData(new[] { 2.5f }, 1, 1.5f)]
    [InlineData(new[] { 2.5f, 0.125f }, 2, 0.625f)]
    [InlineData(new[] { 2.5f, 0.125f, 0.125f }, 2, 0.75f)]
    public void SecondTicksFollowAccumulatedFrameTime(float[] frames, int seconds, float remainder)
    {
        var updates = app.Record(MsgEvent.UpdateTime);
        var ticks = app.Record(MsgEvent.SecondTime);
        app.StartWorldTime();

        foreach (float dt in frames)
        {
            app.Frame(dt);
        }

        Assert.Equal(frames.Length, updates.Count);
        Assert.Equal(seconds, ticks.Count);
        Assert.Equal(remainder, app.Driver.time, 5);
    }

    [Fact]
    public void StoppedWorldTimeOnlyAdvancesTheSharedSeed()
    {
        var updates = app.Record(MsgEvent.UpdateTime);
        var drags = app.Record(MsgEvent.DragCellWorld);
        var zooms = app.Record(MsgEvent.ScaleCellWorld);
        bool mainThreadRan = false;
        app.Bus.AddTemEvent(MsgEvent.MainThreadEvent, _ => mainThreadRan = true);
        var input = new InputState { mouseScrollDelta = new Vector2(0f, 1f) };
        input.keysHeld.Add(KeyCode.RightArrow);

        var seeds = new HashSet<int>();
        for (int i = 0; i < 10; i++)
        {
            app.Frame(2f, input.Clone());
            seeds.Add(SimpleRandom.Seed);
        }

        Assert.True(seeds.Count > 1);
        Assert.Empty(updates);
        Assert.Empty(drags);
        Assert.Empty(zooms);
        Assert.False(mainThreadRan);
        Assert.Equal(0f, app.Driver.time);
        Assert.Equal(SimulationMode2D.Script, app.Scene.Physics.simulationMode);

        app.StartWorldTime();
        app.Frame(0.02f, input.Clone());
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
        app.Bus.AddEvent(MsgEvent.UpdateTime, _ => throw new InvalidOperationException("update broke"));
        var ticks = app.Record(MsgEvent.SecondTime);
        int mainThreadCalls = 0;
        app.Bus.AddTemEvent(MsgEvent.MainThreadEvent, _ =>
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
}
