using Cellarium.App;
using Cellarium.Behaviour;
using Engine;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Cellarium.UI;

/// <summary>
/// The activity view: over every cell on screen a small mark of what it is doing (its last evaluation's
/// <see cref="CellActivity"/>: a coloured square with a sign), with a legend, shown while switched on (V or the top
/// bar's button) and the camera close enough for the marks to sit on their cells. Off by default. Each frame gathers
/// the cells in view into fixed arrays; the widget only draws them.
/// </summary>
public sealed class ActivityMarks : Component
{
    /// <summary>The marks show while a world unit takes at least this many screen pixels (a grown cell is about one unit wide).</summary>
    public const float ReadablePixelsPerUnit = 24f;

    /// <summary>A mark's side in UI pixels.</summary>
    public const int MarkSize = 18;

    /// <summary>The activities that have marks, in the legend's order.</summary>
    public static readonly CellActivity[] Shown =
    {
        CellActivity.Eating, CellActivity.Chasing, CellActivity.Fleeing, CellActivity.Attacking,
        CellActivity.Dividing, CellActivity.Budding, CellActivity.Engulfing, CellActivity.Resting,
    };

    public static Color ColourOf(CellActivity a) => a switch
    {
        CellActivity.Eating => new Color(0.95f, 0.8f, 0.3f, 1f),
        CellActivity.Chasing => new Color(1f, 0.55f, 0.2f, 1f),
        CellActivity.Fleeing => new Color(0.45f, 0.75f, 1f, 1f),
        CellActivity.Attacking => new Color(1f, 0.3f, 0.3f, 1f),
        CellActivity.Dividing => new Color(0.9f, 0.45f, 1f, 1f),
        CellActivity.Budding => new Color(0.6f, 1f, 0.4f, 1f),
        CellActivity.Engulfing => new Color(0.8f, 0.55f, 0.35f, 1f),
        _ => new Color(0.72f, 0.74f, 0.78f, 1f),
    };

    /// <summary>The language key of an activity's name; its sign is the same key with ".Mark".</summary>
    public static string KeyOf(CellActivity a) => "Activity." + a;

    public bool On { get; private set; }

    /// <summary>Marks gathered for this frame: their centres in UI pixels from the top-left, and what they show.</summary>
    public int Count { get; private set; }

    private Vector2[] points = new Vector2[512];
    private CellActivity[] kinds = new CellActivity[512];
    private readonly string[] signs = new string[16];
    private Panel? legend;

    public static ActivityMarks Create()
    {
        var obj = new SceneObject(nameof(ActivityMarks));
        var marks = obj.AddComponent<ActivityMarks>();
        // Presses go through to the dish, as without the marks.
        var layer = new ClickThroughPanel();
        obj.AddComponent(new UIElement(layer));
        if (ViewStyle.HasUI)
        {
            // Over the dish, under every panel.
            layer.ZIndex = -1;
            layer.Widgets.Add(new MarksWidget(marks));
            marks.legend = marks.BuildLegend();
            layer.Widgets.Add(marks.legend);
        }
        obj.SetActive(false);
        return marks;
    }

    /// <summary>Switches the marks on or off; off hides them and the legend.</summary>
    public void Show(bool on)
    {
        On = on;
        Count = 0;
        gameObject.SetActive(on);
    }

    public void Toggle() => Show(!On);

    protected override void LateUpdate() => Gather();

    /// <summary>Collects the live cells within the screen, when the camera is close enough to read their marks.</summary>
    public void Gather()
    {
        Count = 0;
        Camera? camera = Camera.main;
        if (!On || camera == null || camera.UnitsPerPixel <= 0f || 1f / camera.UnitsPerPixel < ReadablePixelsPerUnit)
        {
            return;
        }
        float scale = UIRoot.scale;
        float width = Screen.width, height = Screen.height;
        foreach (var cell in GameApp.Instance.CellManager.Cells.Values)
        {
            if (!cell.survive || cell.entry is not { } body || cell.activity == CellActivity.Unknown)
            {
                continue;
            }
            Vector3 p = body.gameObject.position;
            Vector3 s = camera.WorldToScreenPoint(p);
            if (s.x < 0f || s.y < 0f || s.x > width || s.y > height)
            {
                continue;
            }
            if (Count == points.Length)
            {
                Array.Resize(ref points, Count * 2);
                Array.Resize(ref kinds, Count * 2);
            }
            points[Count] = new Vector2(s.x / scale, (height - s.y) / scale);
            kinds[Count] = cell.activity;
            Count++;
        }
    }

    public (Vector2 at, CellActivity what) MarkAt(int i) => (points[i], kinds[i]);

    private string SignOf(CellActivity a)
    {
        int i = (int)a;
        return signs[i] ??= Luang.Text(KeyOf(a) + ".Mark");
    }

    /// <summary>Forgets the signs (the language changed).</summary>
    public void Relabel() => Array.Clear(signs);

    private Panel BuildLegend()
    {
        var row = new HorizontalStackPanel { Spacing = 10 };
        var title = ViewStyle.KeyLabel("Activity.Title", ViewStyle.SmallSize, ViewStyle.Accent);
        row.Widgets.Add(title);
        foreach (CellActivity a in Shown)
        {
            var entry = ViewStyle.Label(string.Empty, ViewStyle.SmallSize, ColourOf(a));
            CellActivity kind = a;
            Luang.Bind(entry, () => entry.Text = Luang.Text(KeyOf(kind) + ".Mark") + " " + Luang.Text(KeyOf(kind)));
            row.Widgets.Add(entry);
        }
        var frame = new Panel
        {
            HorizontalAlignment = HorizontalAlignment.Left,
            VerticalAlignment = VerticalAlignment.Top,
            Left = 12 + CellView.ToolbarWidth + 16,
            Top = 12 + TimeBarView.BarHeight + 10,
        };
        ViewStyle.Frame(frame, ViewStyle.ToastColor, padding: 8);
        frame.Widgets.Add(row);
        return frame;
    }

    /// <summary>Draws the gathered marks; takes no input, so presses reach the dish.</summary>
    private sealed class MarksWidget : Widget
    {
        private readonly ActivityMarks owner;

        public MarksWidget(ActivityMarks owner)
        {
            this.owner = owner;
            HorizontalAlignment = HorizontalAlignment.Stretch;
            VerticalAlignment = VerticalAlignment.Stretch;
        }

        public override bool InputFallsThrough(Microsoft.Xna.Framework.Point localPos) => true;

        public override void InternalRender(RenderContext context)
        {
            var font = UIFonts.GetFont(ViewStyle.SmallSize - 2);
            var ink = new Microsoft.Xna.Framework.Color(10, 12, 16);
            for (int i = 0; i < owner.Count; i++)
            {
                var (at, what) = owner.MarkAt(i);
                int x = (int)at.x - MarkSize / 2, y = (int)at.y - MarkSize / 2;
                context.FillRectangle(new Microsoft.Xna.Framework.Rectangle(x, y, MarkSize, MarkSize), ColourOf(what).ToUI());
                string sign = owner.SignOf(what);
                var size = font.MeasureString(sign);
                context.DrawString(font, sign, new Microsoft.Xna.Framework.Vector2(x + (MarkSize - size.X) / 2f, y + (MarkSize - size.Y) / 2f), ink);
            }
        }
    }
}
