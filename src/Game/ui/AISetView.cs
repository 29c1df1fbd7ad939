using Cellarium.App;
using Cellarium.Behaviour;
using Engine;
using Myra.Graphics2D.UI;

namespace Cellarium.UI;

/// <summary>
/// The behaviour tab of the species editor: the genome's rules in the order they are tried, one row each with its
/// number, a condition dropdown, a decision dropdown, a remove button and buttons that move it up and down (the order
/// is the rules' priority). Rows are added at the end and removed anywhere; the numbers follow once a removed row is
/// gone. Each rule costs 2 complexity.
/// </summary>
public class AISetView : Component
{
    public List<string> dcisionItem = null!;
    public string[] dcision = Array.Empty<string>();
    public string[] condition = Array.Empty<string>();
    public List<string> conditionItem = null!;
    public SceneObject perfab = null!;
    public SceneObject itemParent = null!;

    /// <summary>Rows removed whose numbers are redone once they are gone.</summary>
    private readonly List<SceneObject> leaving = new();
    private ScrollViewer? scroll;

    /// <summary>The tab's panel: the add button above the scrolling list of rules.</summary>
    public static AISetView Create(SceneObject parent)
    {
        var obj = new SceneObject(nameof(AISetView), parent);
        var panel = new VerticalStackPanel { Spacing = 14 };
        obj.AddComponent(new UIElement(panel));
        var view = obj.AddComponent<AISetView>();
        if (ViewStyle.HasUI)
        {
            var head = new HorizontalStackPanel { Spacing = 16 };
            head.Widgets.Add(ViewStyle.KeyButton("Editor.AddRule", view.OnClockAddAI, width: 160, size: ViewStyle.SmallSize));
            head.Widgets.Add(EditorParts.Caption("Editor.RuleHint"));
            panel.Widgets.Add(head);
        }
        view.itemParent = EditorParts.ScrollList(obj, "ItemParent", out view.scroll);
        view.perfab = SceneObject.CreateTemplate("AIItem", BuildRow);
        return view;
    }

    /// <summary>
    /// A rule row: number label, condition dropdown, decision dropdown, remove button, up and down buttons, in that
    /// child order.
    /// </summary>
    private static SceneObject BuildRow()
    {
        var row = new SceneObject("AIItem");
        var number = new SceneObject("Number", row);
        var label = number.AddComponent<TextElement>();
        var conditionObject = new SceneObject("Condition", row);
        var conditionDropdown = conditionObject.AddComponent<Dropdown>();
        var decisionObject = new SceneObject("Decision", row);
        var decisionDropdown = decisionObject.AddComponent<Dropdown>();
        EditorParts.RemoveButton(row);
        EditorParts.RowButton(row, "Up", "▲", "Editor.MoveUp");
        EditorParts.RowButton(row, "Down", "▼", "Editor.MoveDown");
        if (ViewStyle.HasUI)
        {
            row.AddComponent(new UIElement(new HorizontalStackPanel { Spacing = 14 }));
            var shown = ViewStyle.Label(string.Empty, ViewStyle.TextSize, ViewStyle.Accent);
            shown.Width = 44;
            shown.VerticalAlignment = VerticalAlignment.Center;
            label.text = new UIText(shown);
            number.AddComponent(new UIElement(shown));
            var conditionCombo = Dropdown.CreateCombo(330);
            conditionDropdown.Attach(conditionCombo);
            conditionObject.AddComponent(new UIElement(conditionCombo));
            var decisionCombo = Dropdown.CreateCombo(330);
            decisionDropdown.Attach(decisionCombo);
            decisionObject.AddComponent(new UIElement(decisionCombo));
        }
        else
        {
            label.text = new UIText();
        }
        return row;
    }

    public void Init()
    {
        dcisionItem = new List<string>();
        conditionItem = new List<string>();
    }

    public void Open()
    {
        ClearPerfabs();
        var rules = GameApp.Instance.DecisionManager;
        var luang = GameApp.Instance.LuangManager;
        dcision = rules.decisionKeys;
        condition = rules.conditionKeys;
        dcisionItem.Clear();
        foreach (string key in dcision)
        {
            dcisionItem.Add(luang.GetText(key));
        }
        conditionItem.Clear();
        foreach (string key in condition)
        {
            conditionItem.Add(luang.GetText(key));
        }
        if (scroll != null)
        {
            scroll.ScrollPosition = Microsoft.Xna.Framework.Point.Zero;
        }
    }

    public void Open(Decision[] decisions)
    {
        Open();
        foreach (Decision rule in decisions)
        {
            var row = CreateNew();
            SetDropdownValue(row.GetChild(1).GetComponent<Dropdown>()!, rule.ConditionKey, true);
            SetDropdownValue(row.GetChild(2).GetComponent<Dropdown>()!, rule.DecisionKey, false);
        }
        Flush();
    }

    public void ClearPerfabs()
    {
        for (int i = itemParent.childCount - 1; i >= 0; i--)
        {
            var row = itemParent.GetChild(i);
            row.SetActive(false);
            SceneObject.Destroy(row);
        }
        leaving.Clear();
    }

    /// <summary>The rules in row order; a removed row waiting to be destroyed is no longer one of them.</summary>
    public Decision[] GetDecision()
    {
        var rules = new List<Decision>(itemParent.childCount);
        foreach (var row in itemParent.Children)
        {
            if (row.activeSelf)
            {
                int c = row.GetChild(1).GetComponent<Dropdown>()!.value;
                int d = row.GetChild(2).GetComponent<Dropdown>()!.value;
                rules.Add(new Decision(condition[c], dcision[d]));
            }
        }
        return rules.ToArray();
    }

    public int GetComplexity()
    {
        int rows = 0;
        foreach (var row in itemParent.Children)
        {
            if (row.activeSelf)
            {
                rows++;
            }
        }
        return 2 * rows;
    }

    public void OnClockAddAI()
    {
        CreateNew();
        Flush();
        if (scroll != null)
        {
            // The new rule is the last: bring it into view.
            scroll.ScrollPosition = new Microsoft.Xna.Framework.Point(0, int.MaxValue / 2);
        }
    }

    public SceneObject CreateNew()
    {
        var row = SceneObject.Instantiate(perfab, itemParent);
        row.SetActive(true);
        row.SetAsLastSibling();
        var conditionDropdown = row.GetChild(1).GetComponent<Dropdown>()!;
        conditionDropdown.value = 0;
        conditionDropdown.ClearOptions();
        conditionDropdown.AddOptions(conditionItem);
        var decisionDropdown = row.GetChild(2).GetComponent<Dropdown>()!;
        decisionDropdown.value = 0;
        decisionDropdown.ClearOptions();
        decisionDropdown.AddOptions(dcisionItem);
        var remove = row.GetChild(3).GetComponent<MyButton>()!;
        remove.onClick.RemoveAllListeners();
        remove.onClick.AddListener(() =>
        {
            row.SetActive(false);
            SceneObject.Destroy(row);
            leaving.Add(row);
            PostChanged();
        });
        Wire(row.GetChild(4).GetComponent<MyButton>()!, () => Move(row, -1));
        Wire(row.GetChild(5).GetComponent<MyButton>()!, () => Move(row, +1));
        PostChanged();
        return row;
    }

    private static void Wire(MyButton button, Action onClick)
    {
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(onClick);
    }

    /// <summary>
    /// Moves a rule one place earlier (-1) or later (+1) past the next rule still shown; the first stays first and
    /// the last stays last. The numbers follow at once.
    /// </summary>
    public void Move(SceneObject row, int step)
    {
        int from = row.GetSiblingIndex();
        for (int to = from + step; to >= 0 && to < itemParent.childCount; to += step)
        {
            if (itemParent.GetChild(to).activeSelf)
            {
                row.SetSiblingIndex(to);
                Flush();
                return;
            }
        }
    }

    /// <summary>The first entry whose key is <paramref name="value"/>; an unknown key leaves the first entry chosen.</summary>
    public void SetDropdownValue(Dropdown dropdown, string value, bool isCondition)
    {
        int index = Array.IndexOf(isCondition ? condition : dcision, value);
        dropdown.value = index >= 0 ? index : 0;
    }

    /// <summary>Numbers the rows from 1 in child order; a hidden row keeps its number but is counted.</summary>
    public void Flush()
    {
        for (int p = 0; p < itemParent.childCount; p++)
        {
            var row = itemParent.GetChild(p);
            if (row.activeSelf)
            {
                row.GetChild(0).GetComponent<TextElement>()!.text!.text = (p + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        }
    }

    /// <summary>Renumbers once the removed rows are gone (their destruction waits for the end of a frame).</summary>
    public void NextFlush()
    {
        if (leaving.Count > 0 && leaving.TrueForAll(static r => r.IsDestroyed))
        {
            leaving.Clear();
            Flush();
        }
    }

    protected override void Update() => NextFlush();

    private static void PostChanged() => GameApp.Instance.MessageManager.PostEvent(MsgEvent.ChangedComplexity);
}
