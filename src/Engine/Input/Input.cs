namespace Engine;

/// <summary>
/// Input facade: mouse, wheel, keys, the "Horizontal" and "Vertical" axes, touches, the back key and the
/// pointer-over-UI test. A host calls <see cref="NextFrame"/> with each frame's state before running the frame;
/// presses and releases are the differences between two consecutive states.
/// </summary>
public static class Input
{
    private static InputState current = new();
    private static InputState previous = new();

    /// <summary>Keys whose press this frame something has already acted on.</summary>
    private static readonly HashSet<KeyCode> used = new();

    /// <summary>Answers whether the given pointer (-1 the mouse, else a finger id) is over a UI control; set by the UI glue.</summary>
    public static Func<int, bool> PointerOverUI { get; set; } = static _ => false;

    public static void NextFrame(InputState state)
    {
        previous = current;
        current = state;
        used.Clear();
    }

    /// <summary>Forgets all state (a new test).</summary>
    public static void Reset()
    {
        current = new InputState();
        previous = new InputState();
        used.Clear();
        PointerOverUI = static _ => false;
    }

    public static InputState State => current;

    public static Vector2 mousePosition => current.mousePosition;

    public static Vector2 mouseScrollDelta => current.mouseScrollDelta;

    public static bool GetMouseButton(int button) => current.buttonsHeld[button];

    public static bool GetMouseButtonDown(int button) => current.buttonsHeld[button] && !previous.buttonsHeld[button];

    public static bool GetMouseButtonUp(int button) => !current.buttonsHeld[button] && previous.buttonsHeld[button];

    public static bool GetKey(KeyCode key) => current.keysHeld.Contains(key);

    /// <summary>The key went down this frame and nothing has <see cref="UseKey">used</see> the press yet.</summary>
    public static bool GetKeyDown(KeyCode key) => current.keysHeld.Contains(key) && !previous.keysHeld.Contains(key) && !used.Contains(key);

    /// <summary>
    /// Takes this frame's press of the key: from now until the next frame <see cref="GetKeyDown"/> answers false, so
    /// a press that closed a dialog does not also act on the screen behind it.
    /// </summary>
    public static void UseKey(KeyCode key) => used.Add(key);

    public static bool GetKeyUp(KeyCode key) => !current.keysHeld.Contains(key) && previous.keysHeld.Contains(key);

    /// <summary>The back key (Escape) pressed this frame.</summary>
    public static bool BackKeyDown => GetKeyDown(KeyCode.Escape);

    public static string inputString => current.typed;

    /// <summary>"Horizontal": left/A −1, right/D +1; "Vertical": down/S −1, up/W +1; any other name is an error.</summary>
    public static float GetAxis(string axisName) => axisName switch
    {
        "Horizontal" => AxisValue(KeyCode.LeftArrow, KeyCode.A, KeyCode.RightArrow, KeyCode.D),
        "Vertical" => AxisValue(KeyCode.DownArrow, KeyCode.S, KeyCode.UpArrow, KeyCode.W),
        _ => throw new ArgumentException($"Input axis {axisName} is not set up", nameof(axisName)),
    };

    private static float AxisValue(KeyCode negative, KeyCode negativeAlt, KeyCode positive, KeyCode positiveAlt)
    {
        float value = 0f;
        if (GetKey(negative) || GetKey(negativeAlt))
        {
            value -= 1f;
        }
        if (GetKey(positive) || GetKey(positiveAlt))
        {
            value += 1f;
        }
        return value;
    }

    public static int touchCount => current.touches.Count;

    public static Touch GetTouch(int index) => current.touches[index];

    /// <summary>Whether the mouse (pointerId −1) or the given finger is over a UI control.</summary>
    public static bool IsPointerOverUI(int pointerId = -1) => PointerOverUI(pointerId);
}
