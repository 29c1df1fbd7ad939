using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Engine;

/// <summary>
/// A disc of <see cref="radius"/> around the object's origin plus <see cref="Collider2D.offset"/>. Radius and
/// offset are in the object's local units: the disc grows and shrinks with the object's world scale.
/// </summary>
public sealed class CircleCollider2D : Collider2D
{
    /// <summary>Physics shapes never get a radius of exactly 0 (the contact maths would divide by it).</summary>
    private const float MinPhysicsRadius = 1e-5f;

    private float radiusValue = 0.5f;

    /// <summary>Radius in local units (default 0.5: a disc of diameter 1 at scale 1).</summary>
    public float radius
    {
        get => radiusValue;
        set
        {
            radiusValue = MathF.Max(0f, value);
            ShapeChanged();
        }
    }

    /// <summary>Radius in world units: <see cref="radius"/> times the object's world scale.</summary>
    public float worldRadius => radiusValue * ShapeScale;

    /// <summary>Centre of the disc in world units.</summary>
    public Vector2 worldCenter => LocalToWorld(offset, ShapeScale);

    public override Bounds bounds
    {
        get
        {
            var c = worldCenter;
            float d = 2f * worldRadius;
            return new Bounds(new Vector3(c.x, c.y, gameObject.position.z), new Vector3(d, d, 0f));
        }
    }

    internal override float SweepSize => worldRadius;

    internal override float MassArea => isTrigger ? 0f : MathF.PI * worldRadius * worldRadius;

    internal override float MassSecondMoment
    {
        get
        {
            float r = worldRadius;
            var o = offset * ShapeScale;
            return MassArea * (0.5f * r * r + o.sqrMagnitude);
        }
    }

    internal override bool ContainsPoint(Vector2 point) => OverlapsCircle(point, 0f);

    /// <summary>Tests the disc the physics simulates (the same one contacts use).</summary>
    internal override bool OverlapsCircle(Vector2 center, float radius)
    {
        var fixtures = Fixtures;
        if (fixtures.Count != 1 || fixtures[0].Shape is not CircleShape shape)
        {
            return false;
        }
        return DiscOverlaps(fixtures[0], shape, center, radius);
    }

    /// <summary>
    /// The disc as the physics has it (the one overlap queries test), for a copy that is read while the world steps;
    /// false when the collider is not in the physics world.
    /// </summary>
    public bool TryGetSimulatedDisc(out Vector2 centre, out float radius)
    {
        var fixtures = Fixtures;
        if (!IsInWorld || fixtures.Count != 1 || fixtures[0].Shape is not CircleShape shape)
        {
            centre = default;
            radius = 0f;
            return false;
        }
        centre = PhysicsConvert.ToEngine(fixtures[0].Body.GetWorldPoint(shape.Position));
        radius = PhysicsConvert.ToEngine(shape.Radius);
        return true;
    }

    /// <summary>Whether the disc of a circle fixture, placed as the physics has it, overlaps the circle.</summary>
    internal static bool DiscOverlaps(Fixture fixture, CircleShape shape, Vector2 center, float radius)
    {
        var c = PhysicsConvert.ToEngine(fixture.Body.GetWorldPoint(shape.Position));
        float r = PhysicsConvert.ToEngine(shape.Radius) + radius;
        return (center - c).sqrMagnitude <= r * r;
    }

    private protected override void BuildFixtures(Body target, float scale, List<Fixture> into)
    {
        var shape = new CircleShape(PhysicsConvert.ToAether(MathF.Max(radiusValue * scale, MinPhysicsRadius)), 0f)
        {
            Position = PhysicsConvert.ToAether(offset * scale),
        };
        into.Add(target.CreateFixture(shape));
    }

    private protected override bool ResizeFixtures(IReadOnlyList<Fixture> current, float scale)
    {
        if (current.Count != 1 || current[0].Shape is not CircleShape shape)
        {
            return false;
        }
        shape.Radius = PhysicsConvert.ToAether(MathF.Max(radiusValue * scale, MinPhysicsRadius));
        shape.Position = PhysicsConvert.ToAether(offset * scale);
        return true;
    }
}
