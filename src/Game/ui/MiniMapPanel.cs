using Cellarium.App;
using Cellarium.WorldScene;
using Engine;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Cellarium.UI;

/// <summary>
/// The toolbar's mini-map: the world's picture with the part the camera sees outlined on it, and a press or a drag
/// on it that puts the camera's centre over the world point under the pointer. The picture spans the whole world
/// square, bottom row at the bottom, so a map point and a world point are one scaling apart.
/// </summary>
public sealed class MiniMapPanel : Component
{
    /// <summary>The outline's colour: dark, to stand out on the picture's white ground and its coloured cells.</summary>
    public static readonly Color ViewColor = new(0.85f, 0.1f, 0.15f, 1f);

    private const int ViewLine = 2;

    /// <summary>The frame holding the picture and the outline over it; null without a UI.</summary>
    public Panel? frame;

    /// <summary>The picture itself.</summary>
    public Image? image;

    /// <summary>The outline of the camera's view, in the frame's pixels.</summary>
    public Panel? viewBox;

    /// <summary>Told when a press on the map moved the camera (the toolbar stops following a cell).</summary>
    public Action? Moved;

    private bool dragging;

    /// <summary>The map's side in UI pixels.</summary>
    public int side;

    public static MiniMapPanel Create(SceneObject parent, int side)
    {
        var panel = new SceneObject("MiniMap", parent).AddComponent<MiniMapPanel>();
        panel.side = side;
        if (!ViewStyle.HasUI)
        {
            return panel;
        }
        panel.frame = new Panel { Width = side, Height = side, HorizontalAlignment = HorizontalAlignment.Center, ClipToBounds = true };
        panel.image = new Image { Width = side, Height = side };
        panel.viewBox = new ClickThroughPanel
        {
            Border = ViewStyle.Brush(ViewColor),
            BorderThickness = new Thickness(ViewLine),
            HorizontalAlignment = HorizontalAlignment.Left,
            VerticalAlignment = VerticalAlignment.Top,
        };
        panel.frame.Widgets.Add(panel.image);
        panel.frame.Widgets.Add(panel.viewBox);
        return panel;
    }

    /// <summary>
    /// The camera's view on a map of <paramref name="side"/> pixels over a world of <paramref name="world"/> units, as
    /// (left, top, width, height) in map pixels from the top-left, cut to the map.
    /// </summary>
    public static (float left, float top, float width, float height) ViewRect(Vector2 centre, float orthographicSize, float aspect, Vector2 world, float side)
    {
        float halfHeight = orthographicSize;
        float halfWidth = orthographicSize * aspect;
        float left = Mathf.Clamp((centre.x - halfWidth) / world.x, 0f, 1f) * side;
        float right = Mathf.Clamp((centre.x + halfWidth) / world.x, 0f, 1f) * side;
        float top = (1f - Mathf.Clamp((centre.y + halfHeight) / world.y, 0f, 1f)) * side;
        float bottom = (1f - Mathf.Clamp((centre.y - halfHeight) / world.y, 0f, 1f)) * side;
        return (left, top, right - left, bottom - top);
    }

    /// <summary>The world point under a map point (map pixels from the top-left).</summary>
    public static Vector2 WorldAt(float x, float y, Vector2 world, float side)
        => new(x / side * world.x, (1f - y / side) * world.y);

    /// <summary>Puts the camera's centre over <paramref name="target"/>, as far as it may go over the world.</summary>
    public static void CentreOn(Camera camera, Vector2 target, Vector2 world)
    {
        Vector3 p = camera.gameObject.position;
        CameraController.Pan(camera, new Vector2(target.x - p.x, target.y - p.y), world);
    }

    protected override void Update()
    {
        if (frame == null || viewBox == null || Camera.main is not { } camera)
        {
            return;
        }
        Vector2Int size = GameApp.Instance.CellManager.WorldInfo.size;
        if (size.x <= 0 || size.y <= 0)
        {
            return;
        }
        var world = new Vector2(size.x, size.y);
        Vector3 at = camera.gameObject.position;
        var (left, top, width, height) = ViewRect(new Vector2(at.x, at.y), camera.orthographicSize, camera.aspect, world, side);
        viewBox.Left = (int)MathF.Round(left);
        viewBox.Top = (int)MathF.Round(top);
        viewBox.Width = System.Math.Max(ViewLine * 2, (int)MathF.Round(width));
        viewBox.Height = System.Math.Max(ViewLine * 2, (int)MathF.Round(height));

        if (!Input.GetMouseButton(0))
        {
            dragging = false;
            return;
        }
        var local = frame.ToLocal(UIRoot.ScreenToUI(Input.mousePosition));
        bool inside = local.X >= 0 && local.Y >= 0 && local.X < side && local.Y < side;
        if (Input.GetMouseButtonDown(0))
        {
            dragging = inside && !BaseView.DialogShown;
        }
        if (!dragging)
        {
            return;
        }
        // A drag that leaves the map keeps steering, held at its edge.
        float x = Mathf.Clamp(local.X + 0.5f, 0f, side);
        float y = Mathf.Clamp(local.Y + 0.5f, 0f, side);
        CentreOn(camera, WorldAt(x, y, world, side), world);
        Moved?.Invoke();
    }
}
