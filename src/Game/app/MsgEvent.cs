namespace Cellarium.App;

/// <summary>
/// The names of every event on the bus. Posters and listeners both use these constants, so a string only has to
/// differ from the others; it also names the event in log lines ("[Event] SAVEFILE ..."), which players' reports
/// and older logs are searched by, so the strings stay as they are, the leading space of
/// <see cref="PlayAudioAtPoint"/> included.
/// </summary>
public static class MsgEvent
{
    public const string AddCell = "ADD_CELL";
    public const string AddCellObject = "ADD_CELLOBJECT";
    public const string RemoveCellObject = "REMOVE_CELLOBJECT";
    public const string UpdataCellObject = "UPDATA_CELLOBJECT";
    public const string RemoveFood = "REMOVE_FOOD";
    public const string AddFood = "ADDFOOD";
    public const string AddFoodFromWorld = "ADDFOOD_FROMWORLD";
    public const string AddProjectile = "ADD_PROJECTILE";
    public const string SaveFile = "SAVEFILE";
    public const string SetCellSkillList = "SET_CELLSKILL_LIST";
    public const string AddHelpText = "ADD_HELP_TEXT";
    public const string PlayAudioAtPoint = " PLAY_AUDIO_AT_POINT";
    public const string ActivateAudio = "ACTIVATE_AUDIO";
    public const string MainThreadEvent = "MAIN_THREAD_EVENT";
    public const string StartTime = "START_TIME";
    public const string SecondTime = "SECOND_TIME";
    public const string UpdateTime = "UPDATA_TIME";
    public const string OnClockCellWorld = "ONCLOCK_CELLWORLD";
    public const string DragCellWorld = "DRAG_CELLWORLD";
    public const string DropCellWorld = "DROP_CELLWORLD";
    public const string ScaleCellWorld = "SCALE_CELLWORLD";
    public const string StopTime = "STOP_TIME";

    /// <summary>The world's speed or its running changed (argument: the speed).</summary>
    public const string WorldSpeedChanged = "WORLD_SPEED_CHANGED";

    /// <summary>The player's pause or resume of world time (the top bar's button, Space).</summary>
    public const string ToggleWorldPause = "TOGGLE_WORLD_PAUSE";

    /// <summary>One world second while the player has paused (the top bar's button, the period key).</summary>
    public const string StepWorld = "STEP_WORLD";

    /// <summary>Sets the world speed (argument: an int, 1, 2, 4, 8, or 0 for as fast as it goes).</summary>
    public const string SetWorldSpeed = "SET_WORLD_SPEED";

    /// <summary>A world was opened for play (argument: its <c>WorldInfo</c>).</summary>
    public const string WorldOpened = "WORLD_OPENED";
    public const string ChangedComplexity = "CHANGED_COMPLEXITY";
    public const string DNAArrayUpData = "DNA_ARRAY_UPDATA";
    public const string SetUISize = "SET_UI_SIZE";
    public const string DisplayHistoryDNA = "DISPLAY_HISTORY_DNA";

    /// <summary>The interface's language changed (argument: its code); views rebuild the texts they put together.</summary>
    public const string LuangChanged = "LUANG_CHANGED";
}
