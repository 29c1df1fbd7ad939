using Cellarium.WorldScene;

namespace Cellarium.App;

/// <summary>
/// The events of the bus between the window, the scene and the views, whose payloads are the scene's and the scene
/// driver's own types; the simulation's are <see cref="MsgEvent"/>. Like those, each is a key with its payload type,
/// and its name names it in log lines and stays as it is, the leading space of <see cref="PlayAudioAtPoint"/>
/// included.
/// </summary>
public static class SceneEvent
{
    /// <summary>
    /// A press on the world (payload: the point). Owned by the world toolbar (<c>CellView.OnWorldClick</c>), which
    /// alone listens and hands the press to its current tool, to following the cell under it and to the placement
    /// panel when that is armed, in this order.
    /// </summary>
    public static readonly EventKey<GameScene.InputScreenData> OnClockCellWorld = new("ONCLOCK_CELLWORLD");

    /// <summary>
    /// The player moves the view (payload: the displacement). Owned by the game menu, which moves the camera; the
    /// toolbar listens only to stop following its cell, since the player took the camera back.
    /// </summary>
    public static readonly EventKey<GameScene.InputScreenData> DragCellWorld = new("DRAG_CELLWORLD");

    /// <summary>A drag on the world (payload: the pointer's point); the toolbar's tools paint with it.</summary>
    public static readonly EventKey<GameScene.InputScreenData> DropCellWorld = new("DROP_CELLWORLD");

    /// <summary>A cell's body shoots (<c>CellEntry.Shoot</c>); the projectile pool fires it.</summary>
    public static readonly EventKey<ProjectilePool.ProjectileData> AddProjectile = new("ADD_PROJECTILE");

    /// <summary>A sound at a world point: a cell's body born, dying or shooting, a shot that hits.</summary>
    public static readonly EventKey<AudioController.AudioPlayData> PlayAudioAtPoint = new(" PLAY_AUDIO_AT_POINT");
}
