using Engine;

namespace Cellarium.World;

/// <summary>
/// The stacked-area chart of the census: the species with the highest peaks, each with its own colour from the bottom
/// up, and the rest summed in one grey band on top; the height is cells, scaled to the highest stack shown.
/// </summary>
public sealed class CensusChart
{
    /// <summary>Species drawn on their own; the others are summed.</summary>
    public const int TopCount = 8;

    public static readonly Color32 OthersColor = new(120, 126, 138, 255);

    private readonly List<CensusSeries?> all = new();
    private readonly List<CensusSeries> top = new();
    private readonly CensusSampler sampler = new();
    private int[] values = Array.Empty<int>();
    private int[] columns = Array.Empty<int>();
    private Census? census;
    private int builtSpecies = -1;

    // The top species' colours as shown, set apart from one another (and from the others' grey and the ground), and
    // the species they were worked out for.
    private readonly Color32[] shown = new Color32[TopCount];
    private readonly string?[] shownFor = new string?[TopCount];
    private readonly List<Color32> own = new(TopCount);
    private static readonly int[] NoParents = Enumerable.Repeat(-1, TopCount).ToArray();
    private static readonly Color32[] Reserved = { OthersColor, SpeciesPalette.Ground };

    /// <summary>The band drawn at full colour while the others are dimmed, or −1 for none (a hovered legend entry).</summary>
    public int Highlight = -1;

    /// <summary>The species drawn on their own, highest peak first (bottom band first).</summary>
    public IReadOnlyList<CensusSeries> Top => top;

    /// <summary>The highest stack of the last painting, in cells (the chart's top edge).</summary>
    public int Highest { get; private set; }

    public void Build(Census census)
    {
        if (ReferenceEquals(census, this.census) && builtSpecies == census.Species.Count)
        {
            return;
        }
        this.census = census;
        builtSpecies = census.Species.Count;
        all.Clear();
        foreach (CensusSeries s in census.Species)
        {
            all.Add(s);
        }
        sampler.Use(all);
        values = new int[all.Count];
    }

    /// <summary>Chooses the top species again (their peaks grow) and paints the chart; rows bottom-up.</summary>
    public void Paint(Color32[] pixels, int width, int height, int from, int to, Color32 background)
    {
        ChooseTop();
        SetColours();
        int bands = top.Count + 1;
        if (columns.Length < width * bands)
        {
            columns = new int[width * bands];
        }
        sampler.Restart();
        Highest = 0;
        for (int x = 0; x < width; x++)
        {
            int total = Stack(CensusAxis.SecondAt(x, width, from, to), columns.AsSpan(x * bands, bands), forward: true);
            Highest = Math.Max(Highest, total);
        }
        double scale = Highest <= 0 ? 0 : (double)height / Highest;
        for (int x = 0; x < width; x++)
        {
            int row = 0;
            int sum = 0;
            for (int b = 0; b < bands; b++)
            {
                sum += columns[x * bands + b];
                int next = (int)(sum * scale + 0.5);
                CensusRiver.Band(pixels, width, x, row, next, BandColor(b));
                row = next;
            }
            CensusRiver.Fill(pixels, width, x, row, height, background);
        }
    }

    /// <summary>
    /// Which band a point of the last painting falls in at <paramref name="second"/>, at <paramref name="fraction"/> of
    /// the height: the species (null for the others' band, and for no band at all, then <paramref name="count"/> is
    /// −1) and its count.
    /// </summary>
    public CensusSeries? At(int second, double fraction, out int count)
    {
        int bands = top.Count + 1;
        Span<int> stack = stackalloc int[bands];
        Stack(second, stack, forward: false);
        double at = fraction * Highest;
        int sum = 0;
        for (int b = 0; b < bands; b++)
        {
            sum += stack[b];
            if (at < sum)
            {
                count = stack[b];
                return b < top.Count ? top[b] : null;
            }
        }
        count = -1;
        return null;
    }

    /// <summary>The colour a band is shown in (in the picture and the legend): the top species' own, set apart, and grey.</summary>
    public Color32 ColorOf(int band) => band >= top.Count ? OthersColor : shown[band];

    private Color32 BandColor(int band)
    {
        Color32 c = ColorOf(band);
        if (Highlight < 0 || Highlight == band)
        {
            return c;
        }
        // Dimmed towards the ground, so the highlighted band stands out.
        Color32 g = SpeciesPalette.Ground;
        return new Color32((byte)((c.r + 3 * g.r) / 4), (byte)((c.g + 3 * g.g) / 4), (byte)((c.b + 3 * g.b) / 4), 255);
    }

    /// <summary>Works the shown colours out again when the top species changed.</summary>
    private void SetColours()
    {
        bool same = true;
        for (int b = 0; b < TopCount; b++)
        {
            same &= shownFor[b] == (b < top.Count ? top[b].key : null);
        }
        if (same)
        {
            return;
        }
        own.Clear();
        for (int b = 0; b < top.Count; b++)
        {
            Color32 c = top[b].color;
            c.a = 255;
            own.Add(c);
        }
        SpeciesPalette.Assign(own, NoParents, TopCount, shown, Reserved);
        for (int b = 0; b < TopCount; b++)
        {
            shownFor[b] = b < top.Count ? top[b].key : null;
        }
    }

    /// <summary>The top species' counts and the others' sum at a second; returns the whole count.</summary>
    private int Stack(int second, Span<int> stack, bool forward)
    {
        int total = 0;
        if (forward)
        {
            sampler.Sample(second, values);
            for (int i = 0; i < all.Count; i++)
            {
                total += values[i];
            }
        }
        else
        {
            foreach (CensusSeries? s in all)
            {
                total += s!.ValueAt(second);
            }
        }
        int shown = 0;
        for (int b = 0; b < top.Count; b++)
        {
            stack[b] = top[b].ValueAt(second);
            shown += stack[b];
        }
        stack[top.Count] = Math.Max(0, total - shown);
        return total;
    }

    private void ChooseTop()
    {
        top.Clear();
        foreach (CensusSeries? s in all)
        {
            if (s!.Peak <= 0)
            {
                continue;
            }
            if (top.Count < TopCount)
            {
                top.Add(s);
            }
            else if (s.Peak > top[^1].Peak)
            {
                top[^1] = s;
            }
            else
            {
                continue;
            }
            // Insertion keeps the short list sorted by peak, highest first.
            for (int i = top.Count - 1; i > 0 && top[i].Peak > top[i - 1].Peak; i--)
            {
                (top[i], top[i - 1]) = (top[i - 1], top[i]);
            }
        }
    }
}
