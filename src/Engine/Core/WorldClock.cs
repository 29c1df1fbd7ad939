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

    /// <summary>The speed value that means "as many ticks as fit in <see cref="fastBudgetSeconds"/> of each frame".</summary>
    public const int AsFastAsPossible = 0;

    /// <summary>How long achieved speed is averaged over (real seconds).</summary>
    private const double SpeedWindowSeconds = 0.5;

    private double owed;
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
        }
    }

    public bool AsFastAsItGoes => speedValue == AsFastAsPossible;

    /// <summary>A frame is counted as at most this many real seconds (tests that run a world in long frames raise it).</summary>
    public float maxFrameSeconds = MaxFrameSeconds;

    /// <summary>Real seconds of a frame that "as fast as it goes" spends on ticks.</summary>
    public float fastBudgetSeconds = 0.012f;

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
        owed += Math.Min(frameSeconds, maxFrameSeconds) * (double)speedValue;
        // The allowance absorbs rounding: sixty frames of a float 1/60 s owe sixty ticks, not fifty-nine.
        int n = (int)Math.Floor(owed * TicksPerSecond + 1e-3);
        owed = Math.Max(0, owed - n / (double)TicksPerSecond);
        return n;
    }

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
        windowReal = 0;
        windowWorld = 0;
        tickLimit = -1;
        speedValue = 1;
        achievedSpeed = 1f;
    }
}
