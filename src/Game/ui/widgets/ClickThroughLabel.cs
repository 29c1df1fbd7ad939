using Microsoft.Xna.Framework;
using Myra.Graphics2D.UI;

namespace Cellarium.UI;

/// <summary>A label that is drawn but never takes the pointer (see <see cref="ClickThroughPanel"/>).</summary>
public class ClickThroughLabel : Label
{
    public override bool InputFallsThrough(Point localPos) => true;
}
