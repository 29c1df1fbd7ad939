namespace Cellarium.Biology;

public partial class CellDNA
{
    /// <summary>The names of the action table; each value is its own name.</summary>
    public static class ActionKey
    {
        public const string Attack = "Attack";
        public const string Moving = "Moving";
        /// <summary>Present in the table but never invoked.</summary>
        public const string Split = "Split";
        public const string UpdateRender = "UpdateRender";
        public const string AdultUpdateTime = "AdultUpdateTime";
        public const string LifeTime = "LifeTime";
        public const string UpdateTime = "UpdateTime";
        public const string Damaged = "Damaged";
        public const string CellCreate = "CellCreate";
    }
}
