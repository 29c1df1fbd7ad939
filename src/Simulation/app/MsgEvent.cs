using Cellarium.World;

namespace Cellarium.App;

/// <summary>
/// The events of the bus that the simulation posts or hears, each a key with its payload type, so the compiler checks
/// what is posted and a search for a key lists all its posters and listeners; the window's, the scene's and the views'
/// own events, whose payloads are theirs, are <c>SceneEvent</c> in the game. The names also name the events in log
/// lines ("[Event] SAVEFILE ..."), which players' reports and older logs are searched by, so they stay as they are.
/// Where listeners run in an order that matters, or several share one input, the key says so.
/// </summary>
public static class MsgEvent
{
    /// <summary>Place a cell of a species at a world point (the toolbar, the placement panel); the world manager queues it.</summary>
    public static readonly EventKey<CellManager.AddCellData> AddCell = new("ADD_CELL");

    /// <summary>A cell (its key) entered the world without a body; the cell pool gives it one.</summary>
    public static readonly EventKey<string> AddCellObject = new("ADD_CELLOBJECT");

    /// <summary>A food particle (its id) was eaten whole; the food pool takes it back.</summary>
    public static readonly EventKey<int> RemoveFood = new("REMOVE_FOOD");

    /// <summary>A food request: id −1 makes new food, another id sets that particle's energy.</summary>
    public static readonly EventKey<FoodData> AddFood = new("ADDFOOD");

    /// <summary>
    /// Write the world into this folder. Listeners run in the order they registered, each writing its files: the
    /// world manager (at start-up, before any view), then the food pool and the projectile pool (when the world view
    /// is set up).
    /// </summary>
    public static readonly EventKey<string> SaveFile = new("SAVEFILE");

    /// <summary>Sound on or off.</summary>
    public static readonly EventKey<bool> ActivateAudio = new("ACTIVATE_AUDIO");

    /// <summary>Posted as a one-shot event once a frame while world time runs: work from a background task reaches the main thread here.</summary>
    public static readonly EventKey MainThreadEvent = new("MAIN_THREAD_EVENT");

    /// <summary>
    /// World time starts (payload: which switch, see <see cref="TimeSwitch"/>). Also posted as a one-shot event with
    /// null when the world runs again, for the listeners waiting for that (the cell pool's frozen velocities).
    /// </summary>
    public static readonly EventKey<TimeSwitch?> StartTime = new("START_TIME");

    /// <summary>World time stops (payload: which switch, see <see cref="TimeSwitch"/>).</summary>
    public static readonly EventKey<TimeSwitch?> StopTime = new("STOP_TIME");

    /// <summary>
    /// One world second. The world manager's second tick runs first (it registers at start-up, before any view); the
    /// scene's and the views' listeners follow in the order they registered.
    /// </summary>
    public static readonly EventKey SecondTime = new("SECOND_TIME");

    /// <summary>One world tick: the world manager's frame tick.</summary>
    public static readonly EventKey UpdateTime = new("UPDATA_TIME");

    /// <summary>A zoom request (payload: the amount, positive zooms out); the game menu zooms the camera.</summary>
    public static readonly EventKey<float> ScaleCellWorld = new("SCALE_CELLWORLD");

    /// <summary>The world's speed or its running changed (payload: the speed).</summary>
    public static readonly EventKey<int> WorldSpeedChanged = new("WORLD_SPEED_CHANGED");

    /// <summary>The player's pause or resume of world time (the top bar's button, Space).</summary>
    public static readonly EventKey ToggleWorldPause = new("TOGGLE_WORLD_PAUSE");

    /// <summary>One world second while the player has paused (the top bar's button, the period key).</summary>
    public static readonly EventKey StepWorld = new("STEP_WORLD");

    /// <summary>Sets the world speed (payload: 1, 2, 4, 8, or 0 for as fast as it goes).</summary>
    public static readonly EventKey<int> SetWorldSpeed = new("SET_WORLD_SPEED");

    /// <summary>A world was opened for play.</summary>
    public static readonly EventKey<WorldInfo> WorldOpened = new("WORLD_OPENED");

    /// <summary>A skill's or a rule's values changed in the species editor's parts; the editor works out the complexity again.</summary>
    public static readonly EventKey ChangedComplexity = new("CHANGED_COMPLEXITY");

    /// <summary>The species registry changed (payload: every species key).</summary>
    public static readonly EventKey<string[]> DNAArrayUpData = new("DNA_ARRAY_UPDATA");

    /// <summary>Show the lineage tree (the toolbar's and the species pane's buttons); the species pane opens it.</summary>
    public static readonly EventKey DisplayHistoryDNA = new("DISPLAY_HISTORY_DNA");

    /// <summary>The interface's language changed (payload: its code); views rebuild the texts they put together.</summary>
    public static readonly EventKey<string> LuangChanged = new("LUANG_CHANGED");
}
