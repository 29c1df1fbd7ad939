/*
 * Checks that a step picks the nearest listed value in its direction, even from between two (1.2
 * up gives 1.5), and stops at the ends.
 */
using Cellarium.UI;

namespace Game.Tests.UI;

public sealed class EnvironmentEditorTests
{
    [Theory]
    [InlineData(1f, 1, 1.5f)]
    [InlineData(1f, -1, 0.75f)]
    [InlineData(1.2f, 1, 1.5f)]
    [InlineData(1.2f, -1, 1f)]
    [InlineData(4f, 1, 4f)]
    [InlineData(0.25f, -1, 0.25f)]
    [InlineData(9f, -1, 4f)]
    public void AStepGoesToTheNextChosenValueAndStopsAtTheEnds(float value, int direction, float next)
        => Assert.Equal(next, EnvironmentEditor.Next(EnvironmentEditor.SunSteps, value, direction));
}
