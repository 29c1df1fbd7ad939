namespace Engine;

/// <summary>
/// Orthographic camera looking down the z axis. <see cref="orthographicSize"/> is half the visible height in world
/// units; the visible width follows the screen's aspect. Screen points are pixels with the origin at the bottom-left.
/// </summary>
public sealed class Camera : Component
{
    // Weak, so scenes that are dropped (every test makes new ones) are not kept alive by their cameras.
    private static readonly List<WeakReference<Camera>> Enabled = new();

    /// <summary>
    /// The camera drawing the world: the first enabled camera of the active scene (cameras of scenes that are no
    /// longer active, such as earlier test scenes, never count).
    /// </summary>
    public static Camera? main => MainOf(Scene.Active);

    /// <summary>The first enabled camera of <paramref name="scene"/>, or null.</summary>
    public static Camera? MainOf(Scene scene)
    {
        for (int i = 0; i < Enabled.Count; i++)
        {
            if (Enabled[i].TryGetTarget(out var camera) && camera.gameObject.Scene == scene)
            {
                return camera;
            }
        }
        return null;
    }

    /// <summary>Half the visible height in world units; the visible width follows the screen's aspect.</summary>
    public float orthographicSize = 5f;

    /// <summary>The colour the screen is cleared to before the world is drawn.</summary>
    public Color backgroundColor = new(0.05f, 0.06f, 0.08f, 1f);

    public bool orthographic => true;

    public int pixelWidth => Screen.width;

    public int pixelHeight => Screen.height;

    public float aspect => Screen.height > 0 ? (float)Screen.width / Screen.height : 1f;

    /// <summary>World units per screen pixel.</summary>
    public float UnitsPerPixel => Screen.height > 0 ? orthographicSize * 2f / Screen.height : 0f;

    protected internal override void OnEnable()
    {
        Enabled.RemoveAll(static w => !w.TryGetTarget(out _));
        Enabled.Add(new WeakReference<Camera>(this));
    }

    protected internal override void OnDisable()
    {
        Enabled.RemoveAll(w => !w.TryGetTarget(out var c) || c == this);
    }

    /// <summary>A screen point (pixels, bottom-left origin; z kept as depth) in world units.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        float k = UnitsPerPixel;
        var c = gameObject.position;
        return new Vector3(c.x + (screen.x - Screen.width * 0.5f) * k, c.y + (screen.y - Screen.height * 0.5f) * k, screen.z);
    }

    /// <summary>A world point in screen pixels (bottom-left origin).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        float k = UnitsPerPixel;
        var c = gameObject.position;
        if (k == 0f)
        {
            return new Vector3(Screen.width * 0.5f, Screen.height * 0.5f, world.z);
        }
        return new Vector3((world.x - c.x) / k + Screen.width * 0.5f, (world.y - c.y) / k + Screen.height * 0.5f, world.z);
    }

    /// <summary>The world rectangle the camera sees.</summary>
    public Bounds ViewBounds
    {
        get
        {
            float h = orthographicSize * 2f;
            var c = gameObject.position;
            return new Bounds(new Vector3(c.x, c.y, 0f), new Vector3(h * aspect, h, 0f));
        }
    }
}
