/*
 * Walks a grid of integer points by nesting two Range sequences, which supply the excluded end and
 * the counting down on a negative step for each axis.
 */
using System.Collections;
using Engine;

namespace OrvikMethod;

/// <summary>The integer pairs of a rectangle of ranges, x-major: every y of the first x, then of the next x.</summary>
public class RangeVector2 : IEnumerable<Vector2Int>
{
    public Vector2Int end;
    public Vector2Int start;
    public Vector2Int step;

    /// <summary>
    /// A zero or negative component in end gives an empty sequence, since both steps are one.
    /// </summary>
    public RangeVector2(Vector2Int end)
        : this(Vector2Int.zero, end)
    {
    }

    public RangeVector2(Vector2Int start, Vector2Int end)
    {
        this.start = start;
        this.end = end;
        step = Vector2Int.one;
    }

    public RangeVector2(Vector2Int start, Vector2Int end, Vector2Int step)
    {
        this.start = start;
        this.end = end;
        this.step = step;
        if (step.x == 0 || step.y == 0)
        {
            throw new ArgumentException(Range.ZeroStepMessage);
        }
    }

    public Vector2Int[] ToArray()
    {
        var values = new List<Vector2Int>();
        foreach (var v in this)
        {
            values.Add(v);
        }
        return values.ToArray();
    }

    public IEnumerator<Vector2Int> GetEnumerator()
    {
        // Runs at the first MoveNext, so later changes to the fields don't affect this
        // enumeration. Each foreach restarts ys, so one instance serves every x: (0,0) to (2,2) by
        // ones gives (0,0), (0,1), (1,0), (1,1).
        var ys = new Range(start.y, end.y, step.y);
        foreach (int x in new Range(start.x, end.x, step.x))
        {
            foreach (int y in ys)
            {
                yield return new Vector2Int(x, y);
            }
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
