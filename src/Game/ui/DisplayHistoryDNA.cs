using Cellarium.App;
using Engine;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Cellarium.UI;

/// <summary>
/// The lineage panel: every species the world ever had as boxes joined by arrows, built from the history each time it
/// opens and torn down when it closes. World time stands still while it is shown. The player pans the drawing area by
/// dragging (and with the wheel or the scroll bars); clicking a box brings its parent to the middle. A history of
/// thousands of species stays smooth because only the boxes and arrows within reach of the viewport are shown.
/// </summary>
public class DisplayHistoryDNA : Component
{
    /// <summary>Height of the title bar above the viewport, in pixels.</summary>
    public const int HeaderHeight = 64;

    /// <summary>Pointer travel (pixels) up to which a press and release is a click rather than a drag.</summary>
    public const float ClickSlop = 5f;

    /// <summary>How far beyond the viewport boxes and arrows are kept shown, so a drag does not reveal gaps.</summary>
    private const float CullMargin = 120f;

    /// <summary>Width of the scroll bars at the right and bottom edge, which drags leave to the viewer.</summary>
    private const float BarWidth = 24f;

    public SceneObject ItemPerfab = DisplayHistoryDNAItem.CreateTemplate();
    public SceneObject ArrowPerfab = DisplayHistoryDNAArrow.CreateTemplate();

    /// <summary>Holds the boxes and arrows; its widget counterpart is the drawing area inside the viewport.</summary>
    public SceneObject displayParent = null!;

    /// <summary>The box objects, in the order of the history's list.</summary>
    public List<SceneObject> games = new();

    /// <summary>The drawing area's size in pixels.</summary>
    public Vector2 areaSize;

    /// <summary>How far the viewport is scrolled into the drawing area: pixels right and down.</summary>
    public Vector2 scroll;

    private readonly List<DisplayHistoryDNAItem> boxes = new();
    private readonly List<DisplayHistoryDNAArrow> arrows = new();
    private readonly List<DisplayHistoryDNAItem> rootBoxes = new();

    private ScrollViewer? viewport;
    private Panel? canvas;
    private bool dragging;
    private bool dragMoved;
    private Vector2 dragStart;
    private Vector2 scrollAtDragStart;
    private Vector2 culledAt = new(float.NaN, float.NaN);

    /// <summary>The boxes of the shown tree, in the history's order.</summary>
    public IReadOnlyList<DisplayHistoryDNAItem> Boxes => boxes;

    public IReadOnlyList<DisplayHistoryDNAArrow> Arrows => arrows;

    public bool Shown => gameObject.activeSelf;

    /// <summary>Where the viewport starts when the tree opens: the roots a little below its top edge.</summary>
    public static Vector2 StartScroll => new(0f, DisplayHistoryDNAItem.layoutHeight - 80f);

    /// <summary>The viewport's size in UI pixels: the screen below the title bar.</summary>
    public Vector2 ViewportSize => new(UIRoot.width, Math.Max(1, UIRoot.height - HeaderHeight));

    /// <summary>Makes the panel (hidden) under the species view's object.</summary>
    public static DisplayHistoryDNA Build(SceneObject parent)
    {
        var obj = new SceneObject(nameof(DisplayHistoryDNA), parent);
        var panel = new Panel();
        obj.AddComponent(new UIElement(panel));
        var display = obj.AddComponent<DisplayHistoryDNA>();
        // No UI element: the boxes' widgets go straight into the drawing area, not through child mirroring.
        display.displayParent = new SceneObject("Display", obj);
        if (ViewStyle.HasUI)
        {
            display.BuildWidgets(panel);
        }
        return display;
    }

    /// <summary>Builds the tree from the world's history and shows it; world time stops.</summary>
    public void Display()
    {
        GameApp.Instance.MessageManager.PostEvent(MsgEvent.StopTime, null);
        Clear();
        gameObject.SetActive(true);

        var list = GameApp.Instance.CellManager.History.Display();
        int maxDepth = 0;
        foreach (var (depth, parent, info) in list)
        {
            maxDepth = Math.Max(maxDepth, depth);
            var obj = SceneObject.Instantiate(ItemPerfab, displayParent);
            var item = obj.GetComponent<DisplayHistoryDNAItem>()!;
            item.owner = this;
            item.SetInfo(info);
            if (parent >= 0 && parent < boxes.Count)
            {
                boxes[parent].items.Add(item);
            }
            else
            {
                rootBoxes.Add(item);
            }
            games.Add(obj);
            boxes.Add(item);
        }

        int cursor = 400;
        foreach (var root in rootBoxes)
        {
            cursor = root.FlushPos(cursor, DisplayHistoryDNAItem.layoutHeight);
        }
        // One generation more per level than the boxes need, so the deepest row never falls off the bottom.
        areaSize = new Vector2(cursor + 400, maxDepth * DisplayHistoryDNAItem.layoutHeight + 1300);

        foreach (var box in boxes)
        {
            if (box.parentDNA == null)
            {
                continue;
            }
            Vector3 p = box.parentDNA.gameObject.LocalPosition;
            Vector3 q = box.gameObject.LocalPosition;
            var arrow = SceneObject.Instantiate(ArrowPerfab, displayParent).GetComponent<DisplayHistoryDNAArrow>()!;
            arrow.Set(new Vector2(q.x, q.y), new Vector2(q.x - p.x, q.y - p.y + 200f));
            arrows.Add(arrow);
        }

        PlaceWidgets();
        // The first row of boxes stands near the top of the viewport, not below half a screen of empty area.
        ScrollTo(StartScroll);
    }

    /// <summary>The close button: the panel goes and world time runs again.</summary>
    public void OnClickExit()
    {
        Hide();
        GameApp.Instance.MessageManager.PostEvent(MsgEvent.StartTime, null);
    }

    /// <summary>Hides the panel and drops the tree.</summary>
    public void Hide()
    {
        gameObject.SetActive(false);
        Clear();
    }

    /// <summary>Scrolls so that the box stands in the middle of the viewport (as far as the drawing area allows).</summary>
    public void CentreOn(DisplayHistoryDNAItem box)
    {
        Vector3 p = box.gameObject.LocalPosition;
        Vector2 view = ViewportSize;
        ScrollTo(new Vector2(p.x - view.x * 0.5f, -p.y + DisplayHistoryDNAItem.BoxHeight * 0.5f - view.y * 0.5f));
    }

    /// <summary>Scrolls the viewport, kept within the drawing area.</summary>
    public void ScrollTo(Vector2 to)
    {
        Vector2 view = ViewportSize;
        scroll = new Vector2(
            Mathf.Clamp(to.x, 0f, MathF.Max(0f, areaSize.x - view.x)),
            Mathf.Clamp(to.y, 0f, MathF.Max(0f, areaSize.y - view.y)));
        if (viewport != null)
        {
            viewport.ScrollPosition = new Microsoft.Xna.Framework.Point((int)scroll.x, (int)scroll.y);
        }
        Cull();
    }

    /// <summary>The box under an engine screen point, or none.</summary>
    public DisplayHistoryDNAItem? BoxAt(Vector2 screen)
    {
        Vector2 ui = UIRoot.ScreenToLayout(screen);
        float x = ui.x + scroll.x;
        float y = ui.y - HeaderHeight + scroll.y;
        foreach (var box in boxes)
        {
            Vector3 p = box.gameObject.LocalPosition;
            if (x >= p.x - DisplayHistoryDNAItem.BoxWidth * 0.5f && x <= p.x + DisplayHistoryDNAItem.BoxWidth * 0.5f
                && y >= -p.y && y <= -p.y + DisplayHistoryDNAItem.BoxHeight)
            {
                return box;
            }
        }
        return null;
    }

    protected override void Update()
    {
        if (viewport != null)
        {
            // The wheel and the scroll bars move the viewer itself.
            var at = viewport.ScrollPosition;
            if (at.X != (int)scroll.x || at.Y != (int)scroll.y)
            {
                scroll = new Vector2(at.X, at.Y);
                Cull();
            }
        }

        Vector2 mouse = Input.mousePosition;
        if (Input.GetMouseButtonDown(0) && InViewport(UIRoot.ScreenToLayout(mouse)))
        {
            dragging = true;
            dragMoved = false;
            dragStart = mouse;
            scrollAtDragStart = scroll;
        }
        else if (dragging && Input.GetMouseButton(0))
        {
            Vector2 moved = (mouse - dragStart) / UIRoot.scale;
            if (moved.magnitude > ClickSlop)
            {
                dragMoved = true;
            }
            if (dragMoved)
            {
                // The drawing area follows the pointer (screen y is up, the scroll's y is down).
                ScrollTo(new Vector2(scrollAtDragStart.x - moved.x, scrollAtDragStart.y + moved.y));
            }
        }
        else if (dragging && !Input.GetMouseButton(0))
        {
            dragging = false;
            if (!dragMoved)
            {
                BoxAt(mouse)?.OnClick();
            }
        }
    }

    /// <summary>Whether a UI point (top-left origin) lies in the drawing area, clear of the title bar and scroll bars.</summary>
    private static bool InViewport(Vector2 ui) =>
        ui.x >= 0f && ui.x < UIRoot.width - BarWidth && ui.y > HeaderHeight && ui.y < UIRoot.height - BarWidth;

    private void Clear()
    {
        games.Clear();
        boxes.Clear();
        arrows.Clear();
        rootBoxes.Clear();
        dragging = false;
        canvas?.Widgets.Clear();
        var children = displayParent.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            SceneObject.Destroy(children[i]);
        }
    }

    private void PlaceWidgets()
    {
        if (canvas == null)
        {
            return;
        }
        canvas.Width = (int)areaSize.x;
        canvas.Height = (int)areaSize.y;
        // Arrows first, so the boxes cover their feet.
        foreach (var arrow in arrows)
        {
            arrow.widget!.Visible = false;
            canvas.Widgets.Add(arrow.widget);
        }
        foreach (var box in boxes)
        {
            Vector3 p = box.gameObject.LocalPosition;
            box.box!.Left = (int)p.x - DisplayHistoryDNAItem.BoxWidth / 2;
            box.box.Top = (int)-p.y;
            box.box.Visible = false;
            canvas.Widgets.Add(box.box);
        }
        if (viewport != null)
        {
            viewport.ScrollPosition = Microsoft.Xna.Framework.Point.Zero;
        }
        culledAt = new Vector2(float.NaN, float.NaN);
    }

    /// <summary>Shows what lies within reach of the viewport and hides the rest; runs only when the view has moved.</summary>
    private void Cull()
    {
        if (canvas == null || (scroll.x == culledAt.x && scroll.y == culledAt.y))
        {
            return;
        }
        culledAt = scroll;
        Vector2 view = ViewportSize;
        float left = scroll.x - CullMargin, right = scroll.x + view.x + CullMargin;
        float top = scroll.y - CullMargin, bottom = scroll.y + view.y + CullMargin;
        foreach (var box in boxes)
        {
            Vector3 p = box.gameObject.LocalPosition;
            bool inside = p.x + DisplayHistoryDNAItem.BoxWidth * 0.5f >= left && p.x - DisplayHistoryDNAItem.BoxWidth * 0.5f <= right
                && -p.y + DisplayHistoryDNAItem.BoxHeight >= top && -p.y <= bottom;
            if (box.box!.Visible != inside)
            {
                box.box.Visible = inside;
            }
        }
        foreach (var arrow in arrows)
        {
            var (l, t, r, b) = arrow.Reach();
            bool inside = r >= left && l <= right && b >= top && t <= bottom;
            if (arrow.widget!.Visible != inside)
            {
                arrow.widget.Visible = inside;
            }
        }
    }

    private void BuildWidgets(Panel panel)
    {
        panel.Background = ViewStyle.Brush(new Color(0.06f, 0.07f, 0.09f, 1f));
        var header = new HorizontalStackPanel { Spacing = 24, Height = HeaderHeight, VerticalAlignment = VerticalAlignment.Top, Padding = new Thickness(20, 0) };
        header.Background = ViewStyle.Brush(ViewStyle.PanelColor);
        var title = ViewStyle.KeyLabel("Species.History", ViewStyle.HeadingSize, ViewStyle.Accent);
        title.VerticalAlignment = VerticalAlignment.Center;
        header.Widgets.Add(title);
        var hint = ViewStyle.KeyLabel("Lineage.Hint", ViewStyle.SmallSize, ViewStyle.MutedText);
        hint.VerticalAlignment = VerticalAlignment.Center;
        header.Widgets.Add(hint);
        var close = ViewStyle.KeyButton("Common.Close", OnClickExit, width: 120);
        close.VerticalAlignment = VerticalAlignment.Center;
        header.Widgets.Add(close);

        canvas = new Panel { HorizontalAlignment = HorizontalAlignment.Left, VerticalAlignment = VerticalAlignment.Top };
        viewport = new ScrollViewer
        {
            Margin = new Thickness(0, HeaderHeight, 0, 0),
            ClipToBounds = true,
            Content = canvas,
        };
        panel.Widgets.Add(viewport);
        // Last, so it is drawn over anything that reaches past the viewport's top edge.
        panel.Widgets.Add(header);
    }
}
