namespace Engine;

/// <summary>
/// One touching pair of a step, as its collision reports show it to both sides, with the objects and which of their
/// listeners (main thread, workers) want it. A slot whose <see cref="a"/> is null holds no report. Filled field by
/// field in place: a whole copy of a struct with references goes through the runtime's bulk copy, which in the
/// gathering cost more than working the report out.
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

/// <summary>Which sides of a pair have listeners, and where those run.</summary>
[Flags]
internal enum ReportSides : byte
{
    None = 0,
    AOnMain = 1,
    AOnWorkers = 2,
    BOnMain = 4,
    BOnWorkers = 8,
}
