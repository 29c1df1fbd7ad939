using System.Collections;

namespace Engine;

/// <summary>
/// Runs a scene without a window or graphics device, in the window host's frame order, with a fixed frame time.
/// Tests and the benchmark drive it frame by frame; <see cref="input"/> is the input every frame sees unless a
/// frame is given its own.
/// </summary>
public sealed class HeadlessHost
{
    private readonly FrameDriver driver;
    private readonly Func<InputState> sample;

    /// <param name="scene">The scene to run; the active scene when null.</param>
    /// <param name="frameTime">Seconds per frame; one frame at the target frame rate when null.</param>
    public HeadlessHost(Scene? scene = null, float? frameTime = null)
    {
        float dt = frameTime ?? 1f / Math.Max(1, Application.targetFrameRate);
        if (!(dt > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(frameTime), "A frame must last longer than zero seconds.");
        }
        Application.isHeadless = true;
        driver = new FrameDriver(scene ?? Scene.Active);
        this.frameTime = dt;
        sample = () => FrameDriver.TakeFrame(input);
    }

    public Scene Scene => driver.Scene;

    /// <summary>Seconds each frame advances the scene.</summary>
    public float frameTime { get; }

    /// <summary>
    /// The input of every frame (copied per frame, so editing it between frames makes presses and releases). Its typed
    /// text and wheel movement count for one frame only.
    /// </summary>
    public InputState input { get; set; } = new();

    public int framesRun => driver.FramesRun;

    public void RunFrame() => RunFrame(input);

    /// <summary>Runs one frame with the given input (it becomes <see cref="input"/> for the frames after).</summary>
    public void RunFrame(InputState state)
    {
        input = state;
        driver.Frame(sample, frameTime);
    }

    public void RunFrames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            RunFrame();
        }
    }

    /// <summary>Runs as many whole frames as it takes for the scene to advance at least <paramref name="seconds"/>.</summary>
    public void RunSeconds(float seconds)
    {
        // The small allowance keeps 1 s at 1/60 s per frame from needing a 61st frame because of rounding.
        int frames = (int)MathF.Ceiling(seconds / frameTime - 1e-4f);
        RunFrames(Math.Max(0, frames));
    }

    /// <summary>
    /// Runs frames until the script ends (it yields null for one frame, an int for frames, a float for seconds of
    /// scene time, a Func&lt;bool&gt; to wait for a condition), at most <paramref name="maxFrames"/>.
    /// </summary>
    /// <returns>Whether the script reached its end.</returns>
    public bool RunScript(Func<HeadlessHost, IEnumerator> script, int maxFrames = 100_000)
    {
        driver.SetScript(script(this));
        for (int i = 0; i < maxFrames && !driver.ScriptFinished; i++)
        {
            driver.Frame(sample, frameTime);
        }
        return driver.ScriptFinished;
    }
}
