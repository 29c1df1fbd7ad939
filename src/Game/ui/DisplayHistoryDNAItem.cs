using Cellarium.App;
using Cellarium.World;
using Engine;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Cellarium.UI;

/// <summary>
/// One box of the lineage tree: a species' name, its largest population and its times. Its local position is its
/// anchor in the drawing area: x the middle of the box, y (negative, downwards) its top edge.
/// </summary>
public class DisplayHistoryDNAItem : Component
{
    /// <summary>Vertical distance between generations.</summary>
    public static int layoutHeight = 500;

    /// <summary>The width a box without children takes in its row, and the box itself.</summary>
    public const int LeafWidth = 220;
    public const int BoxWidth = 200;

    /// <summary>The box hangs this far below its anchor; the arrows reach from a child's top to this edge.</summary>
    public const int BoxHeight = 300;

    public static readonly Color LivingColor = Color.white;
    public static readonly Color ExtinctColor = new(0.3f, 0.3f, 0.3f, 1f);

    public UIText Text = new();
    public UIImage Image = new();

    /// <summary>The mark at the top of a box that has a parent (where its arrow leaves).</summary>
    public Widget? Line;
    public bool lineShown = true;

    public List<DisplayHistoryDNAItem> items = new();
    public DisplayHistoryDNAItem? parentDNA;

    /// <summary>The arrow from this box up to its parent's; none for a root.</summary>
    public DisplayHistoryDNAArrow? arrow;

    /// <summary>The panel this box belongs to, which a click asks to centre the parent.</summary>
    public DisplayHistoryDNA? owner;

    /// <summary>The box's widget; none in a headless scene.</summary>
    public Widget? box;

    /// <summary>What stands for the box zoomed far out: a dot in the species' colour and its name beside it.</summary>
    public Panel? mark;
    private Panel? dot;
    private Label? markName;
    private Panel? panel;

    /// <summary>The species' key and name in the history.</summary>
    public string Key { get; private set; } = string.Empty;

    public string Name { get; private set; } = string.Empty;

    /// <summary>Whether the box lies on the chosen species' line to the root.</summary>
    public bool OnPath { get; private set; }

    /// <summary>The dot's side in UI pixels, and its name's offset.</summary>
    public const int DotSize = 14;

    /// <summary>A box made in code: background, text and the parent mark (widgets only where there is a UI).</summary>
    public static SceneObject CreateTemplate() => SceneObject.CreateTemplate(nameof(DisplayHistoryDNAItem), static () =>
    {
        var obj = new SceneObject(nameof(DisplayHistoryDNAItem));
        var item = obj.AddComponent<DisplayHistoryDNAItem>();
        if (ViewStyle.HasUI)
        {
            var panel = new Panel { Width = BoxWidth, Height = BoxHeight, HorizontalAlignment = HorizontalAlignment.Left, VerticalAlignment = VerticalAlignment.Top };
            var label = new Label
            {
                Font = UIFonts.GetFont(30),
                Wrap = true,
                Width = BoxWidth - 20,
                HorizontalAlignment = HorizontalAlignment.Center,
                VerticalAlignment = VerticalAlignment.Center,
                TextAlign = FontStashSharp.RichText.TextHorizontalAlignment.Center,
            };
            var line = new Panel { Width = 60, Height = 8, HorizontalAlignment = HorizontalAlignment.Center, VerticalAlignment = VerticalAlignment.Top, Background = ViewStyle.Brush(ViewStyle.Accent) };
            panel.Widgets.Add(line);
            panel.Widgets.Add(label);
            panel.Border = ViewStyle.Brush(ViewStyle.PanelEdge);
            panel.BorderThickness = new Thickness(2);
            item.box = panel;
            item.panel = panel;
            item.Line = line;
            item.dot = new Panel { Width = DotSize, Height = DotSize, HorizontalAlignment = HorizontalAlignment.Left, VerticalAlignment = VerticalAlignment.Top };
            item.markName = new Label
            {
                Font = UIFonts.GetFont(ViewStyle.SmallSize),
                Left = DotSize + 3,
                Top = -2,
                TextColor = ViewStyle.TextColor.ToUI(),
                HorizontalAlignment = HorizontalAlignment.Left,
                VerticalAlignment = VerticalAlignment.Top,
            };
            item.mark = new Panel { HorizontalAlignment = HorizontalAlignment.Left, VerticalAlignment = VerticalAlignment.Top };
            item.mark.Widgets.Add(item.dot);
            item.mark.Widgets.Add(item.markName);
            item.Text = new UIText(label, 30);
            item.Image = new UIImage(panel);
        }
        return obj;
    });

    /// <summary>Writes the species into the box: white for the living, dark grey for the extinct with both times.</summary>
    public void SetInfo(HistoryDNA.DNAInfo info)
    {
        var luang = GameApp.Instance.LuangManager;
        Key = info.Name ?? string.Empty;
        Name = info.TextName ?? Key;
        SetMark(info);
        string head = info.TextName + "\n<size=26>" + luang.Format("Lineage.Peak", info.MaxCount) + "\n";
        if (info.DeathTime < 0)
        {
            Text.text = head + luang.Format("Lineage.Appeared", info.CreateTime / 60, info.CreateTime % 60) + "</size>";
            Image.sprite = LivingColor;
            Text.color = Color.black;
        }
        else
        {
            Text.text = head + luang.Format("Lineage.Appeared", info.CreateTime / 60, info.CreateTime % 60) + "\n"
                + luang.Format("Lineage.Extinct", info.DeathTime / 60, info.DeathTime % 60) + "</size>";
            Image.sprite = ExtinctColor;
            Text.color = Color.white;
        }
    }

    /// <summary>The mark's dot in the species' colour (the registered genome's, else the census's), grey when unknown.</summary>
    private void SetMark(HistoryDNA.DNAInfo info)
    {
        if (dot == null)
        {
            return;
        }
        var manager = GameApp.Instance.CellManager;
        Color colour = manager.GetCellDNA(Key)?.color ?? (Color?)manager.Census.Find(Key)?.color ?? ExtinctColor;
        colour.a = 1f;
        dot.Background = ViewStyle.Brush(colour);
        // The extinct keep their colour, dimmed, as their boxes are.
        dot.Opacity = info.DeathTime < 0 ? 1f : 0.45f;
        markName!.Text = Name;
        OnPath = false;
        ShowPath();
    }

    /// <summary>Places the mark with the dot's middle at (x, y) in viewport pixels; its name is cut to <paramref name="nameWidth"/> (0: no name).</summary>
    public void PlaceMark(float x, float y, float nameWidth)
    {
        if (mark == null)
        {
            return;
        }
        mark.Left = (int)MathF.Round(x - DotSize * 0.5f);
        mark.Top = (int)MathF.Round(y - DotSize * 0.5f);
        bool named = nameWidth > 0f;
        if (markName!.Visible != named)
        {
            markName.Visible = named;
        }
        if (named && markName.Width != (int)nameWidth)
        {
            markName.Width = (int)nameWidth;
            markName.Text = ViewStyle.Ellipsize(Name, ViewStyle.SmallSize, (int)nameWidth);
        }
    }

    /// <summary>Marks the box (and its mark) as on or off the chosen species' line to the root.</summary>
    public void SetOnPath(bool on)
    {
        OnPath = on;
        ShowPath();
    }

    private void ShowPath()
    {
        if (panel == null || dot == null)
        {
            return;
        }
        panel.Border = ViewStyle.Brush(OnPath ? ViewStyle.Accent : ViewStyle.PanelEdge);
        panel.BorderThickness = new Thickness(OnPath ? 8 : 2);
        dot.Border = OnPath ? ViewStyle.Brush(ViewStyle.Accent) : null;
        dot.BorderThickness = new Thickness(OnPath ? 3 : 0);
    }

    /// <summary>
    /// Lays out this box's subtree from <paramref name="startPos"/>: each child takes the span its own subtree needs,
    /// a leaf <see cref="LeafWidth"/>, and the box stands centred over its children one generation below its parent.
    /// Returns where the subtree's span ends.
    /// </summary>
    public int FlushPos(int startPos, int height)
    {
        int end = startPos + LeafWidth;
        int cursor = startPos;
        foreach (var child in items)
        {
            cursor = child.FlushPos(cursor, height + layoutHeight);
            child.parentDNA = this;
            end = cursor;
        }
        gameObject.LocalPosition = new Vector3((startPos + end) / 2, -height, 0f);
        return end;
    }

    /// <summary>A click on the box: its parent is brought to the middle of the view (a root has none).</summary>
    public void OnClick()
    {
        if (parentDNA != null)
        {
            owner?.CentreOn(parentDNA);
        }
    }

    protected override void Start()
    {
        if (parentDNA == null)
        {
            lineShown = false;
            if (Line != null)
            {
                Line.Visible = false;
            }
        }
    }
}
