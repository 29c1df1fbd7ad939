namespace Engine;

/// <summary>
/// Counts world time in fixed ticks, so a world advances the same way on a 30 Hz and a 144 Hz screen: each frame owes
/// the ticks its length times the speed adds up to, the remainder carried to the next frame. A frame longer than
/// <see cref="maxFrameSeconds"/> counts as that long, so a stall never makes the next frames catch up without end; the
/// world then runs slower than real time, which <see cref="achievedSpeed"/> shows.
/// </summary>
public sealed class WorldClock
{
    /// <summary>The length of one tick in world seconds.</summary>
    public const float TickSeconds = 1f / 60f;

    /// <summary>Ticks per world second.</summary>
    public const int TicksPerSecond = 60;

    /// <summary>A frame is counted as at most this many real seconds by default.</summary>
    public const float MaxFrameSeconds = 0.1f;

    /// <summary>"As fast as it goes" runs at most this many ticks in one frame.</summary>
    public const int MaxTicksPerFrame = 2000;

    /// <summary>The speed value that means "as many ticks as fill a frame of <see cref="fastFrameSeconds"/>".</summary>
    public const int AsFastAsPossible = 0;

    /// <summary>"As fast as it goes" runs at least the ticks this speed would: it is never the slower setting.</summary>
    public const int FastestFloorSpeed = 8;

    /// <summary>How long achieved speed is averaged over (real seconds).</summary>
    private const double SpeedWindowSeconds = 0.5;

    private double owed;
    private double fastOwed;
    /// <summary>Real seconds the last fast frame spent on ticks, and the smoothed rest of a frame (drawing, input, UI).</summary>
    private double lastTickSeconds;
    private double restSeconds;
    private double windowReal;
    private double windowWorld;
    private int speedValue = 1;

    /// <summary>World ticks per real tick's worth of time (1, 2, 4, 8 ...), or <see cref="AsFastAsPossible"/>.</summary>
    public int speed
    {
        get => speedValue;
        set
        {
            speedValue = Math.Max(AsFastAsPossible, value);
            owed = 0;
            fastOwed = 0;
        }
    }

    public bool AsFastAsItGoes => speedValue == AsFastAsPossible;

    /// <summary>A frame is counted as at most this many real seconds (tests that run a world in long frames raise it).</summary>
    public float maxFrameSeconds = MaxFrameSeconds;

    /// <summary>
    /// The frame length "as fast as it goes" fills with ticks (about 30 frames a second): what the rest of a frame
    /// costs (drawing above all) is measured and left to it, so a slow draw leaves fewer ticks, a fast one more.
    /// </summary>
    public float fastFrameSeconds = 1f / 30f;

    /// <summary>The real-time clock the ticks of a fast frame are measured with, in seconds (tests give their own).</summary>
    public Func<double> realSeconds = StopwatchSeconds;

    private static double StopwatchSeconds() => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;

    /// <summary>While set, no tick runs.</summary>
    public bool paused { get; set; }

    /// <summary>Ticks still allowed before the clock holds (-1: no limit).</summary>
    public int tickLimit { get; private set; } = -1;

    /// <summary>Ticks run since the clock was made (or <see cref="Reset"/>).</summary>
    public long ticks { get; private set; }

    public double worldSeconds => ticks / (double)TicksPerSecond;

    /// <summary>World seconds per real second over the last half second or so (0 while paused).</summary>
    public float achievedSpeed { get; private set; } = 1f;

    /// <summary>Whether another tick may run now.</summary>
    public bool CanTick => !paused && tickLimit != 0;

    /// <summary>True once a <see cref="RunFor"/> allowance is used up.</summary>
    public bool LimitReached => tickLimit == 0;

    /// <summary>Lets exactly <paramref name="count"/> more ticks run, then holds; a negative count lifts the limit.</summary>
    public void RunFor(int count)
    {
        tickLimit = count < 0 ? -1 : count;
        owed = 0;
    }

    /// <summary>The ticks a frame of <paramref name="frameSeconds"/> owes at the current speed.</summary>
    public int TicksOwed(float frameSeconds)
    {
        if (!CanTick || AsFastAsItGoes || !(frameSeconds > 0f))
        {
            owed = 0;
            return 0;
        }
        return Owe(ref owed, frameSeconds, speedValue);
    }

    /// <summary>Adds a frame's world time at <paramref name="speed"/> to <paramref name="debt"/> and takes the whole ticks out of it.</summary>
    private int Owe(ref double debt, float frameSeconds, int speed)
    {
        debt += Math.Min(frameSeconds, maxFrameSeconds) * (double)speed;
        // The allowance absorbs rounding: sixty frames of a float 1/60 s owe sixty ticks, not fifty-nine.
        int n = (int)Math.Floor(debt * TicksPerSecond + 1e-3);
        debt = Math.Max(0, debt - n / (double)TicksPerSecond);
        return n;
    }

    /// <summary>
    /// The ticks "as fast as it goes" runs in a frame after one of <paramref name="frameSeconds"/> at the least: those
    /// x8 would owe, so a frame whose drawing is slow still runs as many ticks as x8 would.
    /// </summary>
    public int FastTicksAtLeast(float frameSeconds)
    {
        if (!CanTick || !(frameSeconds > 0f))
        {
            fastOwed = 0;
            return 0;
        }
        return Owe(ref fastOwed, frameSeconds, FastestFloorSpeed);
    }

    /// <summary>
    /// Real seconds of the coming frame "as fast as it goes" may spend on ticks: the fast frame's length less what the
    /// rest of the last frame cost (its length, <paramref name="frameSeconds"/>, less its ticks), smoothed over frames.
    /// </summary>
    public double FastTickBudget(float frameSeconds)
    {
        double rest = Math.Max(0, Math.Min(frameSeconds, maxFrameSeconds) - lastTickSeconds);
        restSeconds = lastTickSeconds == 0 ? rest : 0.5 * (restSeconds + rest);
        return Math.Max(0, fastFrameSeconds - restSeconds);
    }

    /// <summary>Records the real seconds a fast frame spent on its ticks (the next frame's budget leaves the rest).</summary>
    public void FastTicksTook(double seconds) => lastTickSeconds = Math.Max(seconds, 1e-9);

    /// <summary>Counts one tick that ran.</summary>
    public void TickDone()
    {
        ticks++;
        if (tickLimit > 0)
        {
            tickLimit--;
        }
    }

    /// <summary>Records a frame's real length and the ticks it ran, for <see cref="achievedSpeed"/>.</summary>
    public void FrameDone(float frameSeconds, int ticksRun)
    {
        if (!(frameSeconds > 0f))
        {
            return;
        }
        if (windowReal >= SpeedWindowSeconds)
        {
            windowReal = 0;
            windowWorld = 0;
        }
        windowReal += frameSeconds;
        windowWorld += ticksRun * (double)TickSeconds;
        achievedSpeed = (float)(windowWorld / windowReal);
    }

    /// <summary>Back to tick zero, running at x1.</summary>
    public void Reset()
    {
        ticks = 0;
        owed = 0;
        fastOwed = 0;
        lastTickSeconds = 0;
        restSeconds = 0;
        windowReal = 0;
        windowWorld = 0;
        tickLimit = -1;
        speedValue = 1;
        achievedSpeed = 1f;
    }
}
