namespace Engine;

/// <summary>Base of the colliders a physics body carries.</summary>
public abstract class Collider2D : Component
{
}
