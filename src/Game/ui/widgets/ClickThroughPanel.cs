using Microsoft.Xna.Framework;
using Myra.Graphics2D.UI;

namespace Cellarium.UI;

/// <summary>
/// A panel that is drawn but never takes the pointer: presses land on whatever lies under it (the row under a lock
/// icon, the world under a cell's info bubble).
/// </summary>
public class ClickThroughPanel : Panel
{
    public override bool InputFallsThrough(Point localPos) => true;
}
