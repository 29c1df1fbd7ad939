using Cellarium.App;
using Cellarium.Behaviour;
using Cellarium.Biology;
using Cellarium.World;
using Engine;
using Myra.Graphics2D.UI;
using OrvikMethod;

namespace Cellarium.UI;

/// <summary>
/// The toolbar beside a sandbox world: the player's tools on the world (place one cell or many, add, spray and clear
/// food, kill cells), a scrolling list whose rows follow the tool state (start menu, species list, world
/// information), the mini-map, and the followed cell, whose state the floating <see cref="CellInfoItem"/> shows.
/// Everything the rows do goes through <see cref="UpdateState"/>; presses and drags on the world arrive on the bus
/// and act by the current state. The rows and menus, the state machine, the world actions and the layout live in the
/// CellView.*.cs files beside this one.
/// </summary>
public partial class CellView : BaseView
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
        ImportList = 8,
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
        ClickImportList = 13,
        ClickImportFile = 14,
    }

    /// <summary>Row height without the gap above it, in pixels; the list's pitch is this plus <see cref="RowGap"/>.</summary>
    public const int RowHeight = 44;
    public const int RowGap = 10;
    public const int ToolbarWidth = 240;
    public const int ListHeight = 384;
    public const int MapSize = 130;
    public const int FoodEnergy = 20;

    /// <summary>Shown on the species rows: what a long press does is not something a player guesses.</summary>
    public static string SpeciesRowTooltip => Luang.Text("Toolbar.SpeciesRowTooltip");

    public static string FirstCellHint => Luang.Text("Toolbar.FirstCellHint");

    public CellInfoItem cellInfoContext = null!;
    public UIText title = new();

    // The language keys of the rows that show one, their tooltips and the title, for a switch of language.
    private readonly Dictionary<MyButton, string> rowKeys = new();
    private readonly Dictionary<MyButton, Func<string>> rowTips = new();
    private string titleKey = string.Empty;
    public Color selectImage = new(0.30f, 0.36f, 0.44f, 1f);
    public Color activeImage = new(0.86f, 0.89f, 0.92f, 1f);
    public Color onlyInfoImage = new(0.16f, 0.19f, 0.24f, 1f);
    private CellContext? pointCell;
    public GameObjectPool pool = null!;
    public SceneObject buttonsParent = null!;
    public string[] DNAs = Array.Empty<string>();
    public Image? mapImage;

    /// <summary>The mini-map with the camera's view on it; a press on it moves the camera.</summary>
    public MiniMapPanel? miniMap;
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

    /// <summary>Where the world information reads its species groups (the world manager's counts).</summary>
    public Func<DNAGroupInfo[]>? groupSource;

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
            if (pointCell == null)
            {
                // No cell, nothing to follow.
                FollowCamera = false;
            }
            if (pointCell != null)
            {
                pointCell.CellTestInfo = new CellTestInfo();
            }
        }
    }

    public ActiveState ActiveButton => activeState;

    /// <summary>Whether the camera tracks the followed cell (F, or the bubble's button); panning by hand stops it.</summary>
    public bool FollowCamera { get; private set; }

    /// <summary>Starts or stops the camera tracking the followed cell; without a followed cell it stays off.</summary>
    public void SetFollowCamera(bool on)
    {
        FollowCamera = on && pointCell != null;
        cellInfoContext.ShowFollow(FollowCamera);
    }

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
        AddEvent(MsgEvent.LuangChanged, OnLuangChanged);
        BuildLayout();
        pool = new GameObjectPool(rowTemplate, buttonsParent, PrepareRow);
        buttonHeight = RowHeight + RowGap;
    }

    private void OnDNAArray(string[] keys)
    {
        DNAs = keys ?? Array.Empty<string>();
        UpdateState(ActiveEvent.UpdateDNAArray, null, null);
    }

    public override void ViewOpen(object[] args)
    {
        base.ViewOpen(args);
        worldListening = true;
        AddEvent(SceneEvent.OnClockCellWorld, OnWorldClick);
        AddEvent(SceneEvent.DropCellWorld, DropScreenEvent);
        cellInfoContext.gameObject.SetActive(false);
        StartMenuState();
        AddEvent(SceneEvent.DragCellWorld, StopFollowing);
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
        bus.RemoveEvent(SceneEvent.OnClockCellWorld, OnWorldClick);
        bus.RemoveEvent(SceneEvent.DropCellWorld, DropScreenEvent);
        bus.RemoveEvent(SceneEvent.DragCellWorld, StopFollowing);
    }
}
