using System.Globalization;
using Engine;

namespace Cellarium.World;

// The world's environment as it runs: read by the sun, the births and the food rain, changed from the environment
// panel; every change is kept in the census so the chart can mark it.
public partial class CellManager
{
    private WorldEnvironment environment = WorldEnvironment.Default;

    public WorldEnvironment Environment => environment;

    /// <summary>The multiplier on every species' chance of mutating.</summary>
    public float MutationRate => environment.MutationRate;

    /// <summary>Changes the environment from now on (values out of range are clamped); a change is recorded in the census.</summary>
    public void SetEnvironment(WorldEnvironment value)
    {
        value = value.Clamped(out _);
        if (value == environment)
        {
            return;
        }
        environment = value;
        worldInfo.Environment = value;
        census.RecordEnvironment(worldInfo.time, value);
    }

    /// <summary>
    /// The environment a world starts or opens with: a descriptor without one (a save from before it) runs at the
    /// defaults, and values the game never writes are clamped, with one line naming them.
    /// </summary>
    private void StartEnvironment()
    {
        // A descriptor without an environment reads as the defaults; from now on it is saved with one.
        environment = worldInfo.Environment.Clamped(out string fields);
        if (fields.Length > 0)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[IO] Info.xml: 环境数值超出范围，已修正（{0}）", fields));
        }
        worldInfo.Environment = environment;
    }
}
