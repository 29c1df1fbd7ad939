namespace Engine;

/// <summary>
/// A contact between two colliders reported after a physics step while they touch. The physics world keeps one
/// instance per side and refills it for every report, so a handler must copy what it needs and not keep the
/// object itself.
/// </summary>
public sealed class Collision2D
{
    private ContactPoint2D point0;
    private ContactPoint2D point1;

    internal Collision2D()
    {
        collider = null!;
        otherCollider = null!;
    }

    /// <summary>The collider of the other object (the one this object touched).</summary>
    public Collider2D collider { get; private set; }

    /// <summary>This object's own collider that takes part in the contact.</summary>
    public Collider2D otherCollider { get; private set; }

    /// <summary>The other object.</summary>
    public SceneObject gameObject => collider.gameObject;

    public SceneObject transform => collider.gameObject;

    /// <summary>The body of the other object, or null when its collider is static.</summary>
    public Rigidbody2D? rigidbody => collider.attachedRigidbody;

    /// <summary>This object's body, or null when its collider is static.</summary>
    public Rigidbody2D? otherRigidbody => otherCollider.attachedRigidbody;

    /// <summary>Velocity of the other body relative to this one.</summary>
    public Vector2 relativeVelocity
        => (rigidbody?.velocity ?? Vector2.zero) - (otherRigidbody?.velocity ?? Vector2.zero);

    /// <summary>Number of contact points (1 or 2).</summary>
    public int contactCount { get; private set; }

    public ContactPoint2D GetContact(int index)
    {
        if ((uint)index >= (uint)contactCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The contact has {contactCount} point(s).");
        }
        return index == 0 ? point0 : point1;
    }

    /// <summary>
    /// Lets go of the colliders of the last report: a report kept by a long-lived helper thread would otherwise keep a
    /// closed world's objects alive.
    /// </summary>
    internal void Forget()
    {
        collider = null!;
        otherCollider = null!;
    }

    internal void Set(Collider2D other, Collider2D own, int count, Vector2 p0, Vector2 p1, Vector2 normal)
    {
        collider = other;
        otherCollider = own;
        contactCount = count;
        point0 = new ContactPoint2D(p0, normal);
        point1 = new ContactPoint2D(p1, normal);
    }
}
