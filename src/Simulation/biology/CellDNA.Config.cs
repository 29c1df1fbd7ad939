using Engine;

namespace Cellarium.Biology;

public partial class CellDNA
{
    /// <summary>Inclusive ranges (x = minimum, y = maximum) of the core values; the editor stays within them and mutation clamps to them.</summary>
    public static class Config
    {
        public static readonly Vector2Int HpMax = new(1, 5);
        public static readonly Vector2Int HpRecover = new(1, 5);
        public static readonly Vector2Int ArmoRecover = new(0, 5);
        public static readonly Vector2Int ArmoMax = new(0, 10);
        public static readonly Vector2Int EnergyMax = new(10, 50);
        public static readonly Vector2Int SizeAdult = new(2, 49);
        public static readonly Vector2Int SizeMax = new(3, 50);
        public static readonly Vector2Int Range = new(0, 5);
        public static readonly Vector2Int DeathProbability = new(1, 20);
        public static readonly Vector2Int MutationBase = new(-1000, 1000);
    }
}
