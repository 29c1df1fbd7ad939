namespace Engine;

/// <summary>One touching pair of a step, as its collision reports show it to both sides.</summary>
internal readonly record struct ContactReport(Collider2D a, Collider2D b, int count, Vector2 p0, Vector2 p1, Vector2 normal);
