namespace Engine;

/// <summary>A contact between two colliders reported after a physics step while they touch.</summary>
public sealed class Collision2D
{
}
