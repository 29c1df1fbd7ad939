namespace Engine;

/// <summary>One point of a contact, in world units.</summary>
public readonly struct ContactPoint2D
{
    public ContactPoint2D(Vector2 point, Vector2 normal)
    {
        this.point = point;
        this.normal = normal;
    }

    /// <summary>Where the two shapes touch (midway between their surfaces).</summary>
    public Vector2 point { get; }

    /// <summary>Unit normal pointing from the other collider towards the collider receiving the report.</summary>
    public Vector2 normal { get; }
}
