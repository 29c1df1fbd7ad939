using Cellarium.App;
using Engine;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Cellarium.UI;

/// <summary>
/// The lineage panel: every species the world ever had as boxes joined by arrows, built from the history each time it
/// opens and torn down when it closes. World time stands still while it is shown. The player pans the drawing area by
/// dragging and zooms it with the wheel (about the pointer), the "+", "−" and "fit all" buttons or the keys +, − and
/// Home, from full boxes out to an overview where each species is a small mark in its colour, named where the name
/// fits. Clicking a box brings its parent to the middle; choosing a species (opened from the species pane, or found by
/// name in the search box) centres it and marks its line back to the root. A history of thousands of species stays
/// smooth because only the boxes and arrows within reach of the viewport are shown and placed.
/// </summary>
public class DisplayHistoryDNA : Component
{
    /// <summary>Height of the title bar above the viewport, in pixels.</summary>
    public const int HeaderHeight = 64;

    /// <summary>Pointer travel (pixels) up to which a press and release is a click rather than a drag.</summary>
    public const float ClickSlop = 5f;

    /// <summary>How far beyond the viewport boxes and arrows are kept shown, so a drag does not reveal gaps.</summary>
    private const float CullMargin = 120f;

    /// <summary>The closest zoom: full boxes, one drawing-area pixel to a UI pixel.</summary>
    public const float MaxZoom = 1f;

    /// <summary>The farthest zoom for a tree that fits at more; a larger tree may go as far as it takes to fit.</summary>
    public const float MinZoomFloor = 0.35f;

    /// <summary>Below this zoom a box is drawn as a mark: its text would be too small to read.</summary>
    public const float MarkZoom = 0.45f;

    /// <summary>One notch of the wheel, or a press of + or −, zooms by this factor.</summary>
    public const float ZoomStep = 1.2f;

    /// <summary>The room (UI pixels) a name needs beside its mark to be written there.</summary>
    public const float NameRoom = 64f;

    /// <summary>The margin "fit all" keeps around the tree, in UI pixels.</summary>
    private const float FitMargin = 24f;

    public SceneObject ItemPerfab = DisplayHistoryDNAItem.CreateTemplate();
    public SceneObject ArrowPerfab = DisplayHistoryDNAArrow.CreateTemplate();

    /// <summary>Holds the boxes and arrows; its widget counterpart is the drawing area inside the viewport.</summary>
    public SceneObject displayParent = null!;

    /// <summary>The box objects, in the order of the history's list.</summary>
    public List<SceneObject> games = new();

    /// <summary>The drawing area's size in pixels.</summary>
    public Vector2 areaSize;

    /// <summary>The drawing-area point at the viewport's top-left corner: pixels right and down.</summary>
    public Vector2 scroll;

    /// <summary>UI pixels per drawing-area pixel.</summary>
    public float zoom = 1f;

    /// <summary>The chosen species, whose line to the root is marked; none at first.</summary>
    public DisplayHistoryDNAItem? Selected { get; private set; }

    // The boxes' extent in the drawing area (y down): what "fit all" shows.
    private float treeLeft, treeTop, treeRight, treeBottom;

    private readonly List<DisplayHistoryDNAItem> boxes = new();
    private readonly List<DisplayHistoryDNAArrow> arrows = new();
    private readonly List<DisplayHistoryDNAItem> rootBoxes = new();

    private Panel? viewport;
    private Panel? canvas;
    private TextBox? search;
    private bool dragging;
    private bool dragMoved;
    private Vector2 dragStart;
    private Vector2 scrollAtDragStart;
    private Vector2 culledAt = new(float.NaN, float.NaN);
    private float culledZoom = float.NaN;

    // The button was down when the tree opened: that press opened it (a band of the chart) and is not the tree's click.
    private bool pressBeforeOpen;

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

    /// <summary>
    /// Builds the tree from the world's history and shows it at full size; world time stops. With the key of a species
    /// in the history, that species is chosen and centred.
    /// </summary>
    public void Display(string? key = null)
    {
        GameApp.Instance.MessageManager.PostEvent(MsgEvent.StopTime, null);
        Clear();
        pressBeforeOpen = Input.GetMouseButton(0);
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
            box.arrow = arrow;
        }

        MeasureTree();
        zoom = MaxZoom;
        PlaceWidgets();
        // The first row of boxes stands near the top of the viewport, not below half a screen of empty area.
        ScrollTo(StartScroll);
        if (key != null && boxes.FirstOrDefault(b => b.Key == key) is { } chosen)
        {
            Select(chosen);
        }
    }

    private void MeasureTree()
    {
        treeLeft = treeTop = float.MaxValue;
        treeRight = treeBottom = float.MinValue;
        foreach (var box in boxes)
        {
            Vector3 p = box.gameObject.LocalPosition;
            treeLeft = MathF.Min(treeLeft, p.x - DisplayHistoryDNAItem.BoxWidth * 0.5f);
            treeRight = MathF.Max(treeRight, p.x + DisplayHistoryDNAItem.BoxWidth * 0.5f);
            treeTop = MathF.Min(treeTop, -p.y);
            treeBottom = MathF.Max(treeBottom, -p.y + DisplayHistoryDNAItem.BoxHeight);
        }
        if (boxes.Count == 0)
        {
            (treeLeft, treeTop, treeRight, treeBottom) = (0f, 0f, areaSize.x, areaSize.y);
        }
    }

    /// <summary>The zoom at which the whole tree and a small margin fill the viewport (at most full size).</summary>
    public float FitZoom
    {
        get
        {
            Vector2 view = ViewportSize;
            float width = MathF.Max(1f, treeRight - treeLeft), height = MathF.Max(1f, treeBottom - treeTop);
            float fit = MathF.Min((view.x - 2 * FitMargin) / width, (view.y - 2 * FitMargin) / height);
            return Mathf.Clamp(fit, 0.0005f, MaxZoom);
        }
    }

    /// <summary>The farthest zoom of this tree: far enough to see all of it.</summary>
    public float MinZoom => MathF.Min(MinZoomFloor, FitZoom);

    /// <summary>Shows the whole tree, centred.</summary>
    public void FitAll()
    {
        zoom = FitZoom;
        Vector2 view = ViewportSize / zoom;
        ScrollTo(new Vector2((treeLeft + treeRight - view.x) * 0.5f, (treeTop + treeBottom - view.y) * 0.5f));
    }

    /// <summary>
    /// Zooms by <paramref name="factor"/> (within the limits) keeping the drawing-area point under the UI point
    /// <paramref name="at"/> (viewport pixels from its top-left) where it is.
    /// </summary>
    public void ZoomAbout(Vector2 at, float factor)
    {
        float to = Mathf.Clamp(zoom * factor, MinZoom, MaxZoom);
        Vector2 under = scroll + at / zoom;
        zoom = to;
        ScrollTo(under - at / zoom);
    }

    /// <summary>Zooms about the middle of the viewport (the buttons and keys).</summary>
    public void ZoomStepBy(int steps) => ZoomAbout(ViewportSize * 0.5f, MathF.Pow(ZoomStep, steps));

    /// <summary>
    /// Chooses a species: its box is centred and its line back to the root marked (the previous one unmarked).
    /// </summary>
    public void Select(DisplayHistoryDNAItem box)
    {
        for (var b = Selected; b != null; b = b.parentDNA)
        {
            b.SetOnPath(false);
            b.arrow?.SetOnPath(false);
        }
        Selected = box;
        for (var b = box; b != null; b = b.parentDNA)
        {
            b.SetOnPath(true);
            b.arrow?.SetOnPath(true);
        }
        CentreOn(box);
    }

    /// <summary>
    /// The first species whose name starts with <paramref name="text"/>, else the first whose name holds it (case
    /// ignored), in the history's order; none for an empty text.
    /// </summary>
    public DisplayHistoryDNAItem? Find(string text)
    {
        text = text.Trim();
        if (text.Length == 0)
        {
            return null;
        }
        return boxes.FirstOrDefault(b => b.Name.StartsWith(text, StringComparison.OrdinalIgnoreCase))
            ?? boxes.FirstOrDefault(b => b.Name.Contains(text, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>The search box's text changed: the species found is chosen.</summary>
    public void Search(string text)
    {
        if (Find(text) is { } found)
        {
            Select(found);
        }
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
        Vector2 view = ViewportSize / zoom;
        ScrollTo(new Vector2(p.x - view.x * 0.5f, -p.y + DisplayHistoryDNAItem.BoxHeight * 0.5f - view.y * 0.5f));
    }

    /// <summary>
    /// Scrolls the viewport, kept within the drawing area at full size; zoomed out, the viewport's middle is kept over
    /// the drawing area instead, so that a zoom keeps the point under the pointer where it is.
    /// </summary>
    public void ScrollTo(Vector2 to)
    {
        Vector2 view = ViewportSize / zoom;
        scroll = new Vector2(Axis(to.x, areaSize.x, view.x), Axis(to.y, areaSize.y, view.y));
        Cull();
    }

    private float Axis(float to, float area, float view)
        => zoom < MaxZoom ? Mathf.Clamp(to, -view * 0.5f, area - view * 0.5f) : Mathf.Clamp(to, 0f, MathF.Max(0f, area - view));

    /// <summary>The drawing-area point under an engine screen point (y down).</summary>
    public Vector2 AreaPointAt(Vector2 screen)
    {
        Vector2 ui = UIRoot.ScreenToLayout(screen);
        return new Vector2(ui.x / zoom + scroll.x, (ui.y - HeaderHeight) / zoom + scroll.y);
    }

    /// <summary>The box under an engine screen point, or none.</summary>
    public DisplayHistoryDNAItem? BoxAt(Vector2 screen)
    {
        Vector2 at = AreaPointAt(screen);
        // A mark is small: it takes presses from a little around it, at least a few UI pixels wide.
        float slack = zoom < MarkZoom ? MathF.Max(0f, 8f / zoom - DisplayHistoryDNAItem.BoxHeight * 0.5f) : 0f;
        foreach (var box in boxes)
        {
            Vector3 p = box.gameObject.LocalPosition;
            if (at.x >= p.x - DisplayHistoryDNAItem.BoxWidth * 0.5f - slack && at.x <= p.x + DisplayHistoryDNAItem.BoxWidth * 0.5f + slack
                && at.y >= -p.y - slack && at.y <= -p.y + DisplayHistoryDNAItem.BoxHeight + slack)
            {
                return box;
            }
        }
        return null;
    }

    protected override void Update()
    {
        Vector2 mouse = Input.mousePosition;
        Vector2 ui = UIRoot.ScreenToLayout(mouse);
        float wheel = Input.mouseScrollDelta.y;
        if (wheel != 0f && InViewport(ui))
        {
            ZoomAbout(new Vector2(ui.x, ui.y - HeaderHeight), MathF.Pow(ZoomStep, wheel));
        }
        if (!UIRoot.IsKeyboardFocused)
        {
            ZoomKeys();
        }
        if (pressBeforeOpen)
        {
            pressBeforeOpen = Input.GetMouseButton(0);
        }
        else if (Input.GetMouseButtonDown(0) && InViewport(ui))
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
                ScrollTo(new Vector2(scrollAtDragStart.x - moved.x / zoom, scrollAtDragStart.y + moved.y / zoom));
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

    private void ZoomKeys()
    {
        if (Input.GetKeyDown(KeyCode.Plus))
        {
            Input.UseKey(KeyCode.Plus);
            ZoomStepBy(1);
        }
        if (Input.GetKeyDown(KeyCode.Minus))
        {
            Input.UseKey(KeyCode.Minus);
            ZoomStepBy(-1);
        }
        if (Input.GetKeyDown(KeyCode.Home))
        {
            Input.UseKey(KeyCode.Home);
            FitAll();
        }
    }

    /// <summary>Whether a UI point (top-left origin) lies in the drawing area, below the title bar.</summary>
    private static bool InViewport(Vector2 ui) =>
        ui.x >= 0f && ui.x < UIRoot.width && ui.y > HeaderHeight && ui.y < UIRoot.height;

    private void Clear()
    {
        Selected = null;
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
        // Arrows first, so the boxes cover their feet.
        foreach (var arrow in arrows)
        {
            arrow.widget!.Visible = false;
            canvas.Widgets.Add(arrow.widget);
        }
        foreach (var box in boxes)
        {
            box.box!.Visible = false;
            box.mark!.Visible = false;
            canvas.Widgets.Add(box.box);
            canvas.Widgets.Add(box.mark);
        }
        culledAt = new Vector2(float.NaN, float.NaN);
    }

    /// <summary>
    /// Shows what lies within reach of the viewport, placed for the zoom, and hides the rest; runs only when the view
    /// has moved.
    /// </summary>
    private void Cull()
    {
        if (canvas == null || (scroll.x == culledAt.x && scroll.y == culledAt.y && zoom == culledZoom))
        {
            return;
        }
        culledAt = scroll;
        culledZoom = zoom;
        Vector2 view = ViewportSize / zoom;
        float margin = CullMargin / zoom;
        float left = scroll.x - margin, right = scroll.x + view.x + margin;
        float top = scroll.y - margin, bottom = scroll.y + view.y + margin;
        bool marks = zoom < MarkZoom;
        float nameWidth = DisplayHistoryDNAItem.LeafWidth * zoom - DisplayHistoryDNAItem.DotSize - 10f;
        bool names = marks && nameWidth >= NameRoom;
        foreach (var box in boxes)
        {
            Vector3 p = box.gameObject.LocalPosition;
            bool inside = p.x + DisplayHistoryDNAItem.BoxWidth * 0.5f >= left && p.x - DisplayHistoryDNAItem.BoxWidth * 0.5f <= right
                && -p.y + DisplayHistoryDNAItem.BoxHeight >= top && -p.y <= bottom;
            Widget shown = marks ? box.mark! : box.box!;
            Widget other = marks ? box.box! : box.mark!;
            if (other.Visible)
            {
                other.Visible = false;
            }
            if (shown.Visible != inside)
            {
                shown.Visible = inside;
            }
            if (!inside)
            {
                continue;
            }
            float x = (p.x - scroll.x) * zoom, y = (-p.y - scroll.y) * zoom;
            if (marks)
            {
                box.PlaceMark(x, y + DisplayHistoryDNAItem.BoxHeight * 0.5f * zoom, names ? nameWidth : 0f);
            }
            else
            {
                box.box!.Left = (int)MathF.Round(x - DisplayHistoryDNAItem.BoxWidth * 0.5f * zoom);
                box.box.Top = (int)MathF.Round(y);
                box.box.Scale = new Microsoft.Xna.Framework.Vector2(zoom, zoom);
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
            if (inside)
            {
                arrow.Place((arrow.foot.x - scroll.x) * zoom, (-arrow.foot.y - scroll.y) * zoom, zoom);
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
        header.Widgets.Add(ZoomButton("+", () => ZoomStepBy(1)));
        header.Widgets.Add(ZoomButton("−", () => ZoomStepBy(-1)));
        var fit = ViewStyle.KeyButton("Lineage.FitAll", FitAll, width: 130);
        fit.VerticalAlignment = VerticalAlignment.Center;
        header.Widgets.Add(fit);
        var searchLabel = ViewStyle.KeyLabel("Lineage.Search", ViewStyle.SmallSize, ViewStyle.TextColor);
        searchLabel.VerticalAlignment = VerticalAlignment.Center;
        header.Widgets.Add(searchLabel);
        search = new TextBox { Width = 170, VerticalAlignment = VerticalAlignment.Center, Font = UIFonts.GetFont(ViewStyle.SmallSize) };
        search.TextChanged += (_, _) => Search(search.Text ?? string.Empty);
        header.Widgets.Add(search);
        var close = ViewStyle.KeyButton("Common.Close", OnClickExit, width: 120);
        close.VerticalAlignment = VerticalAlignment.Center;
        header.Widgets.Add(close);

        canvas = new Panel { HorizontalAlignment = HorizontalAlignment.Left, VerticalAlignment = VerticalAlignment.Top };
        viewport = new Panel
        {
            Margin = new Thickness(0, HeaderHeight, 0, 0),
            ClipToBounds = true,
        };
        viewport.Widgets.Add(canvas);
        panel.Widgets.Add(viewport);
        // Last, so it is drawn over anything that reaches past the viewport's top edge.
        panel.Widgets.Add(header);
        // What the mouse does, in a corner of the viewport: the header has room only for the controls.
        var hint = ViewStyle.KeyLabel("Lineage.Hint", ViewStyle.SmallSize, ViewStyle.MutedText);
        hint.HorizontalAlignment = HorizontalAlignment.Left;
        hint.VerticalAlignment = VerticalAlignment.Bottom;
        hint.Margin = new Thickness(20, 0, 0, 12);
        hint.Background = ViewStyle.Brush(ViewStyle.ToastColor);
        hint.Padding = new Thickness(8, 4);
        panel.Widgets.Add(hint);
    }

    private static Button ZoomButton(string text, Action onClick)
    {
        var button = ViewStyle.Button(text, onClick, width: 48);
        button.VerticalAlignment = VerticalAlignment.Center;
        return button;
    }
}
