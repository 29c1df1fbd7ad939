using System.Text;
using Cellarium.App;
using Cellarium.Behaviour;
using Engine;
using Myra.Graphics2D.UI;

namespace Cellarium.UI;

/// <summary>
/// The bubble that follows the followed cell: its state, its development and, rule by rule, how its behaviour rules
/// fared in the latest evaluation (green fired, red failed, grey skipped); an arrow where it moves, one where it
/// aims, and a circle around its sensing range. The bubble keeps its width until the text outgrows it or is much
/// narrower, so it does not flicker, and flips to the left or upwards at the screen's right and bottom edges.
/// </summary>
public class CellInfoItem : Component
{
    /// <summary>Pixels around the text inside the bubble.</summary>
    public const float TextPadding = 20f;

    /// <summary>How much narrower than the bubble the text must become before the bubble narrows.</summary>
    public const float ShrinkSlack = 100f;

    /// <summary>Points of the range circle.</summary>
    public const int CirclePoints = 30;

    public UIText text = new();
    public LineRenderer moveFace = null!;
    public LineRenderer attackFace = null!;
    public LineRenderer lineRenderer = null!;
    public float textWidth;

    /// <summary>The bubble's size and its offset from the cell, in screen pixels (y up), as last placed.</summary>
    public Vector2 bubbleSize;
    public Vector2 bubbleOffset;

    /// <summary>Arrow lengths in screen pixels, as last drawn (0 when hidden).</summary>
    public float moveLength;
    public float attackLength;

    /// <summary>The text's size in pixels without padding; replaceable where there is no font to measure with.</summary>
    public Func<string, Vector2> measure = EstimateSize;

    private Widget? bubble;
    private readonly StringBuilder builder = new();
    private readonly Vector3[] circle = new Vector3[CirclePoints];
    private readonly Vector3[] arrow = new Vector3[5];

    public static readonly Color MoveColor = new(0.45f, 0.95f, 0.55f, 0.9f);
    public static readonly Color AttackColor = new(1f, 0.45f, 0.35f, 0.9f);
    public static readonly Color RangeColor = new(0.7f, 0.85f, 1f, 0.55f);

    /// <summary>The bubble and its lines under <paramref name="parent"/> (hidden until a cell is followed).</summary>
    public static CellInfoItem Create(SceneObject parent)
    {
        var obj = new SceneObject(nameof(CellInfoItem), parent);
        var item = obj.AddComponent<CellInfoItem>();
        var bubble = new ClickThroughPanel
        {
            HorizontalAlignment = HorizontalAlignment.Left,
            VerticalAlignment = VerticalAlignment.Top,
        };
        item.bubble = bubble;
        obj.AddComponent(new UIElement(bubble));
        if (ViewStyle.HasUI)
        {
            ViewStyle.Frame(bubble, new Color(0.06f, 0.08f, 0.11f, 0.85f), padding: (int)(TextPadding / 2));
            var label = new ClickThroughLabel
            {
                Font = UIFonts.GetFont(ViewStyle.SmallSize),
                TextColor = ViewStyle.TextColor.ToUI(),
                HorizontalAlignment = HorizontalAlignment.Left,
                VerticalAlignment = VerticalAlignment.Top,
            };
            bubble.Widgets.Add(label);
            var follow = ViewStyle.Button(FollowText, () => item.FollowClicked?.Invoke(), width: FollowWidth, size: ViewStyle.SmallSize);
            follow.VerticalAlignment = VerticalAlignment.Bottom;
            follow.HorizontalAlignment = HorizontalAlignment.Left;
            var followLabel = (Label)follow.Content;
            item.followLabel = followLabel;
            Luang.Bind(followLabel, () => followLabel.Text = item.following ? UnfollowText : FollowText);
            bubble.Widgets.Add(follow);
            item.text = new UIText(label, ViewStyle.SmallSize);
            item.measure = item.MeasureLabel;
        }
        item.moveFace = Line(obj, "MoveFace", MoveColor, 0.06f);
        item.attackFace = Line(obj, "AttackFace", AttackColor, 0.06f);
        item.lineRenderer = Line(obj, "Range", RangeColor, 0.04f);
        item.lineRenderer.loop = true;
        obj.SetActive(false);
        return item;
    }

    private static LineRenderer Line(SceneObject parent, string name, Color color, float width)
    {
        var line = new SceneObject(name, parent).AddComponent<LineRenderer>();
        line.useWorldSpace = true;
        line.color = color;
        line.width = width;
        // Over the cells and their food.
        line.sortingOrder = 100;
        return line;
    }

    public void Init() => gameObject.SetActive(true);

    public static string FollowText => Luang.Text("CellInfo.Follow");

    public static string UnfollowText => Luang.Text("CellInfo.Unfollow");

    private bool following;
    private const int FollowWidth = 150;

    /// <summary>Room under the text for the follow button (none without a UI).</summary>
    private int FollowRow => followLabel != null ? ViewStyle.SmallSize + 26 + 6 : 0;

    /// <summary>The bubble's follow button was pressed.</summary>
    public Action? FollowClicked;

    private Label? followLabel;

    /// <summary>The follow button's text as it shows whether the camera follows.</summary>
    public void ShowFollow(bool following)
    {
        this.following = following;
        if (followLabel != null)
        {
            followLabel.Text = following ? UnfollowText : FollowText;
        }
    }

    public void DisplayCellInfo(CellContext cell)
    {
        var luang = GameApp.Instance.LuangManager;
        builder.Clear();
        builder.Append(luang[cell]).Append('\n');
        builder.AppendFormat(System.Globalization.CultureInfo.InvariantCulture, luang.GetText("Cell.DevelopPorgress"), (int)(cell.DevelopPorgress * 100f));
        // The last evaluation, recorded for every cell: a cell picked while the world is paused shows its rules too.
        if ((cell.LastRules ?? cell.CellTestInfo?.result) is { Count: > 0 } result)
        {
            string[] rules = cell.Decisions();
            for (int i = 0; i < result.Count && i < rules.Length; i++)
            {
                string t = luang.GetTextFormat(rules[i]);
                builder.Append('\n');
                switch (result[i])
                {
                    case DecisionResult.DecisionState.excute:
                        builder.Append("<color=#80FF80>").Append(t).Append("</color>");
                        break;
                    case DecisionResult.DecisionState.unexcute:
                        builder.Append("<color=red>").Append(t).Append("</color>");
                        break;
                    case DecisionResult.DecisionState.jump:
                        builder.Append("<color=#808080>").Append(t).Append("</color>");
                        break;
                    default:
                        builder.Append(t);
                        break;
                }
            }
            builder.Append('\n').Append("<color=#80FF80>■ ").Append(luang.GetText("CellInfo.Fired")).Append("</color>  ")
                .Append("<color=red>■ ").Append(luang.GetText("CellInfo.Failed")).Append("</color>  ")
                .Append("<color=#808080>■ ").Append(luang.GetText("CellInfo.Skipped")).Append("</color>  ")
                .Append("■ ").Append(luang.GetText("CellInfo.NotMet"));
        }

        Vector2 at = cell.Position;
        Vector3 own = transform.position;
        transform.position = new Vector3(at.x, at.y, own.z);

        SetText(builder.ToString());
        Point(moveFace, cell.MoveFace, 20f, out moveLength);
        Point(attackFace, cell.AttackFace, 50f, out attackLength);
        DrawRange(cell.Range);
    }

    public void SetText(string str)
    {
        if (str != text.text)
        {
            text.text = str;
        }
        Vector2 size = measure(str);
        float w = MathF.Max(size.x, FollowRow > 0 ? FollowWidth : 0) + TextPadding;
        if (textWidth < w || textWidth - w > ShrinkSlack)
        {
            w = MathF.Floor(w + 50f - (w % 50f));
            textWidth = w;
        }
        float h = size.y + TextPadding + FollowRow;
        bubbleSize = new Vector2(textWidth, h);

        // The bubble is placed in UI pixels (bottom-left origin here), which the UI scale makes differ from the screen's.
        Vector3 s = ScreenPoint(transform.position) / UIRoot.scale;
        // Kept clear of the toolbar, the species pane and the top bar, which it would otherwise slide under (where
        // there are panels, and room for it between them).
        var (left, right, top) = followLabel != null ? FreeArea() : (0f, UIRoot.width, 0f);
        bool roomy = right - left >= textWidth;
        bubbleOffset = new Vector2(w + s.x < (roomy ? right : UIRoot.width) ? 0f : -w, s.y - h > 0f ? 0f : h);
        float x = s.x + bubbleOffset.x;
        if (roomy)
        {
            x = Mathf.Clamp(x, left, right - textWidth);
        }
        float y = s.y + bubbleOffset.y;
        if (UIRoot.height - top >= h)
        {
            y = MathF.Min(y, UIRoot.height - top);
        }
        bubbleOffset = new Vector2(x - s.x, y - s.y);
        if (bubble != null)
        {
            bubble.Width = (int)textWidth;
            bubble.Height = (int)h;
            // The bubble hangs from its top-left corner; UI pixels count down from the top.
            bubble.Left = (int)MathF.Round(x);
            bubble.Top = (int)MathF.Round((Screen.height / UIRoot.scale) - y);
        }
    }

    /// <summary>
    /// Where the bubble may stand, in UI pixels: right of the toolbar, left of the species pane (or its tab and the
    /// menu button) and below the top bar (its top edge counted down from the top of the screen).
    /// </summary>
    public static (float left, float right, float top) FreeArea()
    {
        float left = 12 + CellView.ToolbarWidth + 8;
        float right = UIRoot.width - System.Math.Max(DNAView.ShownWidth + 8, PaneTab);
        float top = 12 + TimeBarView.BarHeight + 8;
        return (left, right, top);
    }

    /// <summary>The room the folded species pane's tab and the menu button take at the right edge.</summary>
    private const int PaneTab = 140;

    private static Vector3 ScreenPoint(Vector3 world) => Camera.main is { } camera ? camera.WorldToScreenPoint(world) : world;

    /// <summary>An arrow from the cell along <paramref name="f"/>, |f| × 100 + <paramref name="extra"/> pixels long.</summary>
    private void Point(LineRenderer line, Vector2 f, float extra, out float length)
    {
        if (f.sqrMagnitude < 9.9999994e-11f)
        {
            length = 0f;
            if (line.gameObject.activeSelf)
            {
                line.gameObject.SetActive(false);
            }
            return;
        }
        if (!line.gameObject.activeSelf)
        {
            line.gameObject.SetActive(true);
        }
        length = f.magnitude * 100f + extra;
        float unitsPerPixel = Camera.main is { } camera && camera.UnitsPerPixel > 0f ? camera.UnitsPerPixel : 0.01f;
        Vector2 up = f.normalized;
        Vector2 side = new(-up.y, up.x);
        Vector3 from = transform.position;
        Vector2 tip2 = new Vector2(from.x, from.y) + up * (length * unitsPerPixel);
        float head = 10f * unitsPerPixel;
        Vector3 tip = new(tip2.x, tip2.y, from.z);
        arrow[0] = from;
        arrow[1] = tip;
        arrow[2] = ToV3(tip2 - up * head + side * head * 0.6f, from.z);
        arrow[3] = tip;
        arrow[4] = ToV3(tip2 - up * head - side * head * 0.6f, from.z);
        line.positionCount = arrow.Length;
        line.SetPositions(arrow);
    }

    private void DrawRange(float r)
    {
        if (r == 0f)
        {
            if (lineRenderer.gameObject.activeSelf)
            {
                lineRenderer.gameObject.SetActive(false);
            }
            return;
        }
        if (!lineRenderer.gameObject.activeSelf)
        {
            lineRenderer.gameObject.SetActive(true);
        }
        Vector3 c = transform.position;
        for (int k = 0; k < CirclePoints; k++)
        {
            float a = 12f * k * MathF.PI / 180f;
            circle[k] = new Vector3(c.x + r * MathF.Cos(a), c.y + r * MathF.Sin(a), c.z);
        }
        lineRenderer.positionCount = CirclePoints;
        lineRenderer.SetPositions(circle);
    }

    private static Vector3 ToV3(Vector2 v, float z) => new(v.x, v.y, z);

    private Vector2 MeasureLabel(string str)
    {
        var label = text.label;
        if (label == null)
        {
            return EstimateSize(str);
        }
        var size = label.Measure(new Microsoft.Xna.Framework.Point(100000, 100000));
        return new Vector2(size.X, size.Y);
    }

    /// <summary>Without a font: 10 pixels per character of the longest line and 22 per line, tags left out.</summary>
    public static Vector2 EstimateSize(string str)
    {
        string plain = RichText.Strip(str);
        int lines = 1, longest = 0, current = 0;
        foreach (char ch in plain)
        {
            if (ch == '\n')
            {
                lines++;
                current = 0;
                continue;
            }
            current++;
            longest = Math.Max(longest, current);
        }
        return new Vector2(longest * 10f, lines * 22f);
    }
}
