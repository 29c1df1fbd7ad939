using System.Globalization;

namespace Cellarium.World;

/// <summary>
/// What the player sets of a world's surroundings: how strong the sun shines, how much food rains into the dish and
/// how readily species mutate. At its defaults a world runs exactly as one that never had an environment.
/// </summary>
public readonly record struct WorldEnvironment(float SunStrength, int FoodRain, float MutationRate)
{
    public const float MinSun = 0.25f;
    public const float MaxSun = 4f;

    /// <summary>The most food particles the rain drops per world minute.</summary>
    public const int MaxRain = 600;

    public const float MaxMutation = 5f;

    /// <summary>The sun as it shines by itself, no rain, every species at its own chance of mutating.</summary>
    public static WorldEnvironment Default => new(1f, 0, 1f);

    public bool IsDefault => this == Default;

    /// <summary>
    /// Every value within its range (a value that is not a number becomes its default); <paramref name="fields"/>
    /// names those that had to be changed, empty when none did.
    /// </summary>
    public WorldEnvironment Clamped(out string fields)
    {
        var changed = new List<string>(3);
        float sun = Clamp(SunStrength, MinSun, MaxSun, 1f, "sunStrength", changed);
        int rain = Math.Clamp(FoodRain, 0, MaxRain);
        if (rain != FoodRain)
        {
            changed.Add("foodRain");
        }
        float mutation = Clamp(MutationRate, 0f, MaxMutation, 1f, "mutationRate", changed);
        fields = string.Join(", ", changed);
        return new WorldEnvironment(sun, rain, mutation);
    }

    private static float Clamp(float value, float min, float max, float fallback, string name, List<string> changed)
    {
        float kept = float.IsNaN(value) ? fallback : Math.Clamp(value, min, max);
        if (!kept.Equals(value))
        {
            changed.Add(name);
        }
        return kept;
    }

    /// <summary>A multiplier as the interface writes it: "x1", "x0.25", "x2.5".</summary>
    public static string Times(float value) => "x" + value.ToString("0.##", CultureInfo.InvariantCulture);
}
