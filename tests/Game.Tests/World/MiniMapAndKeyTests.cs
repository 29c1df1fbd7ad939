/*
 * Checks two small helpers of CellManager: DrawCube, which paints a square into a 256 by 256
 * picture stored row by row, and the time stamps and keys given to cells.
 */
using Cellarium.World;
using Engine;

namespace Game.Tests.World;

public sealed class MiniMapAndKeyTests
{
    /// <summary>
    /// For x = 252 the block would span 247 to 256 and is cut at 254; for y = 0 it would start at
    /// -5 and is cut at 0.
    /// </summary>
    [Theory]
    // Each point is a block from x − 5 to x + 4, cut at the picture's edges; column and row 255 stay unpainted.
    [InlineData(128, 128, 123, 132, 123, 132)]
    [InlineData(2, 0, 0, 6, 0, 4)]
    [InlineData(252, 254, 247, 254, 249, 254)]
    public void DrawCubePaintsATenByTenBlock(int x, int y, int left, int right, int bottom, int top)
    {
        var colors = new Color[256 * 256];
        CellManager.DrawCube(colors, x, y, 5, Color.red);

        for (int j = 0; j < 256; j++)
        {
            for (int i = 0; i < 256; i++)
            {
                bool inside = i >= left && i <= right && j >= bottom && j <= top;
                Assert.True(inside == (colors[i + j * 256] == Color.red), $"pixel {i},{j}");
            }
        }
    }

    /// <summary>
    /// The extreme values also catch edge sums that wrap around, such as x + 4 at int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(-100, 50)]
    [InlineData(300, 300)]
    [InlineData(int.MaxValue, int.MinValue)]
    public void PointsFarOffThePicturePaintNothing(int x, int y)
    {
        var colors = new Color[256 * 256];
        CellManager.DrawCube(colors, x, y, 5, Color.red);

        Assert.DoesNotContain(Color.red, colors);
    }

    /// <summary>
    /// The ticks lose their lowest 16 bits plus the offset and are padded to six digits. An offset
    /// of 48 makes a shift of 64, which C# takes as 0 for a long, so AB0000 comes back whole.
    /// </summary>
    [Theory]
    [InlineData(0x0123_4567_89AB_CDEFL, 0, "123456789AB")]
    [InlineData(0x0003_0000L, 0, "000003")]
    [InlineData(0x0123_4567_89AB_CDEFL, 8, "123456789")]
    [InlineData(0x0000_0000_00AB_0000L, 48, "AB0000")]
    public void TimeStampsAreShiftedClockTicksInHexadecimal(long ticks, int offset, string expected)
    {
        var manager = new CellManager { utcTicks = () => ticks };

        Assert.Equal(expected, manager.GetTime(offset));
        Assert.Equal("0A_SystemDNA3_12", manager.CreateCellKey("0A", "SystemDNA3", 12));
    }
}
