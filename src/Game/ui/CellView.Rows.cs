using System.Globalization;
using Cellarium.App;
using Cellarium.Biology;
using Cellarium.World;
using CellSkills;
using Engine;

namespace Cellarium.UI;

/// <summary>The toolbar's rows and its three menus: start menu, species list, world information.</summary>
public partial class CellView
{
    // ---- rows ----

    /// <summary>The pool's hand-out step: a row starts bare, with no handlers, no lock and the active look.</summary>
    public SceneObject PrepareRow(SceneObject row)
    {
        row.name = string.Format(CultureInfo.InvariantCulture, "button-{0}", row.GetSiblingIndex());
        var button = row.GetComponent<MyButton>()!;
        rowKeys.Remove(button);
        rowTips.Remove(button);
        button.onClick.RemoveAllListeners();
        button.onPress.RemoveAllListeners();
        button.useEvent = false;
        button.image.sprite = activeImage;
        if (button.face != null)
        {
            button.face.Tooltip = null;
        }
        row.GetChild(0).SetActive(false);
        row.SetActive(true);
        return row;
    }

    /// <summary>A new row showing a language key's text (shown again in the new language after a switch).</summary>
    public MyButton AddButton(string key, ActiveEvent clickEvent, ActiveEvent pressEvent)
    {
        var row = pool.Get<MyButton>();
        row.text!.color = Color.white;
        Fill(row, Luang.Text(key), clickEvent, pressEvent);
        rowKeys[row] = key;
        return row;
    }

    public MyButton SetButton(int index, string text, Action? clickEvent, Action? pressEvent)
    {
        var row = RowAt(index);
        rowKeys.Remove(row);
        row.text!.text = text;
        Listen(row, row.onClick, clickEvent);
        Listen(row, row.onPress, pressEvent);
        ApplyLook(row);
        return row;
    }

    public MyButton SetButton(int index, string text, ActiveEvent clickEvent, ActiveEvent pressEvent)
    {
        var row = RowAt(index);
        rowKeys.Remove(row);
        return Fill(row, text, clickEvent, pressEvent);
    }

    /// <summary>
    /// A switch of language: the rows showing a key, the title, the species rows' tooltips and the world information
    /// are written again; what the rows do and how they look stays.
    /// </summary>
    private void OnLuangChanged(string language)
    {
        foreach (var (row, key) in rowKeys)
        {
            if (row.gameObject.activeSelf)
            {
                row.text!.text = Luang.Text(key);
            }
        }
        title.text = titleKey.Length == 0 ? string.Empty : Luang.Text(titleKey);
        foreach (var (row, tip) in rowTips)
        {
            if (row.gameObject.activeSelf && row.face != null)
            {
                row.face.Tooltip = tip();
            }
        }
        if (worldInfoSubscribed)
        {
            RefreshWorldInfo();
        }
        if (activeState is ActiveState.DisplayDNAArray or ActiveState.AddCell or ActiveState.AddCells)
        {
            // Species row k + 1 shows species k; the built-in ones have new names.
            var manager = GameApp.Instance.CellManager;
            for (int k = 0; k < DNAs.Length && k + 1 < buttonsParent.childCount; k++)
            {
                buttonsParent.GetChild(k + 1).GetComponent<MyButton>()!.text!.text = manager.GetCellDNA(DNAs[k])?.TextName ?? DNAs[k];
            }
        }
    }

    /// <summary>A row's tooltip in the language in use, written again after a switch.</summary>
    private void SetTip(MyButton row, Func<string> tip)
    {
        rowTips[row] = tip;
        if (row.face != null)
        {
            row.face.Tooltip = tip();
        }
    }

    private void ShowTitle(string key)
    {
        titleKey = key;
        title.text = key.Length == 0 ? string.Empty : Luang.Text(key);
    }

    /// <summary>The row's text, its events turned into <see cref="UpdateState"/> calls (none for <c>None</c>), its look.</summary>
    private MyButton Fill(MyButton row, string text, ActiveEvent clickEvent, ActiveEvent pressEvent)
    {
        row.text!.text = text;
        Listen(row, row.onClick, clickEvent == ActiveEvent.None ? null : () => UpdateState(clickEvent, row, null));
        Listen(row, row.onPress, pressEvent == ActiveEvent.None ? null : () => UpdateState(pressEvent, row, null));
        ApplyLook(row);
        return row;
    }

    /// <summary>A row with any handler reacts to the pointer; a row is never made information-only here.</summary>
    private static void Listen(MyButton row, UIEvent target, Action? handler)
    {
        if (handler != null)
        {
            target.AddListener(handler);
            row.useEvent = true;
        }
    }

    private MyButton RowAt(int index)
    {
        var obj = buttonsParent.GetChild(index);
        obj.SetActive(true);
        var row = obj.GetComponent<MyButton>()!;
        row.onClick.RemoveAllListeners();
        row.onPress.RemoveAllListeners();
        return row;
    }

    private void ApplyLook(MyButton row)
    {
        row.text!.color = row.useEvent ? Color.black : Color.white;
        row.image.sprite = row.useEvent ? activeImage : onlyInfoImage;
    }

    private static void Highlight(MyButton? row, Color textColor, Color background)
    {
        if (row == null)
        {
            return;
        }
        row.image.sprite = background;
        row.text!.color = textColor;
    }

    // ---- menus ----

    public void StartMenuState()
    {
        pool.CloseAll();
        ShowTitle(string.Empty);
        AddButton("Toolbar.AddCell", ActiveEvent.ClickSelectCell, ActiveEvent.None);
        AddButton("Toolbar.AddFood", ActiveEvent.ClickAddFood, ActiveEvent.None);
        AddButton("Toolbar.ClearFood", ActiveEvent.ClickClearFood, ActiveEvent.None);
        AddButton("Toolbar.KillCell", ActiveEvent.ClickKillCell, ActiveEvent.None);
        AddButton("Toolbar.WorldInfo", ActiveEvent.ClickDisplayWorldInfo, ActiveEvent.None);
        ListY = 0f;
    }

    public void SelectCellState()
    {
        ShowTitle("Toolbar.AddCell");
        pool.CloseAll();
        AddButton("Common.Back", ActiveEvent.ClickBack, ActiveEvent.None);
        var manager = GameApp.Instance.CellManager;
        foreach (string key in DNAs)
        {
            var row = pool.Get<MyButton>();
            CellDNA? dna = manager.GetCellDNA(key);
            row.text!.text = dna?.TextName ?? key;
            row.gameObject.GetChild(0).SetActive(dna?.lockDNA == true);
            string species = key;
            row.onClick.AddListener(() => UpdateState(ActiveEvent.ClickAddCell, row, species));
            row.onPress.AddListener(() => UpdateState(ActiveEvent.ClickAddCells, row, species));
            row.useEvent = true;
            ApplyLook(row);
            SetTip(row, static () => SpeciesRowTooltip);
        }
        AddButton("Toolbar.CreateDNA", ActiveEvent.ClickCreateDNA, ActiveEvent.None);
        AddButton(SpeciesFileDialogs.ImportRowKey, ActiveEvent.ClickImportList, ActiveEvent.None);
    }

    public void DisplayWorldInfoState()
    {
        ShowTitle("Toolbar.WorldInfo");
        StopWorldInfo();
        LayOutWorldInfo(Groups().Length);
        worldInfoRefresh ??= RefreshWorldInfo;
        RefreshWorldInfo();
        AddEvent(MsgEvent.SecondTime, OnWorldInfoSecond);
        worldInfoSubscribed = true;
    }

    /// <summary>
    /// The world-information rows for <paramref name="groups"/> species groups: "返回", name, sun, the world's seed
    /// (so a player can start the same world again), one row per group, "基因族谱", the history chart and last the
    /// environment (a click opens the panel that changes it).
    /// </summary>
    private void LayOutWorldInfo(int groups)
    {
        pool.CloseAll();
        for (int i = 0; i < groups + InfoRowsBeforeGroups; i++)
        {
            pool.Get();
        }
        var back = SetButton(0, Luang.Text("Common.Back"), () =>
        {
            StopWorldInfo();
            UpdateState(ActiveEvent.ClickBack, null, null);
        }, null);
        rowKeys[back] = "Common.Back";
        AddButton("Species.History", ActiveEvent.ClickHistoryDNA, ActiveEvent.None);
        pool.Get();
        var chart = SetButton(groups + InfoRowsBeforeGroups + 1, Luang.Text("World.Chart"),
            () => OpenView(ViewKey.ChartView, Array.Empty<object>()), null);
        rowKeys[chart] = "World.Chart";
        // The environment's row comes last, so the rows above stay where players know them.
        pool.Get();
        worldInfoGroups = groups;
    }

    /// <summary>Rows of the world information above the species groups: "返回", name, sun and seed.</summary>
    public const int InfoRowsBeforeGroups = 4;

    /// <summary>The environment row's click: the panel that changes it.</summary>
    private Action? openEnvironment;

    /// <summary>The seed row: the world's seed, or a dash for a world opened from a save that had none yet.</summary>
    public static string SeedText(WorldInfo info)
        => Luang.Format("Toolbar.Seed", info.seedSpecified ? info.seed.ToString(CultureInfo.InvariantCulture) : "-");

    /// <summary>The environment row: two short lines, so the three values fit the toolbar's width.</summary>
    public static string EnvironmentRowText(WorldEnvironment environment)
        => Luang.Format("Toolbar.Environment", WorldEnvironment.Times(environment.SunStrength), environment.FoodRain,
            WorldEnvironment.Times(environment.MutationRate));

    private DNAGroupInfo[] Groups() => groupSource?.Invoke() ?? GameApp.Instance.CellManager.GetCellCount();

    private void OnWorldInfoSecond() => RefreshWorldInfo();

    /// <summary>
    /// Writes the information rows. Species groups may come and go while the list is shown: the rows are laid out
    /// again whenever their number changes, so each live group is listed once and "基因族谱" and the chart stay last.
    /// </summary>
    public void RefreshWorldInfo()
    {
        var manager = GameApp.Instance.CellManager;
        DNAGroupInfo[] groups = Groups();
        if (groups.Length != worldInfoGroups)
        {
            float y = ListY;
            LayOutWorldInfo(groups.Length);
            ListY = y;
        }
        var luang = GameApp.Instance.LuangManager;
        SetButton(1, Luang.Format("Toolbar.SaveName", manager.WorldInfo.DisplayName), ActiveEvent.None, ActiveEvent.None);
        SetButton(2, luang.Format("World.Sun", Chloroplast.sun), ActiveEvent.None, ActiveEvent.None);
        SetButton(3, SeedText(manager.WorldInfo), ActiveEvent.None, ActiveEvent.None);
        openEnvironment ??= () => OpenView(ViewKey.EnvironmentView, Array.Empty<object>());
        SetButton(groups.Length + InfoRowsBeforeGroups + 2, EnvironmentRowText(manager.Environment), openEnvironment, null);
        for (int i = 0; i < groups.Length; i++)
        {
            SetButton(InfoRowsBeforeGroups + i, luang[groups[i]], ActiveEvent.None, ActiveEvent.None);
        }
    }

    private void StopWorldInfo()
    {
        if (worldInfoSubscribed)
        {
            GameApp.Instance.MessageManager.RemoveEvent(MsgEvent.SecondTime, OnWorldInfoSecond);
            worldInfoSubscribed = false;
        }
        worldInfoGroups = -1;
    }

    /// <summary>Whether the world-information list is refreshed every world second.</summary>
    public bool WorldInfoRefreshing => worldInfoSubscribed;
}
