/*
 * Checks how HeadlessHost advances a scene: the order of phases within a frame, scene time,
 * scripted input, frame counts and scripts that wait. The constructor makes a new active scene and
 * resets the static Time and Input, so each test starts at frame 0 and builds its host on
 * Scene.Active. Probe and Listener are components that write down what they see in their
 * callbacks; a test adds one, runs the host, then compares the record with the expected text or
 * counts.
 */
using System.Collections;

namespace Engine.Tests.Hosting;

public sealed class HeadlessHostTests : IDisposable
{
    /// <summary>
    /// xUnit creates one instance of the class per test case, so the GUID gives each case a folder
    /// of its own.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "cellarium-host-" + Guid.NewGuid().ToString("N"));

    public HeadlessHostTests()
    {
        Scene.CreateActive();
        Time.Reset();
        Input.Reset();
        PersistentData.UseFolder(folder);
    }

    public void Dispose()
    {
        // The log file is closed before the folder goes, because Windows refuses to delete a
        // folder that holds an open file.
        Log.CloseFile();
        Directory.Delete(folder, true);
    }

    /// <summary>Writes what each phase of a frame saw.</summary>
    private sealed class Probe : Component
    {
        public readonly List<string> events = new();

        protected internal override void FixedUpdate() => events.Add($"fixed {Time.frameCount}");

        protected internal override void Update()
        {
            // Down is asked before held, so a frame in which both are true is written as " down".
            string pressed = Input.GetMouseButtonDown(0) ? " down" : Input.GetMouseButton(0) ? " held" : "";
            string key = Input.GetKeyDown(KeyCode.Escape) ? " back" : "";
            events.Add($"update {Time.frameCount} dt={Time.deltaTime:0.000} t={Time.time:0.000}{pressed}{key}");
        }

        protected internal override void LateUpdate() => events.Add($"late {Time.frameCount}");
    }

    [Fact]
    public void FramesRunInEngineOrderWithTheFixedFrameTimeAndScriptedInput()
    {
        var probe = new SceneObject("probe").AddComponent<Probe>();
        // 0.035 s frames against 0.02 s physics steps: 1, 2 and 2 steps in the first three frames.
        var host = new HeadlessHost(Scene.Active, 0.035f);
        Assert.True(Application.isHeadless);

        var press = new InputState();
        press.buttonsHeld[0] = true;
        host.RunFrame(press);
        // No state is passed here, yet button 0 is still expected as held: the earlier input
        // carries over. The next state has no button held, which ends the press.
        host.RunFrame();
        var release = new InputState();
        release.keysHeld.Add(KeyCode.Escape);
        host.RunFrame(release);

        // Time left over from one frame counts towards the next: 0.035 gives one step and leaves
        // 0.015, then 0.050 gives two and leaves 0.010, then 0.045 gives two and leaves 0.005.
        Assert.Equal(new[]
        {
            "fixed 1", "update 1 dt=0.035 t=0.035 down", "late 1",
            "fixed 2", "fixed 2", "update 2 dt=0.035 t=0.070 held", "late 2",
            "fixed 3", "fixed 3", "update 3 dt=0.035 t=0.105 back", "late 3",
        }, probe.events);
        Assert.Equal(3, host.framesRun);
    }

    /// <summary>
    /// Frames are never cut short, so the last one may overshoot: at 0.3 s three frames reach only
    /// 0.9 s and a fourth ends at 1.2 s. The 1/60 case also shows that float rounding adds no 61st
    /// frame, and zero seconds runs none.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1f, 60)]
    [InlineData(0.02f, 1f, 50)]
    [InlineData(0.3f, 1f, 4)]
    [InlineData(0.25f, 0f, 0)]
    public void RunSecondsRunsWholeFramesUntilTheTimeIsReached(float frameTime, float seconds, int frames)
    {
        var host = new HeadlessHost(Scene.Active, frameTime);
        host.RunSeconds(seconds);
        Assert.Equal(frames, host.framesRun);
        Assert.Equal(frames, Time.frameCount);
    }

    [Fact]
    public void TypedTextAndWheelMovementCountForOneFrame()
    {
        var seen = new List<string>();
        // The component is passed in ready made because its constructor needs the list.
        new SceneObject("probe").AddComponent(new Listener(seen));
        var host = new HeadlessHost(Scene.Active);
        host.input.typed = "新";
        host.input.mouseScrollDelta = new Vector2(0f, 1f);
        host.input.buttonsHeld[1] = true;
        host.RunFrames(2);
        // Text and wheel are gone in the second frame, while button 1 stays held until the input
        // is changed.
        Assert.Equal(new[] { "新 1 True", " 0 True" }, seen);
    }

    private sealed class Listener : Component
    {
        private readonly List<string> seen;

        public Listener(List<string> seen) => this.seen = seen;

        protected internal override void Update() => seen.Add($"{Input.inputString} {Input.mouseScrollDelta.y} {Input.GetMouseButton(1)}");
    }

    /// <summary>
    /// Frames of zero length would never move scene time forward, so a wait for seconds could not
    /// end.
    /// </summary>
    [Fact]
    public void AZeroFrameTimeIsRefused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new HeadlessHost(Scene.Active, 0f));
    }

    [Fact]
    public void AScriptWaitsByFramesSecondsAndConditionsAndItsInputEditsApplyToTheSameFrame()
    {
        var probe = new SceneObject("probe").AddComponent<Probe>();
        // 0.125 is exact in binary, so the half second wait below is exactly four frames, from
        // frame 3 to frame 7.
        var host = new HeadlessHost(Scene.Active, 0.125f);
        var marks = new List<int>();

        IEnumerator Script(HeadlessHost h)
        {
            marks.Add(Time.frameCount);   // before frame 1
            yield return 3;               // frames 1..3
            marks.Add(Time.frameCount);
            yield return 0.5f;            // until 0.5 s of scene time have passed
            marks.Add(Time.frameCount);
            h.input.buttonsHeld[0] = true;
            // The condition first holds when the count reaches 12, which gives the last mark.
            yield return (Func<bool>)(() => Time.frameCount >= 12);
            marks.Add(Time.frameCount);
        }

        Assert.True(host.RunScript(Script));
        Assert.Equal(new[] { 0, 3, 7, 12 }, marks);
        // The press made before frame 8 was seen by frame 8 itself.
        Assert.Contains(probe.events, e => e.StartsWith("update 8 ") && e.EndsWith(" down"));
        // The script finishes after frame 12, and one more frame still runs.
        Assert.Equal(13, host.framesRun);
    }

    /// <summary>
    /// The frame limit is the only way out of this script, and RunScript reports it by returning
    /// false.
    /// </summary>
    [Fact]
    public void AScriptThatNeverEndsStopsAtTheFrameLimit()
    {
        var host = new HeadlessHost(Scene.Active);

        static IEnumerator Forever(HeadlessHost _)
        {
            while (true)
            {
                yield return null;
            }
        }

        Assert.False(host.RunScript(Forever, maxFrames: 20));
        Assert.Equal(20, host.framesRun);
    }
}
