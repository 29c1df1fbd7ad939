/*
 * Pins how PointObject behaves as a value: two records are equal when their type matches and their
 * positions agree within a small tolerance, whatever else they hold. It also covers the empty
 * record NONE and the length, unit direction and text derived from the position.
 */
using Cellarium.Behaviour;
using Engine;

namespace Game.Tests.Behaviour;

public class PointObjectTests
{
    private static PointObject Point(float x, float y, PointObject.PointType type, int size = 0, bool collision = false, string cell = "")
        => new(new Vector2(x, y), type, size, collision, cell);

    [Theory]
    [InlineData(1f, 2f, PointObject.PointType.Enemy, 1f, 2f, PointObject.PointType.Friend, false)]
    [InlineData(1f, 2f, PointObject.PointType.Food, 1f, 2f, PointObject.PointType.Food, true)]
    [InlineData(1f, 2f, PointObject.PointType.Food, 1f, 2.000001f, PointObject.PointType.Food, true)]
    [InlineData(1f, 2f, PointObject.PointType.Food, 1f, 2.001f, PointObject.PointType.Food, false)]
    public void EqualityComparesPositionWithinToleranceAndType(float ax, float ay, PointObject.PointType at, float bx, float by, PointObject.PointType bt, bool equal)
    {
        // Size, collision and cell differ on purpose, so the equal rows prove that these do not
        // take part in equality.
        PointObject a = Point(ax, ay, at, size: 3, collision: true, cell: "a");
        PointObject b = Point(bx, by, bt, size: 9, collision: false, cell: "b");
        Assert.Equal(equal, a == b);
        Assert.Equal(!equal, a != b);
        Assert.Equal(equal, a.Equals((object)b));
        if (equal)
        {
            // Equal records must share a hash, or sets and dictionaries miss them. That includes
            // the pair 2 and 2.000001, so hashing the raw coordinates would break this.
            Assert.Equal(a.GetHashCode(), b.GetHashCode());
        }
    }

    [Fact]
    public void NoneIsTheEmptyRecordAndEqualsNothingOfAnotherType()
    {
        Assert.Equal(PointObject.PointType.None, PointObject.NONE.type);
        Assert.Equal(string.Empty, PointObject.NONE.cell);
        // Size 4 still equals NONE, because only position and type are compared.
        Assert.True(Point(0f, 0f, PointObject.PointType.None, size: 4) == PointObject.NONE);
        Assert.False(Point(0f, 0f, PointObject.PointType.Enemy) == PointObject.NONE);
        Assert.False(PointObject.NONE.Equals("None"));
    }

    [Fact]
    public void LengthFaceAndText()
    {
        PointObject p = Point(3f, 4f, PointObject.PointType.Enemy);
        Assert.Equal(5f, p.Length, 5);
        Assert.True(p.Face == new Vector2(0.6f, 0.8f));
        // A vector this short has no usable direction, so Face gives zero instead of scaling it up
        // to length 1.
        Assert.True(Point(0f, 0.000001f, PointObject.PointType.Food).Face == Vector2.zero);
        Assert.Equal("Enemy_(3.00, 4.00)", p.ToString());

        p.SetCollision(true);
        p.Pos = new Vector2(1f, 1f);
        Assert.True(p.isCollision);
        Assert.True(p.Pos == new Vector2(1f, 1f));
    }
}
