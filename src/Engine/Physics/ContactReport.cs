namespace Engine;

/// <summary>One touching pair of a step, as its collision reports show it to both sides.</summary>
internal readonly record struct ContactReport(Collider2D a, Collider2D b, int count, Vector2 p0, Vector2 p1, Vector2 normal)
{
    /// <summary>Fills <paramref name="report"/> as side B sees the pair when <paramref name="sideB"/>, else as side A does.</summary>
    public void Fill(Collision2D report, bool sideB)
    {
        if (sideB)
        {
            report.Set(a, b, count, p0, p1, normal);
        }
        else
        {
            report.Set(b, a, count, p0, p1, -normal);
        }
    }
}
