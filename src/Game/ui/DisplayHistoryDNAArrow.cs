using Engine;
using Myra.Graphics2D.UI;
using Image = Myra.Graphics2D.UI.Image;

namespace Cellarium.UI;

/// <summary>
/// An arrow of the lineage tree from a child box up to its parent. Its foot stands at the child's anchor; it is
/// <see cref="Width"/> wide, <see cref="length"/> long and turned by <see cref="angle"/> degrees counter-clockwise
/// from pointing straight up.
/// </summary>
public class DisplayHistoryDNAArrow : Component
{
    public const int Width = 40;
    private const int HeadHeight = 34;
    private const int ShaftWidth = 6;

    public static readonly Color ArrowColor = new(0.72f, 0.78f, 0.82f, 1f);

    private static Texture2D? head;

    public float length;
    public float angle;

    /// <summary>The arrow's foot in the drawing area (its owner's anchor).</summary>
    public Vector2 foot;

    public Panel? widget;
    private Panel? shaft;
    private Image? headImage;

    /// <summary>The unscaled height of the arrow's widget.</summary>
    private int height;

    public static SceneObject CreateTemplate() => SceneObject.CreateTemplate(nameof(DisplayHistoryDNAArrow), static () =>
    {
        var obj = new SceneObject(nameof(DisplayHistoryDNAArrow));
        var arrow = obj.AddComponent<DisplayHistoryDNAArrow>();
        if (ViewStyle.HasUI)
        {
            var panel = new Panel
            {
                Width = Width,
                HorizontalAlignment = HorizontalAlignment.Left,
                VerticalAlignment = VerticalAlignment.Top,
                // Turned about its foot.
                TransformOrigin = new Microsoft.Xna.Framework.Vector2(0.5f, 1f),
            };
            arrow.shaft = new Panel { Width = ShaftWidth, HorizontalAlignment = HorizontalAlignment.Center, VerticalAlignment = VerticalAlignment.Top, Top = HeadHeight - 2, Background = ViewStyle.Brush(ArrowColor) };
            panel.Widgets.Add(arrow.shaft);
            arrow.headImage = new Image { Width = Width, Height = HeadHeight, Renderable = new TextureImage(Head()), Color = ArrowColor.ToUI() };
            panel.Widgets.Add(arrow.headImage);
            arrow.widget = panel;
        }
        return obj;
    });

    /// <summary>Places the arrow from the child's anchor <paramref name="q"/> along <paramref name="d"/> (drawing-area units, y up).</summary>
    public void Set(Vector2 q, Vector2 d)
    {
        foot = q;
        length = MathF.Sqrt(d.x * d.x + d.y * d.y) - 100f;
        angle = MathF.Atan2(d.y, d.x) * 57.29578f + 90f;
        gameObject.LocalPosition = new Vector3(q.x, q.y, 0f);
        gameObject.LocalRotation = angle;
        if (widget != null && shaft != null)
        {
            int h = Math.Max(HeadHeight, (int)length);
            height = h;
            widget.Height = h;
            shaft.Height = Math.Max(0, h - HeadHeight + 2);
            widget.Left = (int)q.x - Width / 2;
            widget.Top = (int)-q.y - h;
            // The UI turns clockwise on the screen; the angle is counter-clockwise with y up.
            widget.Rotation = -angle;
        }
    }

    /// <summary>
    /// Draws the arrow for a zoom: its foot at (x, y) in viewport pixels, shrunk by <paramref name="zoom"/> about its
    /// foot (turning and scaling keep the angle).
    /// </summary>
    public void Place(float x, float y, float zoom)
    {
        if (widget == null)
        {
            return;
        }
        widget.Left = (int)MathF.Round(x - Width * 0.5f);
        widget.Top = (int)MathF.Round(y - height);
        widget.Scale = new Microsoft.Xna.Framework.Vector2(zoom, zoom);
    }

    /// <summary>Colours the arrow as part of the chosen species' line to the root, or plainly.</summary>
    public void SetOnPath(bool on)
    {
        if (shaft == null || headImage == null)
        {
            return;
        }
        Color c = on ? ViewStyle.Accent : ArrowColor;
        shaft.Background = ViewStyle.Brush(c);
        headImage.Color = c.ToUI();
    }

    /// <summary>The arrow's reach as a box in the drawing area's pixels (y down): foot to tip, with the head's width.</summary>
    public (float left, float top, float right, float bottom) Reach()
    {
        float rad = angle * MathF.PI / 180f;
        float tipX = foot.x - MathF.Sin(rad) * length;
        float tipY = foot.y + MathF.Cos(rad) * length;
        float x0 = MathF.Min(foot.x, tipX) - Width, x1 = MathF.Max(foot.x, tipX) + Width;
        float y0 = MathF.Min(foot.y, tipY) - Width, y1 = MathF.Max(foot.y, tipY) + Width;
        return (x0, -y1, x1, -y0);
    }

    /// <summary>A white triangle pointing up, tinted by the image.</summary>
    private static Texture2D Head()
    {
        if (head != null)
        {
            return head;
        }
        const int w = 40, h = 34;
        var t = new Texture2D(w, h) { name = "LineageArrowHead" };
        var pixels = new Color[w * h];
        var clear = new Color(0f, 0f, 0f, 0f);
        for (int y = 0; y < h; y++)
        {
            // Row 0 is the bottom of the picture: the triangle is widest there and closes at the top.
            float half = (w * 0.5f) * (1f - (float)y / h);
            for (int x = 0; x < w; x++)
            {
                pixels[y * w + x] = MathF.Abs(x + 0.5f - w * 0.5f) <= half ? Color.white : clear;
            }
        }
        t.SetPixels(pixels);
        t.Apply();
        head = t;
        return t;
    }
}
