namespace Engine;

/// <summary>How <see cref="Rigidbody2D.AddForce(Vector2, ForceMode2D)"/> applies its vector.</summary>
public enum ForceMode2D
{
    /// <summary>A force acting over the next physics step (velocity change = force / mass x step).</summary>
    Force,

    /// <summary>An instant change of momentum (velocity change = impulse / mass).</summary>
    Impulse,
}
