using System.Buffers.Binary;
using Engine;

namespace OrvikMethod;

/// <summary>Statistics over number sequences, inclusive box tests and the hexadecimal float form of the projectile file.</summary>
public static class Math
{
    /// <summary>Population variance (divided by the count); an empty sequence is an error.</summary>
    public static double Variance(IEnumerable<int> values) => Variance(values.Select(static v => (double)v));

    public static double Variance(IEnumerable<double> values)
    {
        var list = values as IReadOnlyList<double> ?? values.ToList();
        if (list.Count == 0)
        {
            throw new InvalidOperationException("Variance of an empty sequence.");
        }
        double mean = 0;
        for (int i = 0; i < list.Count; i++)
        {
            mean += list[i];
        }
        mean /= list.Count;
        double squares = 0;
        for (int i = 0; i < list.Count; i++)
        {
            double d = list[i] - mean;
            squares += d * d;
        }
        return squares / list.Count;
    }

    /// <summary>The plain sum; wraps on overflow.</summary>
    public static int Sum(IEnumerable<int> values)
    {
        int sum = 0;
        foreach (int v in values)
        {
            sum = unchecked(sum + v);
        }
        return sum;
    }

    public static double Sum(IEnumerable<double> values)
    {
        double sum = 0;
        foreach (double v in values)
        {
            sum += v;
        }
        return sum;
    }

    public static float Sum(IEnumerable<float> values)
    {
        float sum = 0;
        foreach (float v in values)
        {
            sum += v;
        }
        return sum;
    }

    /// <summary>True when every coordinate lies in [0, max]; the border counts as inside.</summary>
    public static bool LimitCube(Vector2 value, Vector2 max) => LimitCube(value, Vector2.zero, max);

    public static bool LimitCube(Vector2 value, Vector2 min, Vector2 max)
        => value.x >= min.x && value.x <= max.x && value.y >= min.y && value.y <= max.y;

    public static bool LimitCube(Vector2Int value, Vector2Int max) => LimitCube(value, Vector2Int.zero, max);

    public static bool LimitCube(Vector2Int value, Vector2Int min, Vector2Int max)
        => value.x >= min.x && value.x <= max.x && value.y >= min.y && value.y <= max.y;

    /// <summary>The four bytes of the single-precision value in little-endian order, two upper-case hex digits each: 1 gives 0000803F.</summary>
    public static string FloatToHex8(float number)
    {
        Span<byte> bytes = stackalloc byte[4];
        BinaryPrimitives.WriteSingleLittleEndian(bytes, number);
        return Convert.ToHexString(bytes);
    }
}
