using Engine;

namespace Cellarium.WorldScene;

/// <summary>
/// Pans the main camera with the keyboard axes and zooms it with the mouse wheel, every frame.
/// </summary>
public class CameraController : Component
{
    public const float MinSize = 2f;
    public const float MaxSize = 8f;
    public const int ZoomSpeed = 10;

    /// <summary>World units per frame at full axis deflection: the step is per frame, not per second.</summary>
    public const float PanStep = 0.1f;

    /// <summary>Screen-edge margin in pixels, kept for edge scrolling; nothing reads it.</summary>
    public Vector2 border;

    private static readonly Vector2 SizeClamp = new(MinSize, MaxSize);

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
            Vector3 p = camera.gameObject.position;
            camera.gameObject.position = new Vector3(p.x + h * PanStep, p.y + v * PanStep, p.z);
        }
        // Only a turn of the wheel zooms: the clamp must not snap back a size that someone else set.
        if (Input.mouseScrollDelta.y != 0f)
        {
            OrvikMethod.OrnelScreen.CameraSizeFollowMouse(SizeClamp, ZoomSpeed);
        }
    }
}
