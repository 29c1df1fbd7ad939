using System.Collections;

namespace OrvikMethod;

/// <summary>
/// The integers from <see cref="start"/> towards <see cref="end"/> (excluded) in steps of <see cref="step"/>;
/// a negative step counts down.
/// </summary>
public class Range : IEnumerable<int>
{
    public const string ZeroStepMessage = "步长不能为0";

    public int end;
    public int start;
    public int step;

    public Range(int max)
        : this(0, max)
    {
    }

    public Range(int min, int max)
    {
        start = min;
        end = max;
        step = 1;
    }

    public Range(int a, int b, int step)
    {
        start = a;
        end = b;
        this.step = step;
        if (step == 0)
        {
            throw new ArgumentException(ZeroStepMessage);
        }
    }

    public int[] ToArray()
    {
        var values = new List<int>();
        foreach (int v in this)
        {
            values.Add(v);
        }
        return values.ToArray();
    }

    public IEnumerator<int> GetEnumerator()
    {
        // The fields are public, so a zero step can still arrive here; it would never end.
        if (step == 0)
        {
            throw new InvalidOperationException(ZeroStepMessage);
        }
        return Iterate(start, end, step);
    }

    // Counted in 64 bits so that a range ending near the int limits stops instead of wrapping around.
    private static IEnumerator<int> Iterate(long start, long end, long step)
    {
        if (step > 0)
        {
            for (long v = start; v < end; v += step)
            {
                yield return (int)v;
            }
        }
        else
        {
            for (long v = start; v > end; v += step)
            {
                yield return (int)v;
            }
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
