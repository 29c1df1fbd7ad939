using System.Globalization;
using Cellarium.App;
using Cellarium.Behaviour;
using Cellarium.Biology;
using Cellarium.World;
using Cellarium.WorldScene;
using Engine;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;
using CellSkills;
using OrvikMethod;

namespace Cellarium.UI;

/// <summary>
/// The toolbar beside a sandbox world: the player's tools on the world (place one cell or many, add, spray and clear
/// food, kill cells), a scrolling list whose rows follow the tool state (start menu, species list, world
/// information), the mini-map, and the followed cell, whose state the floating <see cref="CellInfoItem"/> shows.
/// Everything the rows do goes through <see cref="UpdateState"/>; presses and drags on the world arrive on the bus
/// and act by the current state.
/// </summary>
public class CellView : BaseView
{
    public enum ActiveState
    {
        AddCell = 0,
        AddFood = 1,
        KillCell = 2,
        ClearFood = 3,
        DisplayDNAArray = 4,
        DisplayWorldInfo = 5,
        AddCells = 6,
        None = 7,
    }

    public enum ActiveEvent
    {
        None = 0,
        ClickAddCell = 1,
        ClickAddFood = 2,
        ClickKillCell = 3,
        ClickClearFood = 4,
        ClickSelectCell = 5,
        ClickDisplayWorldInfo = 6,
        ClickAddCells = 7,
        ClickBack = 8,
        ClickHistoryDNA = 9,
        ClickCreateDNA = 10,
        UpdateDNAArray = 11,
        ClickCellEntry = 12,
    }

    /// <summary>Row height without the gap above it, in pixels; the list's pitch is this plus <see cref="RowGap"/>.</summary>
    public const int RowHeight = 44;
    public const int RowGap = 10;
    public const int ToolbarWidth = 240;
    public const int ListHeight = 330;
    public const int MapSize = 160;
    public const int FoodEnergy = 20;

    /// <summary>Shown on the species rows: what a long press does is not something a player guesses.</summary>
    public const string SpeciesRowTooltip = "点击：选中后在培养皿上点一下放下一个细胞\n长按：连续放置，点击和拖动都会放下细胞";
    public const string FirstCellHint = "培养皿还是空的：点「添加细胞」，选一个物种，再点培养皿放下第一个细胞";

    public CellInfoItem cellInfoContext = null!;
    public UIText title = new();
    public Color selectImage = new(0.30f, 0.36f, 0.44f, 1f);
    public Color activeImage = new(0.86f, 0.89f, 0.92f, 1f);
    public Color onlyInfoImage = new(0.16f, 0.19f, 0.24f, 1f);
    private CellContext? pointCell;
    public GameObjectPool pool = null!;
    public SceneObject buttonsParent = null!;
    public string[] DNAs = Array.Empty<string>();
    public Image? mapImage;
    public ActiveState activeState = ActiveState.None;
    public string? selectDNA;
    public float buttonHeight;
    public MyButton? lastButton;

    /// <summary>Text colours of highlighted rows: one placement, continuous placement.</summary>
    public static readonly Color SelectGreen = new(0.30f, 0.95f, 0.45f, 1f);
    public static readonly Color SelectBlue = new(0.35f, 0.65f, 1f, 1f);

    /// <summary>The hint for a newcomer, shown while the dish holds no cell.</summary>
    public SceneObject hint = null!;

    /// <summary>The placement panel beside the toolbar.</summary>
    public CreateCellView createCellView = null!;

    private ScrollViewer? scroll;
    private bool worldListening;
    private float listY;
    private Action? worldInfoRefresh;
    private bool worldInfoSubscribed;
    private int worldInfoGroups = -1;
    private readonly List<Collider2D> foodHits = new();

    /// <summary>The row template: a button face with its lock icon as first child.</summary>
    public SceneObject rowTemplate = null!;

    public CellContext? PointCell
    {
        get => pointCell;
        set
        {
            if (pointCell != null)
            {
                pointCell.CellTestInfo = null;
            }
            pointCell = value;
            if (pointCell != null)
            {
                pointCell.CellTestInfo = new CellTestInfo();
            }
        }
    }

    public ActiveState ActiveButton => activeState;

    /// <summary>
    /// How far the list is scrolled down, in pixels (0 is the top). The species list's re-selection moves it by whole
    /// rows so that the selected row stays where it was on screen.
    /// </summary>
    public float ListY
    {
        get => scroll != null ? scroll.ScrollPosition.Y : listY;
        set
        {
            listY = MathF.Max(0f, value);
            if (scroll != null)
            {
                scroll.ScrollPosition = new Microsoft.Xna.Framework.Point(0, (int)MathF.Round(listY));
            }
        }
    }

    /// <summary>The rows in use, in list order.</summary>
    public IEnumerable<MyButton> Rows()
    {
        foreach (var child in buttonsParent.Children)
        {
            if (child.activeSelf && child.GetComponent<MyButton>() is { } row)
            {
                yield return row;
            }
        }
    }

    public static CellView Create()
    {
        var obj = new SceneObject(nameof(CellView));
        obj.SetActive(false);
        // No background: presses outside the toolbar's own panels reach the world.
        obj.AddComponent(new UIElement(new Panel()));
        return obj.AddComponent<CellView>();
    }

    public override void Init()
    {
        base.Init();
        AddEvent(MsgEvent.DNAArrayUpData, OnDNAArray);
        BuildLayout();
        pool = new GameObjectPool(rowTemplate, buttonsParent, PrepareRow);
        buttonHeight = RowHeight + RowGap;
    }

    private void OnDNAArray(object? arg)
    {
        DNAs = arg as string[] ?? Array.Empty<string>();
        UpdateState(ActiveEvent.UpdateDNAArray, null, null);
    }

    public override void ViewOpen(object[] args)
    {
        base.ViewOpen(args);
        worldListening = true;
        AddEvent(MsgEvent.OnClockCellWorld, ClickScreenEvent);
        AddEvent(MsgEvent.DropCellWorld, DropScreenEvent);
        cellInfoContext.gameObject.SetActive(false);
        StartMenuState();
        AddEvent(MsgEvent.OnClockCellWorld, SetPointCell);
        if (mapImage != null)
        {
            mapImage.Renderable = new TextureImage(GameApp.Instance.CellManager.MapImage);
        }
        createCellView.Open();
        UpdateHint();
    }

    public override void ViewClose()
    {
        base.ViewClose();
        createCellView.Close();
        PointCell = null;
        StopWorldInfo();
        if (!worldListening)
        {
            // Leaving a world that was not a sandbox closes a toolbar that never opened.
            return;
        }
        worldListening = false;
        var bus = GameApp.Instance.MessageManager;
        bus.RemoveEvent(MsgEvent.OnClockCellWorld, ClickScreenEvent);
        bus.RemoveEvent(MsgEvent.DropCellWorld, DropScreenEvent);
        bus.RemoveEvent(MsgEvent.OnClockCellWorld, SetPointCell);
    }

    // ---- rows ----

    /// <summary>The pool's hand-out step: a row starts bare, with no handlers, no lock and the active look.</summary>
    public SceneObject PrepareRow(SceneObject row)
    {
        row.name = string.Format(CultureInfo.InvariantCulture, "button-{0}", row.GetSiblingIndex());
        var button = row.GetComponent<MyButton>()!;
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

    public MyButton AddButton(string text, ActiveEvent clickEvent, ActiveEvent pressEvent)
    {
        var row = pool.Get<MyButton>();
        row.text!.text = text;
        row.text.color = Color.white;
        if (clickEvent != ActiveEvent.None)
        {
            row.onClick.AddListener(() => UpdateState(clickEvent, row, null));
            row.useEvent = true;
        }
        if (pressEvent != ActiveEvent.None)
        {
            row.onPress.AddListener(() => UpdateState(pressEvent, row, null));
            row.useEvent = true;
        }
        ApplyLook(row);
        return row;
    }

    public MyButton SetButton(int index, string text, Action? clickEvent, Action? pressEvent)
    {
        var row = RowAt(index);
        row.text!.text = text;
        if (clickEvent != null)
        {
            row.onClick.AddListener(clickEvent);
            row.useEvent = true;
        }
        if (pressEvent != null)
        {
            row.onPress.AddListener(pressEvent);
            row.useEvent = true;
        }
        ApplyLook(row);
        return row;
    }

    public MyButton SetButton(int index, string text, ActiveEvent clickEvent, ActiveEvent pressEvent)
    {
        var row = RowAt(index);
        row.text!.text = text;
        if (clickEvent != ActiveEvent.None)
        {
            row.onClick.AddListener(() => UpdateState(clickEvent, row, null));
            row.useEvent = true;
        }
        if (pressEvent != ActiveEvent.None)
        {
            row.onPress.AddListener(() => UpdateState(pressEvent, row, null));
            row.useEvent = true;
        }
        ApplyLook(row);
        return row;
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
        title.text = string.Empty;
        AddButton("添加细胞", ActiveEvent.ClickSelectCell, ActiveEvent.None);
        AddButton("添加食物", ActiveEvent.ClickAddFood, ActiveEvent.None);
        AddButton("清除食物", ActiveEvent.ClickClearFood, ActiveEvent.None);
        AddButton("杀死细胞", ActiveEvent.ClickKillCell, ActiveEvent.None);
        AddButton("世界信息", ActiveEvent.ClickDisplayWorldInfo, ActiveEvent.None);
        ListY = 0f;
    }

    public void SelectCellState()
    {
        title.text = "添加细胞";
        pool.CloseAll();
        AddButton("返回", ActiveEvent.ClickBack, ActiveEvent.None);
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
            if (row.face != null)
            {
                row.face.Tooltip = SpeciesRowTooltip;
            }
        }
        AddButton("创建新基因", ActiveEvent.ClickCreateDNA, ActiveEvent.None);
    }

    public void DisplayWorldInfoState()
    {
        title.text = "世界信息";
        StopWorldInfo();
        LayOutWorldInfo(GameApp.Instance.CellManager.GetCellCount().Length);
        worldInfoRefresh ??= RefreshWorldInfo;
        RefreshWorldInfo();
        AddEvent(MsgEvent.SecondTime, OnWorldInfoSecond);
        worldInfoSubscribed = true;
    }

    /// <summary>
    /// The world-information rows for <paramref name="groups"/> species groups: "返回", name, sun, one row per group,
    /// and "基因族谱" last.
    /// </summary>
    private void LayOutWorldInfo(int groups)
    {
        pool.CloseAll();
        for (int i = 0; i < groups + 3; i++)
        {
            pool.Get();
        }
        SetButton(0, "返回", () =>
        {
            StopWorldInfo();
            UpdateState(ActiveEvent.ClickBack, null, null);
        }, null);
        AddButton("基因族谱", ActiveEvent.ClickHistoryDNA, ActiveEvent.None);
        worldInfoGroups = groups;
    }

    private void OnWorldInfoSecond(object? arg) => RefreshWorldInfo();

    /// <summary>
    /// Writes the information rows. Species groups may come and go while the list is shown: the rows are laid out
    /// again whenever their number changes, so each live group is listed once and "基因族谱" stays last.
    /// </summary>
    public void RefreshWorldInfo()
    {
        var manager = GameApp.Instance.CellManager;
        DNAGroupInfo[] groups = manager.GetCellCount();
        if (groups.Length != worldInfoGroups)
        {
            float y = ListY;
            LayOutWorldInfo(groups.Length);
            ListY = y;
        }
        var luang = GameApp.Instance.LuangManager;
        SetButton(1, "存档名称 " + manager.WorldInfo.name, ActiveEvent.None, ActiveEvent.None);
        SetButton(2, luang.GetText("World.Sun") + Chloroplast.sun.ToString(CultureInfo.InvariantCulture), ActiveEvent.None, ActiveEvent.None);
        for (int i = 0; i < groups.Length; i++)
        {
            SetButton(3 + i, luang[groups[i]], ActiveEvent.None, ActiveEvent.None);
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

    // ---- the state machine ----

    public void UpdateState(ActiveEvent activeEvent, MyButton? button, string? addCell)
    {
        MyButton? old = lastButton;
        if (lastButton != null && lastButton.gameObject.activeSelf)
        {
            lastButton.text!.color = Color.black;
            lastButton.image.sprite = activeImage;
        }
        MyButton? remembered = button;
        switch (activeEvent)
        {
            case ActiveEvent.ClickAddCell:
                if (addCell == selectDNA)
                {
                    selectDNA = null;
                    activeState = ActiveState.DisplayDNAArray;
                }
                else
                {
                    Highlight(button, SelectGreen, selectImage);
                    selectDNA = addCell;
                    OpenView(ViewKey.DNAView, new object[] { addCell! });
                    activeState = ActiveState.AddCell;
                }
                break;
            case ActiveEvent.ClickAddFood:
                activeState = Toggle(ActiveState.AddFood, button);
                break;
            case ActiveEvent.ClickKillCell:
                activeState = Toggle(ActiveState.KillCell, button);
                break;
            case ActiveEvent.ClickClearFood:
                activeState = Toggle(ActiveState.ClearFood, button);
                break;
            case ActiveEvent.ClickSelectCell:
                selectDNA = null;
                SelectCellState();
                activeState = ActiveState.DisplayDNAArray;
                break;
            case ActiveEvent.ClickDisplayWorldInfo:
                DisplayWorldInfoState();
                activeState = ActiveState.DisplayWorldInfo;
                break;
            case ActiveEvent.ClickAddCells:
                selectDNA = addCell;
                OpenView(ViewKey.DNAView, new object[] { addCell! });
                OpenView(ViewKey.LogView, new object[] { "连续添加细胞模式" });
                Highlight(button, SelectBlue, selectImage);
                activeState = ActiveState.AddCells;
                break;
            case ActiveEvent.ClickBack:
                if (activeState is ActiveState.AddCell or ActiveState.DisplayDNAArray or ActiveState.DisplayWorldInfo or ActiveState.AddCells)
                {
                    StopWorldInfo();
                    StartMenuState();
                    activeState = ActiveState.None;
                }
                break;
            case ActiveEvent.ClickHistoryDNA:
                PostMsg(MsgEvent.DisplayHistoryDNA, null);
                break;
            case ActiveEvent.ClickCreateDNA:
                selectDNA = null;
                if (activeState is ActiveState.AddCell or ActiveState.AddCells)
                {
                    activeState = ActiveState.DisplayDNAArray;
                }
                OpenView(ViewKey.CreateDNAView, Array.Empty<object>());
                break;
            case ActiveEvent.UpdateDNAArray:
                remembered = SpeciesListChanged(old);
                break;
        }
        Log.Info(string.Format("[View] 事件 {0}, 状态 {1}, 旧按钮 {2}, 新按钮 {3})", activeEvent, activeState, old?.gameObject.name, remembered?.gameObject.name));
        lastButton = remembered;
    }

    private ActiveState Toggle(ActiveState tool, MyButton? button)
    {
        if (activeState == tool)
        {
            return ActiveState.None;
        }
        Highlight(button, SelectGreen, selectImage);
        return tool;
    }

    /// <summary>The species list changed: keep it current, and the selected species' row where it was on screen.</summary>
    private MyButton? SpeciesListChanged(MyButton? remembered)
    {
        switch (activeState)
        {
            case ActiveState.AddCell or ActiveState.AddCells:
                return Reselect(remembered);
            case ActiveState.DisplayDNAArray:
                RebuildSpeciesList(0f);
                return remembered;
            default:
                return remembered;
        }
    }

    private void RebuildSpeciesList(float shift)
    {
        float y = ListY;
        SelectCellState();
        ListY = y + shift;
    }

    /// <summary>
    /// Finds the selected species in the new list, searching outward from its old place (right first), and
    /// highlights its row there, moving the list by as many rows as the species moved.
    /// </summary>
    private MyButton? Reselect(MyButton? remembered)
    {
        int s = remembered != null && remembered.gameObject.Parent == buttonsParent ? remembered.transform.GetSiblingIndex() : 0;
        int found = -1;
        for (int b = 1; ; b++)
        {
            int j = s - 2 + b;
            int i = s - 1 - b;
            if (j >= DNAs.Length)
            {
                break;
            }
            if (j >= 0 && DNAs[j] == selectDNA)
            {
                found = j;
                Log.Info(string.Format(CultureInfo.InvariantCulture, "[Info] FindSelectDNA right {0}", b - 1));
                break;
            }
            if (i >= 0 && DNAs[i] == selectDNA)
            {
                found = i;
                Log.Info(string.Format(CultureInfo.InvariantCulture, "[Info] FindSelectDNA left {0}", b));
                break;
            }
        }
        if (found < 0)
        {
            Log.Info("[Info] NotFindSelectDNA left " + selectDNA);
            activeState = ActiveState.DisplayDNAArray;
            selectDNA = null;
            RebuildSpeciesList(0f);
            return null;
        }
        RebuildSpeciesList(buttonHeight * (found + 1 - s));
        var row = buttonsParent.GetChild(found + 1).GetComponent<MyButton>()!;
        Highlight(row, activeState == ActiveState.AddCells ? SelectBlue : SelectGreen, selectImage);
        return row;
    }

    // ---- the world ----

    public void ClickScreenEvent(object? arg)
    {
        switch (activeState)
        {
            case ActiveState.AddCell:
                AddCell(arg);
                UpdateState(ActiveEvent.ClickSelectCell, null, null);
                break;
            case ActiveState.AddFood:
                AddFood(arg);
                break;
            case ActiveState.KillCell:
                KillCell(arg);
                break;
            case ActiveState.ClearFood:
                ClearFood(arg);
                break;
            case ActiveState.AddCells:
                AddCell(arg);
                break;
        }
    }

    public void DropScreenEvent(object? arg)
    {
        switch (activeState)
        {
            case ActiveState.AddFood:
                AddFoods(arg);
                break;
            case ActiveState.KillCell:
                KillCell(arg);
                break;
            case ActiveState.ClearFood:
                ClearFood(arg);
                break;
            case ActiveState.AddCells:
                AddCell(arg);
                break;
        }
    }

    public void AddCell(object? arg)
    {
        if (arg is not GameScene.InputScreenData data || selectDNA == null)
        {
            return;
        }
        if (GameApp.Instance.CellManager.GetCellDNA(selectDNA) == null)
        {
            // The species is gone (retired or replaced) before the list caught up: nothing to place.
            selectDNA = null;
            return;
        }
        PostMsg(MsgEvent.AddCell, new CellManager.AddCellData(data.worldPos, selectDNA));
    }

    public void AddFood(object? arg)
    {
        if (arg is GameScene.InputScreenData data)
        {
            PostMsg(MsgEvent.AddFood, new FoodData { id = -1, energy = FoodEnergy, postion = data.worldPos });
        }
    }

    public void AddFoods(object? arg)
    {
        if (arg is not GameScene.InputScreenData data)
        {
            return;
        }
        for (int i = 0; i < 5; i++)
        {
            float x = EngineRandom.Range(-1f, 1f);
            float y = EngineRandom.Range(-1f, 1f);
            PostMsg(MsgEvent.AddFood, new FoodData { id = -1, energy = FoodEnergy, postion = data.worldPos + new Vector2(x, y) });
        }
    }

    public void KillCell(object? arg)
    {
        if (arg is GameScene.InputScreenData data && CellKeyAt(data.worldPos) is { } key)
        {
            GameApp.Instance.CellManager.KillCell(key);
        }
    }

    public void ClearFood(object? arg)
    {
        if (arg is not GameScene.InputScreenData data)
        {
            return;
        }
        Physics2D.OverlapCircle(data.worldPos, 1f, foodHits, PhysicsLayers.GetMask(SceneLayers.Food));
        foreach (var hit in foodHits)
        {
            hit.gameObject.SetActive(false);
        }
        foodHits.Clear();
    }

    public void SetPointCell(object? arg)
    {
        PointCell = null;
        if (arg is not GameScene.InputScreenData data || CellKeyAt(data.worldPos) is not { } key)
        {
            return;
        }
        var manager = GameApp.Instance.CellManager;
        if (manager.GetCell(key) is not { } cell || manager.GetCellDNA(cell.config) == null)
        {
            // A pooled body whose name is left from a cell that is gone serves nobody.
            return;
        }
        PointCell = manager.GetCellContext(key);
        OpenView(ViewKey.DNAView, new object[] { cell.config });
    }

    /// <summary>
    /// The key of the cell whose body lies at the point. Food and shots can lie on a cell, so every collider there is
    /// looked at, not only the first.
    /// </summary>
    private static string? CellKeyAt(Vector2 point)
    {
        foreach (var collider in Physics2D.OverlapPointAll(point))
        {
            if (collider.gameObject.tag == SceneTemplates.CellTag && collider.gameObject.activeInHierarchy)
            {
                return collider.gameObject.name;
            }
        }
        return null;
    }

    protected override void Update()
    {
        UpdateHint();
        if (pointCell == null)
        {
            cellInfoContext.gameObject.SetActive(false);
            return;
        }
        if (pointCell.Survive)
        {
            cellInfoContext.gameObject.SetActive(true);
            cellInfoContext.DisplayCellInfo(pointCell);
        }
        else
        {
            cellInfoContext.gameObject.SetActive(false);
            PointCell = null;
        }
    }

    private void UpdateHint()
    {
        var manager = GameApp.Instance.CellManager;
        bool empty = manager.Cells.Count == 0 && manager.QueuedCells.Count == 0;
        if (hint.activeSelf != empty)
        {
            hint.SetActive(empty);
        }
    }

    public void OnClickTopButton() => ListY = 0f;

    public void OnClickBottomButton()
    {
        if (scroll != null)
        {
            ListY = scroll.ScrollMaximum.Y;
            return;
        }
        ListY = System.Math.Max(0f, Rows().Count() * buttonHeight - ListHeight);
    }

    // ---- layout ----

    private void BuildLayout()
    {
        var column = new SceneObject("Toolbar", gameObject);
        var columnPanel = new VerticalStackPanel
        {
            Width = ToolbarWidth,
            HorizontalAlignment = HorizontalAlignment.Left,
            VerticalAlignment = VerticalAlignment.Top,
            Margin = new Thickness(12, 12, 0, 0),
        };
        column.AddComponent(new UIElement(columnPanel));

        var listObject = new SceneObject("List", column);
        buttonsParent = new SceneObject("Buttons", listObject);
        rowTemplate = SceneObject.CreateTemplate("Row", BuildRow);
        hint = new SceneObject("Hint", gameObject);
        cellInfoContext = CellInfoItem.Create(gameObject);
        createCellView = CreateCellView.Create(gameObject);

        if (!ViewStyle.HasUI)
        {
            listObject.AddComponent(new UIElement(new Panel()));
            buttonsParent.AddComponent(new UIElement(new VerticalStackPanel()));
            hint.AddComponent(new UIElement(new Panel()));
            return;
        }

        ViewStyle.Frame(columnPanel, padding: 10);
        var heading = ViewStyle.Label(string.Empty, ViewStyle.HeadingSize, ViewStyle.Accent);
        heading.HorizontalAlignment = HorizontalAlignment.Center;
        title = new UIText(heading, ViewStyle.HeadingSize);
        columnPanel.Widgets.Add(heading);
        columnPanel.Widgets.Add(ScrollButton("▲", OnClickTopButton));

        scroll = new ScrollViewer { Height = ListHeight, ShowHorizontalScrollBar = false };
        listObject.AddComponent(new UIElement(scroll));
        buttonsParent.AddComponent(new UIElement(new VerticalStackPanel()));
        // The list and the buttons after it are mirrored children: the bottom button and the map follow the list.
        var bottom = new SceneObject("Bottom", column);
        var bottomPanel = new VerticalStackPanel { Spacing = 8, Margin = new Thickness(0, 6, 0, 0) };
        bottom.AddComponent(new UIElement(bottomPanel));
        bottomPanel.Widgets.Add(ScrollButton("▼", OnClickBottomButton));
        mapImage = new Image { Width = MapSize, Height = MapSize, HorizontalAlignment = HorizontalAlignment.Center };
        bottomPanel.Widgets.Add(mapImage);

        var hintPanel = new Panel
        {
            Width = 300,
            Left = ToolbarWidth + 24,
            Top = 12,
            HorizontalAlignment = HorizontalAlignment.Left,
            VerticalAlignment = VerticalAlignment.Top,
        };
        ViewStyle.Frame(hintPanel, ViewStyle.ToastColor, padding: 12);
        hintPanel.Widgets.Add(ViewStyle.Label(FirstCellHint, ViewStyle.SmallSize, ViewStyle.TextColor, wrap: true));
        hint.AddComponent(new UIElement(hintPanel));
    }

    private static Button ScrollButton(string text, Action onClick)
    {
        var button = ViewStyle.Button(text, onClick, width: ToolbarWidth - 20, size: ViewStyle.SmallSize);
        button.Height = 30;
        button.HorizontalAlignment = HorizontalAlignment.Center;
        return button;
    }

    /// <summary>
    /// One row: a button face with the row's text, and a lock icon (first child) at its right end that shows a
    /// locked species and lets presses through to the face.
    /// </summary>
    private static SceneObject BuildRow()
    {
        var obj = new SceneObject("Row");
        var button = obj.AddComponent<MyButton>();
        var lockIcon = new SceneObject("Lock", obj);
        if (!ViewStyle.HasUI)
        {
            button.text = new UIText();
            obj.AddComponent(new UIElement(new Panel()));
            lockIcon.AddComponent(new UIElement(new Panel()));
            return obj;
        }
        // The row's height includes its gap: pooled rows stay in the stack hidden, so the stack has no spacing.
        var row = new Panel { Height = RowHeight + RowGap, Padding = new Thickness(0, RowGap, 0, 0) };
        var label = ViewStyle.Label(string.Empty, ViewStyle.SmallSize);
        label.HorizontalAlignment = HorizontalAlignment.Center;
        label.VerticalAlignment = VerticalAlignment.Center;
        var faceHost = new Panel { Height = RowHeight };
        faceHost.Widgets.Add(label);
        row.Widgets.Add(faceHost);
        button.Attach(faceHost, label);
        obj.AddComponent(new UIElement(row));
        var icon = new ClickThroughPanel
        {
            Width = 18,
            Height = 22,
            HorizontalAlignment = HorizontalAlignment.Right,
            VerticalAlignment = VerticalAlignment.Center,
            Margin = new Thickness(0, 0, 12, 0),
            Background = new TextureImage(Placeholders.LockIcon),
        };
        lockIcon.AddComponent(new UIElement(icon));
        return obj;
    }
}
