using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine;

/// <summary>
/// The one place where engine vectors and poses cross into the physics library's own types and back.
/// The library works in its own length unit, <see cref="LengthScale"/> times the world's: its contact margin and
/// overlap slop are fixed lengths, large against bodies a tenth of a world unit across, so crowds would keep many
/// near-contacts alive and sit visibly apart. Masses stay as they are; lengths, velocities, forces and impulses
/// scale by the factor, moments of inertia by its square. Directions (normals) are not scaled.
/// </summary>
internal static class PhysicsConvert
{
    public const float LengthScale = 4f;

    private const float InverseLengthScale = 1f / LengthScale;

    public static AVector2 ToAether(Vector2 v) => new(v.x * LengthScale, v.y * LengthScale);

    public static AVector2 ToAether(Vector3 v) => new(v.x * LengthScale, v.y * LengthScale);

    public static Vector2 ToEngine(AVector2 v) => new(v.X * InverseLengthScale, v.Y * InverseLengthScale);

    public static float ToAether(float length) => length * LengthScale;

    public static float ToEngine(float length) => length * InverseLengthScale;

    /// <summary>A unit direction (a contact normal): the same in both unit systems.</summary>
    public static Vector2 DirectionToEngine(AVector2 v) => new(v.X, v.Y);

    /// <summary>Teleports the body to the object's world position (depth dropped) and rotation.</summary>
    public static void PlaceAt(Body body, SceneObject obj) => body.SetTransform(ToAether(obj.position), obj.rotation * Mathf.Deg2Rad);
}
