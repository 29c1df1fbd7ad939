namespace Cellarium.World;

/// <summary>The time axis shared by the census pictures: which second a column shows, and where the minute marks go.</summary>
public static class CensusAxis
{
    /// <summary>Minute spacings a mark may take, so that labels stay round numbers.</summary>
    private static readonly int[] MinuteSteps = { 1, 2, 5, 10, 15, 30, 60, 120, 180, 360, 720, 1440 };

    /// <summary>The second column <paramref name="x"/> of <paramref name="width"/> shows, the first and last column at the ends.</summary>
    public static int SecondAt(int x, int width, int from, int to)
        => width <= 1 ? to : from + (int)((long)(to - from) * x / (width - 1));

    /// <summary>The column of <paramref name="second"/> (clamped to the picture).</summary>
    public static int ColumnOf(int second, int width, int from, int to)
    {
        if (to <= from || width <= 1)
        {
            return 0;
        }
        long x = (long)(second - from) * (width - 1) / (to - from);
        return (int)Math.Clamp(x, 0, width - 1);
    }

    /// <summary>The minute spacing of the marks: the smallest round one that gives at most <paramref name="most"/> marks.</summary>
    public static int MinuteStep(int from, int to, int most)
    {
        double minutes = Math.Max(1, to - from) / 60.0;
        foreach (int step in MinuteSteps)
        {
            if (minutes / step <= most)
            {
                return step;
            }
        }
        return MinuteSteps[^1] * (int)Math.Ceiling(minutes / MinuteSteps[^1] / most);
    }
}
