/*
 * Checks the text that WorldInfo.ToString builds for a saved world, line by line: name, mode, the
 * label and value of the last play, play time and size. Tests that need one line split the text
 * and pick it by index, so a line added or moved in the description shifts those indexes.
 */
using Cellarium.World;
using Engine;
using Game.Tests.App;

namespace Game.Tests.World;

/// <summary>The description reads its texts from the language table, so each test starts the application that loads it.</summary>
public sealed class WorldInfoTests : IDisposable
{
    private readonly AppHarness app = new();

    public void Dispose() => app.Dispose();

    [Fact]
    public void DescriptionListsNameModeDatePlayTimeAndSize()
    {
        var info = new WorldInfo
        {
            name = "",
            time = 3725,
            size = new Vector2Int(12, 12),
            datatime = 0,
            wordType = WorldInfo.WorldType.SandBox,
        };
        // A world never saved has no last time of play: a dash, not the year 1.
        Assert.Equal("未命名\n模式：沙盒\n最后游玩时间：\n—\n游玩时间：62:05\n大小：12x12\n", info.ToString());
        info.datatime = new DateTime(2026, 3, 14, 15, 9, 26).Ticks;
        // Index 3 is the date's value; its label stands alone on the line before.
        Assert.Equal("2026年03月14日 15:09:26", info.ToString().Split('\n')[3]);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void AWorldWithoutANameIsUnnamedOnEveryScreen(string? name)
    {
        var info = new WorldInfo { name = name!, size = new Vector2Int(5, 5) };
        Assert.Equal("未命名", info.DisplayName);
        Assert.StartsWith("未命名\n", info.ToString());
    }

    /// <summary>
    /// The value 7 matches no defined mode, as a damaged or foreign save could hold, and must give
    /// a readable line instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(WorldInfo.WorldType.Survival, "模式：生存")]
    [InlineData((WorldInfo.WorldType)7, "模式：未知")]
    public void ModeLineNamesTheMode(WorldInfo.WorldType type, string line)
    {
        var info = new WorldInfo { name = "盘", wordType = type };
        Assert.Equal(line, info.ToString().Split('\n')[1]);
    }

    /// <summary>
    /// DateTime throws for ticks below zero or beyond its maximum, so such values have to be caught
    /// before the conversion. Zero is a case of its own and gives the dash tested above.
    /// </summary>
    [Theory]
    [InlineData(-1L)]
    [InlineData(long.MaxValue)]
    public void ADateOutOfRangeIsShownAsUnknown(long ticks)
    {
        var info = new WorldInfo { name = "盘", datatime = ticks };
        Assert.Equal("未知", info.ToString().Split('\n')[3]);
    }
}
