using Engine;

namespace Cellarium.World;

/// <summary>
/// Colours a player can tell apart for species drawn side by side. Mutants inherit their parent's colour with a small
/// change, so a lineage tends to a dozen shades of one hue; here each species starts from its own colour and, where it
/// is too near a colour already given out, moves by the smallest step (hue first, then lightness) that sets it apart
/// by <see cref="MinDistance"/> in CIEDE2000, the perceptual difference of colour science (ΔE00: about 1 is the least
/// step the eye sees, 10 and more reads as another colour). Working through parents before children keeps a mutant as
/// near its parent's hue as its neighbours allow.
/// </summary>
public static class SpeciesPalette
{
    /// <summary>The least CIEDE2000 difference between two colours shown together.</summary>
    public const double MinDistance = 12;

    /// <summary>The chart's dark ground; bands keep clear of it too.</summary>
    public static readonly Color32 Ground = new(26, 31, 41, 255);

    /// <summary>A colour in CIELAB (D65 white).</summary>
    public readonly record struct Lab(double L, double A, double B);

    // Steps tried from a species' own colour, cheapest first: a turn of hue costs less than a change of lightness.
    private static readonly (double hue, double lightness)[] Steps = BuildSteps();

    private static (double, double)[] BuildSteps()
    {
        var steps = new List<(double hue, double lightness, double cost)>();
        for (int h = -12; h <= 12; h++)
        {
            foreach (int l in new[] { 0, 1, -1, 2, -2, 3, -3 })
            {
                steps.Add((h * 15.0, l * 11.0, System.Math.Abs(h) + 1.6 * System.Math.Abs(l)));
            }
        }
        return steps.OrderBy(s => s.cost).Select(s => (s.hue, s.lightness)).ToArray();
    }

    /// <summary>
    /// Gives every species a shown colour. <paramref name="own"/> are the species' own colours in an order where a
    /// parent comes before its children, <paramref name="parent"/> each one's parent index (−1 for none). A colour is
    /// kept apart from the <paramref name="window"/> colours given just before it, from its parent and its elder
    /// siblings (the bands it is drawn beside) and from <paramref name="reserved"/>. Entries with
    /// <paramref name="skip"/> set are passed over and keep their own colour; entries with <paramref name="kept"/> set
    /// keep the colour <paramref name="result"/> already holds for them (given out before: a species' colour does
    /// not jump when another appears) and later ones keep apart from it.
    /// </summary>
    public static void Assign(IReadOnlyList<Color32> own, IReadOnlyList<int> parent, int window, Color32[] result, IReadOnlyList<Color32> reserved,
        IReadOnlyList<bool>? skip = null, IReadOnlyList<bool>? kept = null)
    {
        int n = own.Count;
        var labs = new Lab[n];
        var placed = new bool[n];
        var reservedLab = new Lab[reserved.Count];
        for (int r = 0; r < reserved.Count; r++)
        {
            reservedLab[r] = ToLab(reserved[r]);
        }
        var elder = new Dictionary<int, List<int>>();
        var near = new List<Lab>();
        for (int i = 0; i < n; i++)
        {
            int p = parent[i];
            if (kept != null && kept[i])
            {
                labs[i] = ToLab(result[i]);
                Place(i, p, placed, elder);
                continue;
            }
            result[i] = own[i];
            if (skip != null && skip[i])
            {
                continue;
            }
            near.Clear();
            near.AddRange(reservedLab);
            for (int j = System.Math.Max(0, i - window); j < i; j++)
            {
                if (placed[j])
                {
                    near.Add(labs[j]);
                }
            }
            if (p >= 0 && p < i - window && placed[p])
            {
                near.Add(labs[p]);
            }
            if (p >= 0 && elder.TryGetValue(p, out var siblings))
            {
                foreach (int s in siblings)
                {
                    if (s < i - window)
                    {
                        near.Add(labs[s]);
                    }
                }
            }
            (labs[i], result[i]) = Choose(own[i], near);
            Place(i, p, placed, elder);
        }
    }

    private static void Place(int i, int parent, bool[] placed, Dictionary<int, List<int>> elder)
    {
        placed[i] = true;
        if (parent >= 0)
        {
            if (!elder.TryGetValue(parent, out var list))
            {
                elder[parent] = list = new List<int>();
            }
            list.Add(i);
        }
    }

    /// <summary>The colour nearest <paramref name="own"/> (by the step order) that stands apart from all of <paramref name="near"/>.</summary>
    private static (Lab, Color32) Choose(Color32 own, List<Lab> near)
    {
        Lab start = ToLab(own);
        double chroma = System.Math.Sqrt(start.A * start.A + start.B * start.B);
        double hue = System.Math.Atan2(start.B, start.A);
        Lab best = start;
        Color32 bestColour = own;
        double bestDistance = -1;
        foreach (var (turn, lighter) in Steps)
        {
            Lab candidate;
            if (turn == 0 && lighter == 0)
            {
                candidate = start;
            }
            else
            {
                // A grey has no hue to turn: it is given some colour first.
                double c = System.Math.Max(chroma, 30);
                double h = hue + turn * System.Math.PI / 180;
                candidate = new Lab(System.Math.Clamp(start.L + lighter, 25, 92), c * System.Math.Cos(h), c * System.Math.Sin(h));
            }
            if (!TryToColour(ref candidate, out Color32 colour))
            {
                continue;
            }
            double distance = Nearest(candidate, near);
            if (distance >= MinDistance)
            {
                colour.a = 255;
                return (candidate, colour);
            }
            if (distance > bestDistance)
            {
                (best, bestColour, bestDistance) = (candidate, colour, distance);
            }
        }
        // More colours than fit apart: the one that stands farthest.
        bestColour.a = 255;
        return (best, bestColour);
    }

    private static double Nearest(Lab x, List<Lab> near)
    {
        double least = double.MaxValue;
        foreach (Lab y in near)
        {
            least = System.Math.Min(least, DeltaE2000(x, y));
        }
        return least;
    }

    /// <summary>The CIEDE2000 colour difference (kL = kC = kH = 1).</summary>
    public static double DeltaE2000(Lab x, Lab y)
    {
        const double Pow25To7 = 6103515625.0;
        double c1 = System.Math.Sqrt(x.A * x.A + x.B * x.B);
        double c2 = System.Math.Sqrt(y.A * y.A + y.B * y.B);
        double meanC = (c1 + c2) / 2;
        double meanC7 = System.Math.Pow(meanC, 7);
        double g = 0.5 * (1 - System.Math.Sqrt(meanC7 / (meanC7 + Pow25To7)));
        double a1 = (1 + g) * x.A, a2 = (1 + g) * y.A;
        double c1p = System.Math.Sqrt(a1 * a1 + x.B * x.B);
        double c2p = System.Math.Sqrt(a2 * a2 + y.B * y.B);
        double h1p = HueDegrees(x.B, a1);
        double h2p = HueDegrees(y.B, a2);

        double dL = y.L - x.L;
        double dC = c2p - c1p;
        double dh = 0;
        if (c1p * c2p != 0)
        {
            dh = h2p - h1p;
            if (dh > 180)
            {
                dh -= 360;
            }
            else if (dh < -180)
            {
                dh += 360;
            }
        }
        double dH = 2 * System.Math.Sqrt(c1p * c2p) * System.Math.Sin(Radians(dh / 2));

        double meanL = (x.L + y.L) / 2;
        double meanCp = (c1p + c2p) / 2;
        double meanH = h1p + h2p;
        if (c1p * c2p != 0)
        {
            if (System.Math.Abs(h1p - h2p) <= 180)
            {
                meanH /= 2;
            }
            else
            {
                meanH = h1p + h2p < 360 ? (meanH + 360) / 2 : (meanH - 360) / 2;
            }
        }
        double t = 1 - 0.17 * System.Math.Cos(Radians(meanH - 30)) + 0.24 * System.Math.Cos(Radians(2 * meanH))
            + 0.32 * System.Math.Cos(Radians(3 * meanH + 6)) - 0.20 * System.Math.Cos(Radians(4 * meanH - 63));
        double dTheta = 30 * System.Math.Exp(-System.Math.Pow((meanH - 275) / 25, 2));
        double meanCp7 = System.Math.Pow(meanCp, 7);
        double rc = 2 * System.Math.Sqrt(meanCp7 / (meanCp7 + Pow25To7));
        double l50 = (meanL - 50) * (meanL - 50);
        double sl = 1 + 0.015 * l50 / System.Math.Sqrt(20 + l50);
        double sc = 1 + 0.045 * meanCp;
        double sh = 1 + 0.015 * meanCp * t;
        double rt = -System.Math.Sin(Radians(2 * dTheta)) * rc;
        double l = dL / sl, c = dC / sc, h = dH / sh;
        return System.Math.Sqrt(l * l + c * c + h * h + rt * c * h);
    }

    public static double DeltaE2000(Color32 x, Color32 y) => DeltaE2000(ToLab(x), ToLab(y));

    private static double HueDegrees(double b, double a)
    {
        if (a == 0 && b == 0)
        {
            return 0;
        }
        double h = System.Math.Atan2(b, a) * 180 / System.Math.PI;
        return h < 0 ? h + 360 : h;
    }

    private static double Radians(double degrees) => degrees * System.Math.PI / 180;

    public static Lab ToLab(Color32 c)
    {
        double r = Linear(c.r / 255.0), g = Linear(c.g / 255.0), b = Linear(c.b / 255.0);
        double x = (0.4124564 * r + 0.3575761 * g + 0.1804375 * b) / 0.95047;
        double y = 0.2126729 * r + 0.7151522 * g + 0.0721750 * b;
        double z = (0.0193339 * r + 0.1191920 * g + 0.9503041 * b) / 1.08883;
        double fx = F(x), fy = F(y), fz = F(z);
        return new Lab(116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }

    public static Lab ToLab(Color c) => ToLab((Color32)c);

    /// <summary>
    /// The sRGB colour of <paramref name="lab"/>; a colour outside what a screen shows loses chroma until it fits (and
    /// <paramref name="lab"/> becomes what is shown). False when even a grey of that lightness would not fit.
    /// </summary>
    public static bool TryToColour(ref Lab lab, out Color32 colour)
    {
        for (int tries = 0; tries < 8; tries++)
        {
            double fy = (lab.L + 16) / 116;
            double fx = fy + lab.A / 500;
            double fz = fy - lab.B / 200;
            double x = 0.95047 * FInverse(fx), y = FInverse(fy), z = 1.08883 * FInverse(fz);
            double r = 3.2404542 * x - 1.5371385 * y - 0.4985314 * z;
            double g = -0.9692660 * x + 1.8760108 * y + 0.0415560 * z;
            double b = 0.0556434 * x - 0.2040259 * y + 1.0572252 * z;
            if (r >= -0.001 && r <= 1.001 && g >= -0.001 && g <= 1.001 && b >= -0.001 && b <= 1.001)
            {
                colour = new Color32(Byte(r), Byte(g), Byte(b), 255);
                lab = ToLab(colour);
                return true;
            }
            lab = lab with { A = lab.A * 0.8, B = lab.B * 0.8 };
        }
        colour = default;
        return false;
    }

    private static byte Byte(double linear)
    {
        double v = linear <= 0.0031308 ? 12.92 * linear : 1.055 * System.Math.Pow(linear, 1 / 2.4) - 0.055;
        return (byte)System.Math.Clamp((int)System.Math.Round(v * 255), 0, 255);
    }

    private static double Linear(double v) => v <= 0.04045 ? v / 12.92 : System.Math.Pow((v + 0.055) / 1.055, 2.4);

    private static double F(double t) => t > 216.0 / 24389 ? System.Math.Cbrt(t) : (24389.0 / 27 * t + 16) / 116;

    private static double FInverse(double f) => f * f * f > 216.0 / 24389 ? f * f * f : (116 * f - 16) * 27 / 24389;
}
