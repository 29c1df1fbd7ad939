namespace Engine;

/// <summary>
/// Everything the input facade answers for one frame. The window host fills one per frame from the platform;
/// tests build them by hand. Positions are screen pixels with the origin at the bottom-left, y up.
/// </summary>
public sealed class InputState
{
    public Vector2 mousePosition;

    /// <summary>Wheel movement this frame; one notch is 1.0, up is positive.</summary>
    public Vector2 mouseScrollDelta;

    /// <summary>Mouse buttons held this frame: 0 left, 1 right, 2 middle.</summary>
    public readonly bool[] buttonsHeld = new bool[3];

    public readonly HashSet<KeyCode> keysHeld = new();

    public readonly List<Touch> touches = new();

    /// <summary>Characters typed this frame, for text fields.</summary>
    public string typed = string.Empty;

    public InputState Clone()
    {
        var copy = new InputState
        {
            mousePosition = mousePosition,
            mouseScrollDelta = mouseScrollDelta,
            typed = typed,
        };
        Array.Copy(buttonsHeld, copy.buttonsHeld, buttonsHeld.Length);
        copy.keysHeld.UnionWith(keysHeld);
        copy.touches.AddRange(touches);
        return copy;
    }
}
