using Cellarium.Biology;
using Cellarium.WorldScene;

namespace Game.Tests.WorldScene;

/// <summary>The scene body of a cell that has one, as the scene's own type, for tests that look at its looks and outline.</summary>
internal static class BodyOf
{
    public static CellEntry Body(this BaseCell cell) => (CellEntry)(cell.entry ?? throw new InvalidOperationException("the cell has no body"));
}
