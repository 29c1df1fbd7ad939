using Cellarium.App;
using Engine;

namespace Cellarium.WorldScene;

/// <summary>
/// The one home of how the main camera moves over a world: its zoom limits, a pan that keeps the camera's centre
/// over the world, and a zoom about a screen point. The game menu moves the camera through these from the drag and
/// scale events; attached to a scene, the component does the same from the keyboard axes and the wheel by itself.
/// </summary>
public class CameraController : Component
{
    /// <summary>
    /// The closest zoom, and the farthest for a small world (orthographic size, world units from the screen centre to
    /// its top); a larger world may be zoomed out until it fits (<see cref="MaxSizeFor"/>).
    /// </summary>
    public const float MinSize = 1f;
    public const float MaxSize = 10f;

    /// <summary>The wall's width around the dish, and the margin kept beyond it when the whole dish is shown (world units).</summary>
    public const float WallThickness = 1f;
    public const float ViewMargin = 0.3f;

    /// <summary>World units per frame at full axis deflection: the step is per frame, not per second.</summary>
    public const float PanStep = 0.1f;

    /// <summary>Screen-edge margin in pixels, kept for edge scrolling; nothing reads it.</summary>
    public Vector2 border;

    /// <summary>The world the camera's centre stays over, from (0, 0) to this corner; zero leaves it free.</summary>
    public Vector2 bounds;

    /// <summary>Moves the camera by a world displacement; with <paramref name="bounds"/> set, its centre stays within them.</summary>
    public static void Pan(Camera camera, Vector2 by, Vector2 bounds)
    {
        Vector3 p = camera.gameObject.position;
        float x = p.x + by.x;
        float y = p.y + by.y;
        if (bounds.x > 0f || bounds.y > 0f)
        {
            x = Mathf.Clamp(x, 0f, bounds.x);
            y = Mathf.Clamp(y, 0f, bounds.y);
        }
        camera.gameObject.position = new Vector3(x, y, p.z);
    }

    /// <summary>
    /// Zooms by <paramref name="amount"/> pixels' worth (the size changes in proportion to itself, within the limits;
    /// a positive amount zooms out) keeping the world point under <paramref name="screenPoint"/> where it is on
    /// screen, as far as the camera may move within <paramref name="bounds"/>.
    /// </summary>
    public static void ZoomAbout(Camera camera, Vector2 screenPoint, float amount, Vector2 bounds)
    {
        if (!OrvikMethod.OrnelScreen.TryUnitsPerPixel(camera, out float unitsPerPixel))
        {
            return;
        }
        var at = new Vector3(screenPoint.x, screenPoint.y, 0f);
        Vector3 before = camera.ScreenToWorldPoint(at);
        camera.orthographicSize = ClampSize(camera.orthographicSize + amount * unitsPerPixel, MaxSizeFor(bounds, camera.aspect));
        Vector3 after = camera.ScreenToWorldPoint(at);
        Pan(camera, new Vector2(before.x - after.x, before.y - after.y), bounds);
    }

    public static float ClampSize(float size) => Mathf.Clamp(size, MinSize, MaxSize);

    public static float ClampSize(float size, float maxSize) => Mathf.Clamp(size, MinSize, maxSize);

    /// <summary>
    /// The orthographic size at which a dish of <paramref name="worldSize"/>, its wall and a narrow margin just fit a
    /// screen of <paramref name="aspect"/> (width over height), on its tighter side.
    /// </summary>
    public static float WholeDishSize(Vector2 worldSize, float aspect)
    {
        float halfHeight = worldSize.y * 0.5f + WallThickness + ViewMargin;
        float halfWidth = worldSize.x * 0.5f + WallThickness + ViewMargin;
        return aspect > 0f ? MathF.Max(halfHeight, halfWidth / aspect) : halfHeight;
    }

    /// <summary>
    /// How much farther than the whole dish the camera may go: the top bar and the placement panel cover about a fifth
    /// of a short window, and zoomed out this far the whole dish can be seen clear of them.
    /// </summary>
    public const float BeyondWholeDish = 1.25f;

    /// <summary>
    /// The farthest zoom over a world of <paramref name="bounds"/>: far enough to see the whole dish, whatever its
    /// size, and never nearer than <see cref="MaxSize"/>. Without bounds it is <see cref="MaxSize"/>.
    /// </summary>
    public static float MaxSizeFor(Vector2 bounds, float aspect)
        => bounds.x > 0f || bounds.y > 0f ? MathF.Max(MaxSize, WholeDishSize(bounds, aspect) * BeyondWholeDish) : MaxSize;

    protected override void Update()
    {
        Camera? camera = Camera.main;
        if (camera == null)
        {
            return;
        }
        float h = Input.GetAxis("Horizontal");
        float v = Input.GetAxis("Vertical");
        if (h != 0f || v != 0f)
        {
            Pan(camera, new Vector2(h * PanStep, v * PanStep), bounds);
        }
        // Only a turn of the wheel zooms: a size someone else set is not snapped into the limits before that.
        float wheel = Input.mouseScrollDelta.y;
        if (wheel != 0f)
        {
            ZoomAbout(camera, Input.mousePosition, -wheel * GameScene.ZoomStep, bounds);
        }
    }
}
