using Cellarium.App;
using Cellarium.Biology;
using CellSkills;
using Engine;

namespace Cellarium.World;

public partial class CellManager
{
    /// <summary>The dead found by a frame tick, applied after the walk so the cell table is never changed while walked.</summary>
    private readonly List<(string key, BaseCell cell, int energy)> removals = new();

    /// <summary>The frame tick's copy of the cell table's pairs; cleared after each walk.</summary>
    private (string key, BaseCell cell)[] walk = Array.Empty<(string, BaseCell)>();

    // How many cells ahead of the walk each part of a cell is fetched. Each part is reached through the one before,
    // which must have arrived by then: the cell, then its body and slot list, then the slots and the body's physics
    // component, then the physics' own record that swimming pushes. Timed at 2800 cells: the walk takes about half
    // as long as without.
    private const int CellsAhead = 8;
    private const int PartsAhead = 4;
    private const int SlotsAhead = 2;
    private const int PhysicsAhead = 1;

    // The bytes of a cell and of its body that the frame step reads, as the runtime lays them out today (the body's
    // squeeze flag lies some 250 bytes in); a hint that misses a field only costs that field's wait.
    private const int CellBytes = 136;
    private const int BodyFrom = 64;
    private const int BodyTo = 256;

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
    public void Updata()
    {
        worldTicks++;
        float deltaTime = Time.deltaTime;
        deltaTimeLitle += deltaTime * 100f;
        int actionTime = (int)deltaTimeLitle;
        deltaTimeLitle -= actionTime;

        removals.Clear();
        // The cells are walked in the table's order from a copy of its pairs, so that each cell and what its step
        // reads can be asked from memory a few cells ahead (nothing in the walk adds or removes cells).
        int count = cells.Count;
        if (walk.Length < count)
        {
            walk = new (string, BaseCell)[System.Math.Max(count, 2 * walk.Length)];
        }
        int filled = 0;
        foreach (var pair in cells)
        {
            walk[filled++] = (pair.Key, pair.Value);
        }
        for (int i = 0; i < filled; i++)
        {
            Prefetch(i, filled);
            var (key, cell) = walk[i];
            if (genes.TryGetValue(cell.config, out CellDNA? dna))
            {
                if (cell.survive)
                {
                    dna.Updata(cell, deltaTime, actionTime);
                    if (cell.survive && cell.data.hp <= 0)
                    {
                        cell.survive = false;
                        cell.data.energy += DeathBonus(cell.data.size, dna);
                    }
                    else if (cell.survive)
                    {
                        continue;
                    }
                }
                cell.data.pos = BodyPosition(cell);
                RemoveBody(cell);
                removals.Add((key, cell, cell.data.energy));
            }
            else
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
            }
        }

        Array.Clear(walk, 0, filled);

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

    /// <summary>Asks memory for the parts of the cells the walk reaches next, each at its distance ahead of <paramref name="i"/>.</summary>
    private void Prefetch(int i, int filled)
    {
        if (i + CellsAhead < filled)
        {
            MemoryHint.Prefetch(walk[i + CellsAhead].cell, 0, CellBytes);
        }
        if (i + PartsAhead < filled)
        {
            BaseCell next = walk[i + PartsAhead].cell;
            MemoryHint.Prefetch(next.entry, BodyFrom, BodyTo);
            MemoryHint.Prefetch(next.skillData);
        }
        if (i + SlotsAhead < filled)
        {
            BaseCell next = walk[i + SlotsAhead].cell;
            MemoryHint.PrefetchItems(next.skillData);
            next.entry?.body?.Prefetch();
        }
        if (i + PhysicsAhead < filled)
        {
            walk[i + PhysicsAhead].cell.entry?.body?.PrefetchPhysics();
        }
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

        SunCalculate();

        Vector2Int size = worldInfo.size;
        List<(Vector2, Color)> poses = TakePoses(cells.Count);
        foreach (BaseCell cell in cells.Values)
        {
            // A species registered during this pass (a bud that mutated) is counted from the next second on.
            if (!speciesCounts.TryGetValue(cell.config, out int count) || !genes.TryGetValue(cell.config, out CellDNA? dna))
            {
                continue;
            }
            speciesCounts[cell.config] = count + 1;
            if (!cell.survive)
            {
                continue;
            }
            dna.UpdataLifeTime(cell);
            dna.SmartAction(cell);
            Vector2 position = BodyPosition(cell);
            if (position.y < 0f || position.x < 0f || position.y > size.y || position.x > size.x)
            {
                cell.survive = false;
                cell.data.energy += DeathBonus(cell.data.size, dna);
            }
            poses.Add((BodyPosition(cell), dna.color));
        }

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
