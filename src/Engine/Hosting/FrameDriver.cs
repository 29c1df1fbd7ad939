using System.Collections;

namespace Engine;

/// <summary>
/// The part of a frame both hosts share: advance the test script (which may replace this frame's input), hand the
/// frame's input to <see cref="Input"/>, then run the scene. Drawing, if any, follows in the window host.
/// </summary>
internal sealed class FrameDriver
{
    private IEnumerator? script;
    private int waitFrames;
    private float waitUntil = float.NegativeInfinity;
    private Func<bool>? waitCondition;

    public FrameDriver(Scene scene)
    {
        Scene = scene;
    }

    public Scene Scene { get; }

    /// <summary>
    /// While set, used instead of the sampled input (copied each frame, so a script may keep editing one state). Its
    /// typed text and wheel movement count for one frame only.
    /// </summary>
    public InputState? ScriptedInput { get; set; }

    /// <summary>The input the last frame ran with.</summary>
    public InputState LastInput { get; private set; } = new();

    public bool HasScript => script != null;

    /// <summary>True once a script was given and has run to its end.</summary>
    public bool ScriptFinished { get; private set; }

    public int FramesRun { get; private set; }

    /// <summary>
    /// Starts a script. Each value it yields is a wait before it resumes: null (or anything else) one frame, an int
    /// that many frames, a float or double that many seconds of scene time, a Func&lt;bool&gt; until it returns true.
    /// </summary>
    public void SetScript(IEnumerator routine)
    {
        script = routine;
        ScriptFinished = false;
        waitFrames = 0;
        waitUntil = float.NegativeInfinity;
        waitCondition = null;
    }

    /// <param name="sample">Reads the platform's input; called after the script step, so a script sees its own edits.</param>
    /// <param name="hostKeys">Reads the host's own keys from the frame's input before the scene does (it may use them).</param>
    public void Frame(Func<InputState> sample, float deltaSeconds, Action? hostKeys = null)
    {
        Scene.Active = Scene;
        StepScript();
        var state = ScriptedInput != null ? TakeFrame(ScriptedInput) : sample();
        LastInput = state;
        Input.NextFrame(state);
        hostKeys?.Invoke();
        Scene.RunFrame(deltaSeconds);
        FramesRun++;
    }

    /// <summary>
    /// This frame's copy of an input state that is kept across frames. Typed text and wheel movement happen once, so
    /// they are taken out of the kept state; held buttons, keys and touches stay until changed.
    /// </summary>
    public static InputState TakeFrame(InputState kept)
    {
        var frame = kept.Clone();
        kept.typed = string.Empty;
        kept.mouseScrollDelta = Vector2.zero;
        return frame;
    }

    private void StepScript()
    {
        if (script == null || ScriptFinished || !ReadyToResume())
        {
            return;
        }
        if (!script.MoveNext())
        {
            ScriptFinished = true;
            return;
        }
        switch (script.Current)
        {
            case int frames:
                waitFrames = Math.Max(0, frames - 1);
                break;
            case float seconds:
                waitUntil = Time.time + seconds;
                break;
            case double seconds:
                waitUntil = Time.time + (float)seconds;
                break;
            case Func<bool> condition:
                waitCondition = condition;
                break;
        }
    }

    private bool ReadyToResume()
    {
        if (waitFrames > 0)
        {
            waitFrames--;
            return false;
        }
        if (Time.time < waitUntil)
        {
            return false;
        }
        if (waitCondition != null)
        {
            if (!waitCondition())
            {
                return false;
            }
            waitCondition = null;
        }
        return true;
    }
}
