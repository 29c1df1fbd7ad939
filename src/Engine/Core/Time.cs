using System.Diagnostics;

namespace Engine;

/// <summary>Frame clock of the running scene. Hosts advance it once per frame through <see cref="Scene.RunFrame"/>.</summary>
public static class Time
{
    private static readonly Stopwatch Clock = Stopwatch.StartNew();

    /// <summary>Duration of the current frame in seconds (the fixed step inside physics steps, the tick inside world ticks).</summary>
    public static float deltaTime => inFixedTimeStep ? fixedDeltaTime : inTick ? tickDelta : frameDelta;

    /// <summary>Fixed physics step in seconds.</summary>
    public static float fixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Scene time since the first frame, in seconds.</summary>
    public static float time { get; private set; }

    public static int frameCount { get; private set; }

    public static bool inFixedTimeStep { get; internal set; }

    /// <summary>Wall-clock seconds since the process started.</summary>
    public static float realtimeSinceStartup => (float)Clock.Elapsed.TotalSeconds;

    private static float frameDelta;
    private static float tickDelta;

    /// <summary>Set while the scene runs its tick hooks (<see cref="Component.TickUpdate"/>).</summary>
    public static bool inTick { get; private set; }

    internal static void BeginTick(float delta)
    {
        tickDelta = delta;
        inTick = true;
    }

    internal static void EndTick() => inTick = false;

    internal static void BeginFrame(float delta)
    {
        frameDelta = delta;
        time += delta;
        frameCount++;
    }

    /// <summary>Puts the clock back to zero (a new headless run in tests).</summary>
    public static void Reset()
    {
        frameDelta = 0f;
        time = 0f;
        frameCount = 0;
        inFixedTimeStep = false;
        inTick = false;
    }
}
