namespace Engine;

/// <summary>How a body takes part in the simulation.</summary>
public enum RigidbodyType2D
{
    /// <summary>Moved by forces, velocity and contacts.</summary>
    Dynamic,

    /// <summary>Moved only by its velocity or by setting its transform; contacts do not push it.</summary>
    Kinematic,

    /// <summary>Never moves on its own.</summary>
    Static,
}
