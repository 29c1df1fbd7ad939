/*
 * Sorts a copy, so the caller's list keeps its order.
 */
namespace Bench;

/// <summary>Nearest-rank percentiles of timings.</summary>
internal static class Percentiles
{
    public static double Of(List<double> values, double q)
    {
        if (values.Count == 0)
        {
            return double.NaN;
        }
        var sorted = values.ToArray();
        Array.Sort(sorted);
        // For 60 values, q = 0.5 gives index 29, the 30th smallest.
        int rank = (int)Math.Ceiling(q * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }
}
