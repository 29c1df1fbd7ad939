using System.Globalization;
using Engine;

namespace Cellarium.World;

/// <summary>
/// A long world's census made up from a seed, for the benchmark and the memory checks: built-in roots, then species
/// born one after another over the run, each from a random living one, living a random while, with counts that change
/// every second (the costliest case for the run store).
/// </summary>
internal static class CensusSynthetic
{
    public static (Census census, HistoryDNA history) Build(int seconds, int speciesCount, int seed)
    {
        var random = new System.Random(seed);
        var census = new Census();
        var history = new HistoryDNA();
        int roots = Math.Min(7, speciesCount);
        var births = new int[speciesCount];
        var deaths = new int[speciesCount];
        var counts = new int[speciesCount];
        var colors = new Color[speciesCount];
        var keys = new string[speciesCount];
        for (int i = 0; i < speciesCount; i++)
        {
            keys[i] = Key(i);
            births[i] = i < roots ? 1 : 1 + (int)((long)(i - roots) * (seconds - 1) / Math.Max(1, speciesCount - roots));
            int life = random.Next(600, Math.Max(601, seconds));
            deaths[i] = births[i] + life >= seconds ? -1 : births[i] + life;
            counts[i] = random.Next(1, 40);
            colors[i] = new Color((float)random.NextDouble(), (float)random.NextDouble(), (float)random.NextDouble(), 1f);
            int parent = -1;
            if (i >= roots)
            {
                // A parent that lives at the child's birth, or the built-in species when none is found quickly.
                for (int tries = 0; tries < 8 && parent < 0; tries++)
                {
                    int j = random.Next(0, i);
                    if (deaths[j] < 0 || deaths[j] > births[i])
                    {
                        parent = j;
                    }
                }
                parent = parent < 0 ? random.Next(0, roots) : parent;
            }
            var info = new HistoryDNA.DNAInfo
            {
                Name = keys[i],
                TextName = "物种" + i.ToString(CultureInfo.InvariantCulture),
                CreateTime = i < roots ? 0 : births[i],
                DeathTime = deaths[i],
                Parent = parent < 0 ? HistoryDNA.SystemParent : Key(parent),
            };
            history.dNAInfos.Add(info);
            if (parent < 0)
            {
                history.roots.Add(i);
            }
            else
            {
                history.dNAInfos[parent].child.Add(i);
            }
        }

        var alive = new List<int>();
        int next = 0;
        for (int t = 1; t <= seconds; t++)
        {
            while (next < speciesCount && births[next] <= t)
            {
                alive.Add(next++);
            }
            for (int a = alive.Count - 1; a >= 0; a--)
            {
                int i = alive[a];
                if (deaths[i] == t)
                {
                    census.Record(keys[i], t, 0, colors[i]);
                    alive.RemoveAt(a);
                    continue;
                }
                counts[i] = Math.Clamp(counts[i] + random.Next(-3, 4), 1, 60);
                census.Record(keys[i], t, counts[i], colors[i]);
            }
            census.RecordFood(t, 5000 + random.Next(0, 100));
            census.RecordSun(t, 50 + t / 600 % 50);
        }
        return (census, history);
    }

    public static string Key(int i) => i.ToString("X8", CultureInfo.InvariantCulture);
}
