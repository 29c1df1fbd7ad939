using System.Globalization;
using System.Text;
using System.Xml.Serialization;
using Cellarium.App;
using Engine;

namespace Cellarium.World;

/// <summary>
/// Describes one world: name, size, mode, options, elapsed world time, last save moment, saved camera and
/// where it is saved. A value record: copies are independent.
/// </summary>
public struct WorldInfo
{
    /// <summary>The game mode of a world; worlds created here are sandboxes.</summary>
    public enum WorldType
    {
        SandBox = 0,
        Survival = 1,
    }

    /// <summary>World time in seconds; one per second tick.</summary>
    public int time;

    public string name;

    /// <summary>Width and height in world units (worlds are created square).</summary>
    public Vector2Int size;

    /// <summary>The program version that created the world.</summary>
    public string level;

    /// <summary>Local date and time of the last save, in 100 ns ticks since year 1.</summary>
    public long datatime;

    public bool sun;

    public WorldType wordType;

    public Vector2 CameraPosition;

    public string imagePath;

    public float CameraSize;

    public bool SunLock;

    /// <summary>When true, cells of this world do not mutate.</summary>
    public bool MutationLock;

    /// <summary>The seed of the world's random streams (saved; a save without one gets a fresh seed when opened).</summary>
    public int seed;

    /// <summary>Whether <see cref="seed"/> holds a seed (the serializer writes and reads the element by it).</summary>
    [XmlIgnore]
    public bool seedSpecified;

    // The environment's elements are optional: a save from before them opens with the defaults.
    public float sunStrength;

    [XmlIgnore]
    public bool sunStrengthSpecified;

    public int foodRain;

    [XmlIgnore]
    public bool foodRainSpecified;

    public float mutationRate;

    [XmlIgnore]
    public bool mutationRateSpecified;

    /// <summary>The world's environment: the values its descriptor holds, the defaults for those it does not.</summary>
    [XmlIgnore]
    public WorldEnvironment Environment
    {
        readonly get
        {
            WorldEnvironment d = WorldEnvironment.Default;
            return new WorldEnvironment(sunStrengthSpecified ? sunStrength : d.SunStrength,
                foodRainSpecified ? foodRain : d.FoodRain, mutationRateSpecified ? mutationRate : d.MutationRate);
        }
        set
        {
            (sunStrength, foodRain, mutationRate) = (value.SunStrength, value.FoodRain, value.MutationRate);
            sunStrengthSpecified = foodRainSpecified = mutationRateSpecified = true;
        }
    }

    /// <summary>The save folder of this world; empty until its first save.</summary>
    [XmlIgnore]
    public string path;

    /// <summary>True for a world that has never been saved.</summary>
    [XmlIgnore]
    public bool createNew;

    /// <summary>What a time never reached shows.</summary>
    public const string NeverText = "—";

    /// <summary>The name as every screen shows it: a world created with an empty name is "未命名" everywhere.</summary>
    [XmlIgnore]
    public readonly string DisplayName => string.IsNullOrEmpty(name) ? Luang.Text("WorldInfo.Unnamed") : name;

    /// <summary>
    /// The description the start menu shows for a save, one item per line; the size reads as the creation form shows it.
    /// </summary>
    public override readonly string ToString()
    {
        var text = new StringBuilder();
        text.Append(DisplayName).Append('\n');
        string mode = wordType switch
        {
            WorldType.SandBox => Luang.Text("WorldInfo.SandBox"),
            WorldType.Survival => Luang.Text("WorldInfo.Survival"),
            _ => Luang.Text("WorldInfo.Unknown"),
        };
        text.Append(Luang.Format("WorldInfo.Mode", mode)).Append('\n');
        text.Append(Luang.Text("WorldInfo.LastPlayed")).Append('\n').Append(SaveDate()).Append('\n');
        text.Append(Luang.Format("WorldInfo.PlayTime", time / 60, time % 60)).Append('\n');
        text.Append(Luang.Format("WorldInfo.Size", size.x, size.y)).Append('\n');
        if (seedSpecified)
        {
            text.Append(Luang.Format("WorldInfo.Seed", seed)).Append('\n');
        }
        if (sunStrengthSpecified || foodRainSpecified || mutationRateSpecified)
        {
            text.Append(EnvironmentText(Environment)).Append('\n');
        }
        return text.ToString();
    }

    /// <summary>The environment in one line: "Sun x1 · food rain 0/min · mutation x1".</summary>
    public static string EnvironmentText(WorldEnvironment environment)
        => Luang.Format("WorldInfo.Environment", WorldEnvironment.Times(environment.SunStrength), environment.FoodRain,
            WorldEnvironment.Times(environment.MutationRate));

    // A world never saved has no moment of its last save (a dash, not the year 1). An edited or damaged Info.xml
    // can carry any number here; the description must still be shown.
    private readonly string SaveDate()
        => datatime == 0 ? NeverText
        : datatime > 0 && datatime <= DateTime.MaxValue.Ticks
            ? new DateTime(datatime, DateTimeKind.Local).ToString(Luang.Text("WorldInfo.DateFormat"), CultureInfo.InvariantCulture)
            : Luang.Text("WorldInfo.Unknown");
}
