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

    /// <summary>The panel this box belongs to, which a click asks to centre the parent.</summary>
    public DisplayHistoryDNA? owner;

    /// <summary>The box's widget; none in a headless scene.</summary>
    public Widget? box;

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
            item.Line = line;
            item.Text = new UIText(label, 30);
            item.Image = new UIImage(panel);
        }
        return obj;
    });

    /// <summary>Writes the species into the box: white for the living, dark grey for the extinct with both times.</summary>
    public void SetInfo(HistoryDNA.DNAInfo info)
    {
        var luang = GameApp.Instance.LuangManager;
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
