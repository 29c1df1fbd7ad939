/*
 * Checks how a scene's WorldClock turns frame time into world ticks of 1/60 s. Each test gives a
 * new active scene a clock, adds a TickCounter, runs frames of a chosen length, and compares the
 * hooks counted with what speed, pause, allowance or cap permit. The clock's own figures, such as
 * its tick count and achieved speed, are checked against the same numbers.
 */
namespace Engine.Tests.Core;

public sealed class WorldClockTests
{
    private sealed class TickCounter : Component
    {
        public int ticks;
        public int fixedSteps;
        public float lastDelta;

        protected internal override void TickUpdate()
        {
            ticks++;
            // Kept to show that code in a tick sees the tick's length as deltaTime, whatever the
            // frame's length.
            lastDelta = Time.deltaTime;
        }

        protected internal override void FixedUpdate() => fixedSteps++;
    }

    /// <summary>
    /// In the stall rows 0.5 s counts as 0.1 s: at speed 1 that is 0.1 * 60 = 6 ticks, and 0.1 s of
    /// world time over 0.5 s of real time is a speed of 0.2. At speed 4 both are four times as
    /// much, 24 ticks and 0.8.
    /// </summary>
    public static TheoryData<string, float, int, int, bool, int, float> Frames => new()
    {
        // case, frame length, frames, speed, paused -> ticks run, achieved speed
        { "30 Hz x1", 1f / 30f, 30, 1, false, 60, 1f },
        { "60 Hz x1", 1f / 60f, 60, 1, false, 60, 1f },
        { "144 Hz x1", 1f / 144f, 144, 1, false, 60, 1f },
        { "30 Hz x4", 1f / 30f, 30, 4, false, 240, 4f },
        { "60 Hz x4", 1f / 60f, 60, 4, false, 240, 4f },
        { "144 Hz x4", 1f / 144f, 144, 4, false, 240, 4f },
        // A stall counts as a tenth of a second: the world falls behind instead of catching up.
        { "0.5 s stall x1", 0.5f, 1, 1, false, 6, 0.2f },
        { "0.5 s stall x4", 0.5f, 1, 4, false, 24, 0.8f },
        { "paused", 1f / 60f, 60, 4, true, 0, 0f },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void FramesRunTheTicksTheirTimeOwes(string name, float frame, int frames, int speed, bool paused, int ticks, float achieved)
    {
        Scene scene = Scene.CreateActive();
        scene.Clock = new WorldClock { speed = speed, paused = paused };
        // FixedUpdate runs only if the scene steps the physics itself. Six ticks are 0.1 s, so 6 *
        // 50 / 60 = 5 steps; the division leaves no remainder in any row.
        scene.Physics.simulationMode = SimulationMode2D.Automatic;
        var counter = new SceneObject("counter").AddComponent<TickCounter>();

        for (int i = 0; i < frames; i++)
        {
            scene.RunFrame(frame);
        }

        Assert.True(ticks == counter.ticks, name);
        Assert.Equal(ticks, scene.Clock!.ticks);
        Assert.Equal(ticks / 60.0, scene.Clock!.worldSeconds, 9);
        Assert.Equal(achieved, scene.Clock!.achievedSpeed, 3);
        // The physics steps 0.02 s at a time on world time: 50 steps a world second.
        Assert.Equal(ticks * 50 / 60, counter.fixedSteps);
        // The paused case runs no tick, so lastDelta was never set.
        if (ticks > 0)
        {
            Assert.Equal(WorldClock.TickSeconds, counter.lastDelta);
        }
    }

    [Fact]
    public void AnAllowanceRunsExactlyItsTicksAndHolds()
    {
        Scene scene = Scene.CreateActive();
        scene.Clock = new WorldClock { speed = 8 };
        var counter = new SceneObject("counter").AddComponent<TickCounter>();
        // At speed 8 the 30 frames would owe 240 ticks; the allowance holds the clock at 60,
        // reached within the eighth frame.
        scene.Clock!.RunFor(60);

        for (int i = 0; i < 30; i++)
        {
            scene.RunFrame(1f / 60f);
        }

        Assert.Equal(60, counter.ticks);
        Assert.True(scene.Clock!.LimitReached);
        // A negative allowance lifts the limit. The next frame runs just its own 8 ticks, 60 + 8 =
        // 68, so the time spent on hold is not caught up.
        scene.Clock!.RunFor(-1);
        scene.RunFrame(1f / 60f);
        Assert.Equal(68, counter.ticks);
    }

    [Fact]
    public void AsFastAsItGoesRunsAtLeastOneTickAFrameWithinItsCap()
    {
        Scene scene = Scene.CreateActive();
        scene.Clock = new WorldClock { speed = WorldClock.AsFastAsPossible, fastBudgetSeconds = 0.002f };
        var counter = new SceneObject("counter").AddComponent<TickCounter>();

        scene.RunFrame(1f / 60f);

        // How many ticks fit depends on the machine, so only the bounds are checked. A single tick
        // in a frame of 1/60 s already makes a speed of 1.
        Assert.InRange(counter.ticks, 1, WorldClock.MaxTicksPerFrame);
        Assert.True(scene.Clock!.achievedSpeed >= 1f);
    }
}
