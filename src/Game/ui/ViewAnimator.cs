namespace Cellarium.UI;

/// <summary>
/// A view's animation controller: named bool and int parameters and named states that are played. A view binds what
/// a parameter or a state does on screen (show a panel, start a slide); the controller keeps the values, so a view's
/// state can be read back whether or not anything is drawn.
/// </summary>
public sealed class ViewAnimator
{
    private readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Action<bool>> boolBindings = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Action> stateBindings = new(StringComparer.Ordinal);

    /// <summary>The state played last (null before the first).</summary>
    public string? lastState { get; private set; }

    /// <summary>How many states have been played.</summary>
    public int playCount { get; private set; }

    public void BindBool(string name, Action<bool> apply) => boolBindings[name] = apply;

    public void BindState(string name, Action play) => stateBindings[name] = play;

    public bool GetBool(string name) => bools.GetValueOrDefault(name);

    /// <summary>Sets the parameter and applies its binding (every time, so a view can re-apply a look).</summary>
    public void SetBool(string name, bool value)
    {
        bools[name] = value;
        if (boolBindings.TryGetValue(name, out var apply))
        {
            apply(value);
        }
    }

    public int GetInteger(string name) => ints.GetValueOrDefault(name);

    public void SetInteger(string name, int value) => ints[name] = value;

    public void Play(string state)
    {
        lastState = state;
        playCount++;
        if (stateBindings.TryGetValue(state, out var play))
        {
            play();
        }
    }
}
