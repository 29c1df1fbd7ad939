using Cellarium.App;
using CellSkills;
using Engine;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Cellarium.UI;

/// <summary>
/// The skills tab of the species editor: a scrolling list of the genome's organelles, each a title row with its
/// remove button followed by one slider row per value, and a dropdown offering the catalogue skills not yet listed.
/// Skills combine freely; each catalogue skill is listed at most once, and the genome gets them back in catalogue
/// order whatever the order they were added in. Every change tells the editor to recount the complexity.
/// </summary>
public class SkillSetView : Component
{
    /// <summary>One catalogue skill: the instance that goes into the genome, whether it is listed, and its edited values.</summary>
    public class SkillItem
    {
        public CellSkill cellSkill;
        public bool activate;
        public int[] data = Array.Empty<int>();

        public SkillItem(CellSkill cellSkill)
        {
            this.cellSkill = cellSkill;
        }

        public void InitData()
        {
            var values = cellSkill.GetValueList();
            data = new int[values.Length];
            for (int i = 0; i < values.Length; i++)
            {
                data[i] = values[i].value;
            }
        }
    }

    /// <summary>A dropdown entry: its text and the index of its item, or -1 for "无".</summary>
    public readonly struct SkillOptionData
    {
        public readonly string text;
        public readonly int skillId;

        public SkillOptionData(string text, int skillId)
        {
            this.text = text;
            this.skillId = skillId;
        }
    }

    public static string NoneText => Luang.Text("Editor.None");

    public List<SkillItem> items = new();
    public SceneObject titlePerfab = null!;
    public SceneObject valuePerfab = null!;
    public SceneObject skillParent = null!;
    public List<SkillGroup> groups = new();
    public Dropdown dropdown = null!;
    public bool changedComplexity;

    /// <summary>The entries the dropdown offers, in its order.</summary>
    public readonly List<SkillOptionData> options = new();

    private ScrollViewer? scroll;

    /// <summary>The tab's panel: the add row above the scrolling list.</summary>
    public static SkillSetView Create(SceneObject parent)
    {
        var obj = new SceneObject(nameof(SkillSetView), parent);
        var panel = new VerticalStackPanel { Spacing = 14 };
        obj.AddComponent(new UIElement(panel));
        var view = obj.AddComponent<SkillSetView>();

        var add = new SceneObject("Add", obj);
        var addRow = new HorizontalStackPanel { Spacing = 16 };
        add.AddComponent(new UIElement(addRow));
        var pick = new SceneObject("Dropdown", add);
        view.dropdown = pick.AddComponent<Dropdown>();

        view.skillParent = EditorParts.ScrollList(obj, "SkillParent", out view.scroll);
        if (ViewStyle.HasUI)
        {
            addRow.Widgets.Add(EditorParts.Caption("Editor.AddSkill", ViewStyle.TextSize));
            var combo = Dropdown.CreateCombo(260);
            view.dropdown.Attach(combo);
            pick.AddComponent(new UIElement(combo));
        }
        view.titlePerfab = SceneObject.CreateTemplate("Title", BuildTitle);
        view.valuePerfab = SliderSetting.CreateTemplate();
        return view;
    }

    /// <summary>A title row: the skill's name, with its remove button as the row's first child.</summary>
    private static SceneObject BuildTitle()
    {
        var row = new SceneObject("Title");
        var label = row.AddComponent<TextElement>();
        EditorParts.RemoveButton(row);
        if (ViewStyle.HasUI)
        {
            var panel = new HorizontalStackPanel { Spacing = 20, Margin = new Thickness(0, 14, 0, 0) };
            var name = ViewStyle.Label(string.Empty, ViewStyle.TextSize, ViewStyle.Accent);
            name.Width = 160;
            name.VerticalAlignment = VerticalAlignment.Center;
            panel.Widgets.Add(name);
            label.text = new UIText(name);
            row.AddComponent(new UIElement(panel));
        }
        else
        {
            label.text = new UIText();
        }
        return row;
    }

    public void Init()
    {
    }

    public void Open()
    {
        changedComplexity = false;
        // An editor opened again over itself starts from an empty list.
        ClearRows();
        items.Clear();
        foreach (CellSkill skill in GameApp.Instance.SurviveManager.GetSkills())
        {
            var item = new SkillItem(skill);
            item.InitData();
            items.Add(item);
        }
        DropdownInit();
        if (scroll != null)
        {
            scroll.ScrollPosition = Microsoft.Xna.Framework.Point.Zero;
        }
    }

    /// <summary>The list of a genome's skills; a skill the catalogue does not know is left out.</summary>
    public void Open(List<CellSkill> skills)
    {
        Open();
        foreach (CellSkill skill in skills)
        {
            var item = items.Find(i => i.cellSkill.TextName == skill.TextName);
            if (item == null || item.activate)
            {
                continue;
            }
            item.cellSkill = skill;
            item.InitData();
            AddSkillUIItem(item);
        }
        DropdownInit();
    }

    public void Close()
    {
        ClearRows();
        groups.Clear();
        items.Clear();
        changedComplexity = false;
    }

    public int GetComplexity()
    {
        int sum = 0;
        foreach (var item in items)
        {
            if (item.activate)
            {
                item.cellSkill.SetValueList(item.data);
                sum += item.cellSkill.Complexity();
            }
        }
        return sum;
    }

    public List<CellSkill> GetCellSkills()
    {
        var skills = new List<CellSkill>();
        foreach (var item in items)
        {
            if (item.activate)
            {
                item.cellSkill.SetValueList(item.data);
                skills.Add(item.cellSkill);
            }
        }
        return skills;
    }

    /// <summary>"无" and the skills not listed, in catalogue order; the reset to "无" is made before the listener is back.</summary>
    public void DropdownInit()
    {
        dropdown.RemoveAllListeners();
        options.Clear();
        options.Add(new SkillOptionData(NoneText, -1));
        var luang = GameApp.Instance.LuangManager;
        for (int i = 0; i < items.Count; i++)
        {
            if (!items[i].activate)
            {
                options.Add(new SkillOptionData(luang.GetText(items[i].cellSkill.TextName), i));
            }
        }
        dropdown.ClearOptions();
        dropdown.AddOptions(options.Select(o => o.text));
        dropdown.value = 0;
        dropdown.AddListener(DropdownSelect);
    }

    public void DropdownSelect(int value)
    {
        if (value >= 0 && value < options.Count && options[value].skillId >= 0)
        {
            AddSkillUIItem(items[options[value].skillId]);
        }
        DropdownInit();
    }

    public void AddSkillUIItem(SkillItem item)
    {
        var luang = GameApp.Instance.LuangManager;
        var title = SceneObject.Instantiate(titlePerfab, skillParent);
        item.activate = true;
        title.name = item.cellSkill.GetType().Name;
        title.GetComponent<TextElement>()!.text!.text = luang.GetText(item.cellSkill.TextName);
        var remove = title.GetChild(0).GetComponent<MyButton>()!;
        remove.onClick.AddListener(() => RemoveSkillUIItem(title));
        remove.onClick.AddListener(() => item.activate = false);
        remove.onClick.AddListener(DropdownInit);

        var values = item.cellSkill.GetValueList();
        for (int i = 0; i < values.Length; i++)
        {
            var row = SceneObject.Instantiate(valuePerfab, skillParent);
            row.name = values[i].name;
            if (row.GetComponent<UIElement>() is { } element)
            {
                element.widget.Margin = new Thickness(40, 0, 0, 0);
            }
            var slider = row.GetComponent<SliderSetting>()!;
            slider.TextName = luang.GetText(values[i].name);
            slider.SetValue(item.data[i], values[i].range);
            int index = i;
            slider.SetListener(v => ChangedSkillValue(item, index, (int)v));
        }
        changedComplexity = true;
    }

    /// <summary>Takes out a title row and the value rows after it, up to the next title row.</summary>
    public void RemoveSkillUIItem(SceneObject start)
    {
        int from = start.GetSiblingIndex();
        var doomed = new List<SceneObject> { start };
        for (int i = from + 1; i < skillParent.childCount; i++)
        {
            var next = skillParent.GetChild(i);
            if (next.GetComponent<TextElement>() != null)
            {
                break;
            }
            doomed.Add(next);
        }
        foreach (var row in doomed)
        {
            Discard(row);
        }
        changedComplexity = true;
    }

    public void ChangedSkillValue(SkillItem item, int valueIndex, int value)
    {
        changedComplexity = true;
        item.data[valueIndex] = value;
    }

    protected override void Update()
    {
        if (changedComplexity)
        {
            changedComplexity = false;
            GameApp.Instance.MessageManager.PostEvent(MsgEvent.ChangedComplexity);
        }
    }

    private void ClearRows()
    {
        for (int i = skillParent.childCount - 1; i >= 0; i--)
        {
            Discard(skillParent.GetChild(i));
        }
    }

    /// <summary>Hidden at once, gone at the end of the frame.</summary>
    private static void Discard(SceneObject row)
    {
        row.SetActive(false);
        SceneObject.Destroy(row);
    }
}
