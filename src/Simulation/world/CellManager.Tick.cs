using Cellarium.App;
using Cellarium.Biology;
using CellSkills;
using Engine;

namespace Cellarium.World;

public partial class CellManager
{
    /// <summary>The dead found by a frame tick, applied after the walk so the cell table is never changed while walked.</summary>
    private readonly List<(string key, BaseCell cell, int energy)> removals = new();

    /// <summary>The frame tick's walk: every cell's own step, side by side in a crowd.</summary>
    internal readonly CellSteps steps = new();

    /// <summary>The walk's cell the main thread is finishing, or −1 outside that pass.</summary>
    private int finishing = -1;

    /// <summary>Cells per species at the current second tick; reused every second.</summary>
    private readonly Dictionary<string, int> speciesCounts = new(StringComparer.Ordinal);

    // The sun grid of the current second, reused: per unit square the total size of its cells, and per cell its square.
    private int[] sunTotals = Array.Empty<int>();
    private readonly List<(BaseCell cell, int slot)> sunSlots = new();

    /// <summary>
    /// The frame tick: every live cell takes its frame step with this frame's action time (whole hundredths of a
    /// second, the fraction carried to the next frame); the dead are removed with a sound and their energy is
    /// scattered as food; then the birth queue enters the world.
    /// </summary>
    /// <remarks>
    /// The steps run first, each cell's own part side by side (<see cref="CellSteps"/>); then, in the table's order,
    /// the main thread finishes the few cells that left something to do (a split, a shot, a swallowed prey, a bud, a
    /// death), which is the order these happened in when one thread walked the table.
    /// </remarks>
    public void Updata()
    {
        worldTicks++;
        float deltaTime = Time.deltaTime;
        deltaTimeLitle += deltaTime * 100f;
        int actionTime = (int)deltaTimeLitle;
        deltaTimeLitle -= actionTime;

        removals.Clear();
        steps.Run(cells, genes, deltaTime, actionTime);
        try
        {
            for (int i = steps.Next(-1); i >= 0; i = steps.Next(i))
            {
                finishing = i;
                Finish(steps.KeyAt(i), steps.CellAt(i), steps.GenomeAt(i));
            }
        }
        finally
        {
            finishing = -1;
            steps.End();
        }

        foreach (var (key, cell, energy) in removals)
        {
            cells.Remove(key);
            PlaySound(cell, "cellDeath");
            if (energy > 0)
            {
                CreateFoods(cell.data.size, energy, cell.data.pos);
            }
        }
        removals.Clear();

        TempCell(birthsPerTick);
    }

    /// <summary>The main thread's part of a cell's frame step: its effects, then its death or removal.</summary>
    private void Finish(string key, BaseCell cell, CellDNA? dna)
    {
        if (dna == null)
        {
            Log.Error("未知的DNAKey " + cell.config);
            removals.Add((key, cell, cell.data.energy + 4 * cell.data.size));
            if (cell.survive)
            {
                cell.survive = false;
                cell.data.energy += 2 * cell.data.size;
                cell.data.pos = BodyPosition(cell);
            }
            RemoveBody(cell);
            return;
        }
        if (cell.survive)
        {
            dna.ApplyStep(cell);
            if (cell.survive && cell.data.hp <= 0)
            {
                cell.survive = false;
                cell.data.energy += DeathBonus(cell.data.size, dna);
            }
            else if (cell.survive)
            {
                return;
            }
        }
        else
        {
            // Swallowed, after its own step, by a cell before it in the table: what that step noted never happens.
            cell.effects.Clear();
        }
        cell.data.pos = BodyPosition(cell);
        RemoveBody(cell);
        removals.Add((key, cell, cell.data.energy));
    }

    /// <summary>
    /// The second tick: world time and sun, crowding, light, every live cell's second step and rules, death of
    /// cells outside the world, species counts and extinction, the census, the lineage, and a new mini-map when the last
    /// one is done.
    /// </summary>
    public void SecondUpdata()
    {
        worldInfo.time += 1;
        Chloroplast.SetSun(worldInfo.time);
        cellCountRate = cells.Count / (float)GameApp.Instance.SurviveManager.Config.cellMax;

        speciesCounts.Clear();
        foreach (string key in genes.Keys)
        {
            speciesCounts.Add(key, 0);
        }

        // Reads every body's pose, so the poses are up to date before the workers read them.
        SunCalculate();

        // Each cell's second step and rules side by side, then the rest in the table's order on this thread.
        steps.RunSeconds(cells, genes);
        Vector2Int size = worldInfo.size;
        List<(Vector2, Color)> poses = TakePoses(cells.Count);
        for (int i = 0; i < steps.Count; i++)
        {
            BaseCell cell = steps.CellAt(i);
            if (!speciesCounts.TryGetValue(cell.config, out int count) || steps.GenomeAt(i) is not { } dna)
            {
                continue;
            }
            speciesCounts[cell.config] = count + 1;
            if (!cell.survive)
            {
                continue;
            }
            dna.FinishSecond(cell);
            Vector2 position = BodyPosition(cell);
            if (position.y < 0f || position.x < 0f || position.y > size.y || position.x > size.x)
            {
                cell.survive = false;
                cell.data.energy += DeathBonus(cell.data.size, dna);
            }
            poses.Add((position, dna.color));
        }
        steps.End();

        bool removed = false;
        foreach (var (key, count) in speciesCounts)
        {
            CellDNA dna = genes[key];
            census.Record(key, worldInfo.time, count, dna.color);
            if (count <= 0 && !dna.lockDNA)
            {
                genes.Remove(key);
                history.RemoveDNAInfo(key, dna, worldInfo);
                removed = true;
            }
            else
            {
                dna.CellCount = count;
            }
        }
        if (removed)
        {
            Bus.PostEvent(MsgEvent.DNAArrayUpData, GetDNAList());
        }

        census.RecordSun(worldInfo.time, Chloroplast.sun);
        history.UpdateDNAInfo(genes, worldInfo);

        if (renderMaptask != null && !renderMaptask.IsCompleted)
        {
            // The previous picture is still being painted: this second's points are dropped, not queued.
            ReturnPoses(poses);
            return;
        }
        MessageManager bus = Bus;
        renderMaptask = Task.Run(() =>
        {
            RenderMap(poses, size, bus);
            ReturnPoses(poses);
        });
    }

    /// <summary>
    /// Shares the sun among the cells: each unit square of the world gets the same light, divided among its cells
    /// by size (at least 1 and at most 20 per unit of size), and written into each cell's "Sun" slot.
    /// </summary>
    public void SunCalculate()
    {
        int sunValue = Chloroplast.sun * 5;
        float strength = environment.SunStrength;
        if (sunValue <= 0)
        {
            foreach (BaseCell cell in cells.Values)
            {
                cell.SetValue(Chloroplast.SunSlot, 0);
            }
            return;
        }

        // A world without a size (none started yet) is lit as one square.
        int width = System.Math.Max(worldInfo.size.x, 1);
        int height = System.Math.Max(worldInfo.size.y, 1);
        int slots = width * height;
        if (sunTotals.Length < slots)
        {
            sunTotals = new int[slots];
        }
        Array.Clear(sunTotals, 0, slots);
        sunSlots.Clear();
        foreach (BaseCell cell in cells.Values)
        {
            Vector2 position = BodyPosition(cell);
            int ix = Square(position.x, width);
            int iy = Square(position.y, height);
            int slot = ix + width * iy;
            sunTotals[slot] += cell.data.size;
            sunSlots.Add((cell, slot));
        }
        foreach (var (cell, slot) in sunSlots)
        {
            int total = sunTotals[slot];
            int share = total == 0 ? 0 : sunValue / total;
            share = System.Math.Clamp(share, 1, Chloroplast.MaxLightShare);
            int light = share * cell.data.size;
            // The strength scales the light itself, so the sharing out within a square stays as it is.
            cell.SetValue(Chloroplast.SunSlot, strength == 1f ? light : (int)MathF.Round(light * strength));
        }
        sunSlots.Clear();
    }

    /// <summary>The unit square of a coordinate, positions off the world counting as its edge squares.</summary>
    private static int Square(float coordinate, int extent)
    {
        int i = (int)Mathf.Clamp(coordinate, 0f, extent - 0.5f);
        // A position that is not a number clamps to nothing sensible; keep it in the grid.
        return System.Math.Clamp(i, 0, extent - 1);
    }
}
