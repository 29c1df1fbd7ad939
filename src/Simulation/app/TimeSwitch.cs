namespace Cellarium.App;

/// <summary>
/// Which of world time's two switches a start or stop turns (the payload of <see cref="MsgEvent.StartTime"/> and
/// <see cref="MsgEvent.StopTime"/>): null is the dialogs' switch, <see cref="GameScene.PlayerSwitch"/> the player's
/// own pause.
/// </summary>
public sealed class TimeSwitch
{
    internal TimeSwitch()
    {
    }
}
