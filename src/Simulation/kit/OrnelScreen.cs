using Engine;

namespace OrvikMethod;

/// <summary>
/// Screen and camera helpers for the orthographic main camera. Screen halves use integer division (the centre of an
/// odd-sized screen is the pixel below and left of the middle), and k = orthographic size / (height / 2) is the
/// world units per pixel.
/// </summary>
public static class OrnelScreen
{
    public static Vector2 GetMouseWorldPos() => ScreenToWorld(Input.mousePosition);

    /// <summary>The world point under the first touch; there must be one.</summary>
    public static Vector2 GetTouchWorldPos()
    {
        if (Input.touchCount == 0)
        {
            throw new InvalidOperationException("GetTouchWorldPos needs a touch on the screen.");
        }
        return ScreenToWorld(Input.GetTouch(0).position);
    }

    /// <summary>Scrolls the camera at <paramref name="speed"/> units per second while the mouse is within <paramref name="border"/> pixels of a screen edge.</summary>
    public static void CameraPositionFollowMouse(Vector2 border, int speed)
    {
        var camera = Camera.main;
        if (camera == null)
        {
            return;
        }
        int halfW = Screen.width / 2, halfH = Screen.height / 2;
        var mouse = Input.mousePosition;
        float dx = mouse.x - halfW, dy = mouse.y - halfH;
        float vx = dx > halfW - border.x ? speed : dx < -(halfW - border.x) ? -speed : 0f;
        float vy = dy > halfH - border.y ? speed : dy < -(halfH - border.y) ? -speed : 0f;
        var p = camera.transform.position;
        camera.transform.position = new Vector3(p.x + vx * Time.deltaTime, p.y + vy * Time.deltaTime, p.z);
    }

    /// <summary>Wheel zoom: scrolling up shrinks the orthographic size, held within clamp.x..clamp.y.</summary>
    public static void CameraSizeFollowMouse(Vector2 clamp, int speed)
    {
        var camera = Camera.main;
        if (camera == null)
        {
            return;
        }
        float size = camera.orthographicSize + Input.mouseScrollDelta.y * speed / -100f;
        camera.orthographicSize = Mathf.Clamp(size, clamp.x, clamp.y);
    }

    /// <summary>The pixel offset of a world point from the screen centre.</summary>
    public static Vector2 WorldPosToScreenOnCenter(Vector3 position)
    {
        var camera = MainCamera();
        float k = UnitsPerPixel(camera);
        if (k == 0f)
        {
            return Vector2.zero;
        }
        var c = camera.transform.position;
        return new Vector2((position.x - c.x) / k, (position.y - c.y) / k);
    }

    private static Vector2 ScreenToWorld(Vector2 screen)
    {
        var camera = MainCamera();
        float k = UnitsPerPixel(camera);
        var c = camera.transform.position;
        return new Vector2((screen.x - Screen.width / 2) * k + c.x, (screen.y - Screen.height / 2) * k + c.y);
    }

    /// <summary>
    /// The camera's world units per screen pixel (k above); false on a screen with no height, where there is no
    /// sensible scale and a caller leaves the camera as it is.
    /// </summary>
    public static bool TryUnitsPerPixel(Camera camera, out float unitsPerPixel)
    {
        int halfHeight = Screen.height / 2;
        unitsPerPixel = halfHeight == 0 ? 0f : camera.orthographicSize / halfHeight;
        return halfHeight != 0;
    }

    /// <summary>The scale of <see cref="TryUnitsPerPixel"/>; 0 on a screen with no height (every point is then the centre).</summary>
    private static float UnitsPerPixel(Camera camera)
    {
        TryUnitsPerPixel(camera, out float unitsPerPixel);
        return unitsPerPixel;
    }

    private static Camera MainCamera()
        => Camera.main ?? throw new InvalidOperationException("There is no main camera to convert screen points with.");
}
