using Engine;

namespace Cellarium.Behaviour;

/// <summary>
/// One thing a cell perceives: another cell, food, the border of the world or the direction of the last hit.
/// Two points are equal when their positions match within the vector tolerance and their types match;
/// size, collision and cell key do not take part.
/// </summary>
public struct PointObject : IEquatable<PointObject>
{
    public enum PointType
    {
        Enemy = 0,
        Friend = 1,
        Food = 2,
        Wall = 3,
        Damage = 4,
        None = 5,
    }

    /// <summary>Nothing perceived; the nearest-enemy searches start from it.</summary>
    public static readonly PointObject NONE = new(Vector2.zero, PointType.None, 0, false, string.Empty);

    private Vector2 pos;
    public PointType type;
    public int size;
    public bool isCollision;
    public string cell;

    public PointObject(Vector2 pos, PointType type, int size, bool isCollision, string cell)
    {
        this.pos = pos;
        this.type = type;
        this.size = size;
        this.isCollision = isCollision;
        this.cell = cell;
    }

    /// <summary>Offset from the perceiving cell's centre to the perceived thing (or the wall's side for a wall).</summary>
    public Vector2 Pos
    {
        readonly get => pos;
        set => pos = value;
    }

    public readonly float Length => pos.magnitude;

    public readonly Vector2 Face => pos.normalized;

    public void SetCollision(bool isCollision) => this.isCollision = isCollision;

    public override readonly string ToString() => type + "_" + pos;

    public static bool operator ==(PointObject a, PointObject b) => a.pos == b.pos && a.type == b.type;

    public static bool operator !=(PointObject a, PointObject b) => !(a == b);

    public readonly bool Equals(PointObject other) => this == other;

    public override readonly bool Equals(object? obj) => obj is PointObject other && this == other;

    // Equality ignores size, collision and cell, and positions only match within a tolerance,
    // so only the type can feed the hash without breaking the rule that equal points hash alike.
    public override readonly int GetHashCode() => (int)type;
}
