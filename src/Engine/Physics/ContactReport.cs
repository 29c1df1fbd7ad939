namespace Engine;

/// <summary>
/// One touching pair of a step, as its collision reports show it to both sides, with the objects and which of them
/// have listeners. A slot whose <see cref="a"/> is null holds no report. Filled field by field in place: a whole copy
/// of a struct with references goes through the runtime's bulk copy, which in the gathering cost more than working the
/// report out.
/// </summary>
internal struct ContactReport
{
    public Collider2D a;
    public Collider2D b;
    public SceneObject objA;
    public SceneObject objB;
    public ReportSides sides;
    public int count;
    public Vector2 p0;
    public Vector2 p1;
    public Vector2 normal;
}

/// <summary>Which sides of a pair have listeners.</summary>
[Flags]
internal enum ReportSides : byte
{
    None = 0,
    A = 1,
    B = 2,
}
