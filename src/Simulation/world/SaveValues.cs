using System.Globalization;
using Cellarium.App;
using Cellarium.Biology;
using CellSkills;
using Engine;

namespace Cellarium.World;

/// <summary>
/// The numbers of a save, checked before any of them reaches the world. A number that cannot be a number
/// (NaN, an infinity) is refused with the file and field named: nothing sensible can be made of it. A number the
/// game could never have written (a size past the species' maximum, a skill value past the editor's range, a
/// cell outside the dish) is brought back into range and counted, so that one log line per file says what was
/// mended and the world still opens.
/// </summary>
public sealed class SaveValues
{
    /// <summary>The world sizes the creation form offers; every world the game has written lies between them.</summary>
    public const int MinWorldSize = 5;
    public const int MaxWorldSize = 60;

    /// <summary>The largest cell maximum the settings offer: a save holding more was not written by this game.</summary>
    public const int MaxCells = 10000;

    /// <summary>
    /// Food items a Food file may hold: more than the largest dish can hold apart (about 116000 particles of the
    /// smallest size in a dish of 60), so the game never writes more.
    /// </summary>
    public const int MaxFoodRecords = 200000;

    /// <summary>The most energy one food item is read with; merged remains of the biggest cells stay far below.</summary>
    public const int MaxFoodEnergy = 1_000_000;

    /// <summary>The names of the fields that were clamped, for the report.</summary>
    private readonly SortedSet<string> fields = new(StringComparer.Ordinal);

    private readonly string file;
    private readonly ConvexRegion dish;

    public SaveValues(string file, int worldSize)
    {
        this.file = file;
        dish = DishShape.Region(worldSize);
    }

    /// <summary>Values brought back into their range.</summary>
    public int Clamped { get; private set; }

    /// <summary>The fields clamped so far, in name order.</summary>
    public IReadOnlyCollection<string> Fields => fields;

    /// <summary>Positions outside the dish brought inside the wall.</summary>
    public int Moved { get; private set; }

    // The names of the text fields in which what no text can hold was replaced, for the report.
    private readonly SortedSet<string> textFields = new(StringComparer.Ordinal);

    /// <summary>Texts in which a lone surrogate or a non-character was replaced.</summary>
    public int TextsMended { get; private set; }

    /// <summary>The text fields mended so far, in name order.</summary>
    public IReadOnlyCollection<string> TextFields => textFields;

    /// <summary>
    /// A name or key from the file, made safe to show, log and write back: what no text can hold (half of a
    /// surrogate pair, a non-character) becomes U+FFFD, counted under <paramref name="field"/>.
    /// </summary>
    public string? Text(string? value, string field)
    {
        if (value == null)
        {
            return null;
        }
        string clean = UnicodeText.Clean(value);
        if (!ReferenceEquals(clean, value))
        {
            TextsMended++;
            textFields.Add(field);
        }
        return clean;
    }

    /// <summary>Why a descriptor cannot open a world, or null when it can.</summary>
    public static string? InfoFault(in WorldInfo info)
    {
        if (!IsWorldSize(info.size.x) || !IsWorldSize(info.size.y))
        {
            return Luang.Format("SaveError.WorldSize", info.size.x, info.size.y, MinWorldSize, MaxWorldSize);
        }
        if (!float.IsFinite(info.CameraPosition.x) || !float.IsFinite(info.CameraPosition.y))
        {
            return Luang.Format("SaveError.NotFinite", "Info.xml", "CameraPosition");
        }
        return float.IsFinite(info.CameraSize) ? null : Luang.Format("SaveError.NotFinite", "Info.xml", "CameraSize");
    }

    private static bool IsWorldSize(int size) => size >= MinWorldSize && size <= MaxWorldSize;

    /// <summary>A species' core and skill values, before its genome is set up (its complexity is priced from them).</summary>
    public void CheckGenome(string key, CellDNA dna)
    {
        dna.TextName = Text(dna.TextName, "TextName");
        dna.pheromone = Text(dna.pheromone, "pheromone");
        dna.parentKey = Text(dna.parentKey, "parentKey");
        Finite(dna.color.r, key, "color");
        Finite(dna.color.g, key, "color");
        Finite(dna.color.b, key, "color");
        Finite(dna.color.a, key, "color");
        dna.hpmax = Clamp(dna.hpmax, CellDNA.Config.HpMax, "hpmax");
        dna.hpRecover = Clamp(dna.hpRecover, CellDNA.Config.HpRecover, "hpRecover");
        dna.sizeMax = Clamp(dna.sizeMax, CellDNA.Config.SizeMax, "sizeMax");
        dna.sizeAdult = Clamp(dna.sizeAdult, new Vector2Int(CellDNA.Config.SizeAdult.x, Math.Min(CellDNA.Config.SizeAdult.y, dna.sizeMax)), "sizeAdult");
        dna.energyMax = Clamp(dna.energyMax, CellDNA.Config.EnergyMax, "energyMax");
        dna.armoMax = Clamp(dna.armoMax, CellDNA.Config.ArmoMax, "armoMax");
        dna.armoRecover = Clamp(dna.armoRecover, CellDNA.Config.ArmoRecover, "armoRecover");
        dna.range = Clamp(dna.range, CellDNA.Config.Range, "range");
        dna.deathProbability = Clamp(dna.deathProbability, CellDNA.Config.DeathProbability, "deathProbability");
        dna.mutationBase = Clamp(dna.mutationBase, CellDNA.Config.MutationBase, "mutationBase");
        dna.skillList ??= new List<CellSkill>();
        dna.skillList.RemoveAll(skill => skill == null);
        foreach (CellSkill skill in dna.skillList)
        {
            CellSkill.SkillData[] values = skill.GetValueList();
            if (values.Length == 0)
            {
                continue;
            }
            var read = new int[values.Length];
            bool changed = false;
            for (int i = 0; i < values.Length; i++)
            {
                read[i] = Clamp(values[i].value, values[i].range, values[i].name);
                changed |= read[i] != values[i].value;
            }
            if (changed)
            {
                skill.SetValueList(read);
            }
        }
    }

    /// <summary>One cell against its species (set up already): numbers, position and skill slots.</summary>
    public void CheckCell(string key, BaseCell cell, CellDNA dna)
    {
        ref BaseCell.Data d = ref cell.data;
        Finite(d.pos.x, key, "pos");
        Finite(d.pos.y, key, "pos");
        Finite(d.face.x, key, "face");
        Finite(d.face.y, key, "face");
        Finite(d.attackFace.x, key, "attackFace");
        Finite(d.attackFace.y, key, "attackFace");
        Finite(cell.split, key, "split");
        Finite(cell.developDrag, key, "developDrag");

        d.size = Clamp(d.size, new Vector2Int(1, dna.sizeMax), "size");
        // The maxima follow size and species; a split halves an odd size downwards and the values with it, so a
        // value may stand up to one size unit's worth above its maximum.
        int hpmax = Math.Max(dna.hpmax * (d.size + 1), 1);
        int energyMax = Math.Max(dna.energyMax * (d.size + 1), 1);
        int armoMax = Math.Max(dna.armoMax * (d.size + 1), 0);
        d.hpmax = Clamp(d.hpmax, new Vector2Int(0, hpmax), "hpmax");
        d.energyMax = Clamp(d.energyMax, new Vector2Int(0, energyMax), "energyMax");
        d.armoMax = Clamp(d.armoMax, new Vector2Int(0, armoMax), "armoMax");
        // What a cell holds may stand above its own maxima: a split's mutant child keeps half of what its parent of
        // another species held, at up to twice its size plus one. So hit points, armour and energy are bounded by
        // the largest maxima any species may have at that size.
        int parentSize = 2 * d.size + 1;
        int hpHeld = Math.Max(CellDNA.Config.HpMax.y * parentSize, hpmax);
        int armoHeld = Math.Max(CellDNA.Config.ArmoMax.y * parentSize, armoMax);
        int energyHeld = Math.Max(CellDNA.Config.EnergyMax.y * parentSize, energyMax);
        // Shots can take a dying cell's hit points below zero before its death is seen.
        d.hp = Clamp(d.hp, new Vector2Int(-1000 - hpHeld, hpHeld), "hp");
        d.armo = Clamp(d.armo, new Vector2Int(0, armoHeld), "armo");
        // A dead cell holds its death bonus on top of a full store until it turns into food.
        int store = energyHeld + Math.Max(CellManager.DeathBonus(d.size, dna), 0);
        d.energy = Clamp(d.energy, new Vector2Int(-store, store), "energy");
        d.energyLitile = Clamp(d.energyLitile, new Vector2Int(-1000 * store, 1000 * store), "energyLitile");
        d.developPorgress = Clamp(d.developPorgress, new Vector2Int(0, Math.Max(dna.complexity, 1)), "developPorgress");
        // A countdown runs from below 1000 and overshoots zero by a frame's worth before the split.
        cell.split = Clamp(cell.split, -1000f, 1000f, "split");
        // Only a grown cell starts a split, and a split halves the size: a cell whose size had to be raised to the
        // least there is would be halved to nothing.
        if (d.size < 2 && cell.split >= 0f)
        {
            cell.split = -1f;
            Count(true, "split");
        }
        cell.developDrag = Clamp(cell.developDrag, 0f, 60f, "developDrag");
        d.face = Unit(d.face, "face");
        d.attackFace = Unit(d.attackFace, "attackFace");

        float radius = 0.5f * MathF.Sqrt(d.size * 0.1f);
        if (!dish.Contains(d.pos))
        {
            d.pos = dish.ClampInside(d.pos, radius);
            Moved++;
        }

        foreach (BaseCell.SkillData slot in cell.skillData)
        {
            if (slot == null)
            {
                continue;
            }
            foreach (CellSkill skill in dna.skillList)
            {
                int limit = skill.SlotLimit(slot.name ?? string.Empty, dna, d.size);
                if (limit >= 0)
                {
                    // Spending can leave a slot a step below zero.
                    slot.value = Clamp(slot.value, new Vector2Int(-limit, limit), slot.name ?? "skillData");
                    break;
                }
            }
        }
        cell.skillData.RemoveAll(slot => slot == null);
    }

    /// <summary>One Food record: a finite position brought into the dish, an energy of at least one.</summary>
    public (Vector2 position, int energy) CheckFood(int index, Vector2 position, int energy)
    {
        string record = "#" + index.ToString(CultureInfo.InvariantCulture);
        Finite(position.x, record, "x");
        Finite(position.y, record, "y");
        if (!dish.Contains(position))
        {
            position = dish.ClampInside(position);
            Moved++;
        }
        return (position, Clamp(energy, new Vector2Int(1, MaxFoodEnergy), "energy"));
    }

    /// <summary>A recorded amount (a count, an energy) brought into 0 to <paramref name="max"/>.</summary>
    public int CheckAmount(int value, int max, string field) => Clamp(value, new Vector2Int(0, max), field);

    /// <summary>The one line that says what was mended in the file; nothing when all was in range.</summary>
    public void Report()
    {
        if (Moved > 0)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[IO] {0}: {1} 个位置在世界之外，已移回墙内", file, Moved));
        }
        if (Clamped > 0)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[IO] {0}: {1} 个数值超出范围，已修正（{2}）", file, Clamped, string.Join(", ", fields)));
        }
        if (TextsMended > 0)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[IO] {0}: {1} 个文字含有无法显示的字符，已替换（{2}）", file, TextsMended, string.Join(", ", textFields)));
        }
    }

    private void Finite(float value, string owner, string field)
    {
        if (!float.IsFinite(value))
        {
            throw new InvalidDataException(Luang.Format("SaveError.FieldNotFinite", file, owner, field));
        }
    }

    private int Clamp(int value, Vector2Int range, string field)
    {
        int clamped = Math.Clamp(value, range.x, Math.Max(range.x, range.y));
        Count(clamped != value, field);
        return clamped;
    }

    private float Clamp(float value, float min, float max, string field)
    {
        float clamped = Math.Clamp(value, min, max);
        Count(clamped != value, field);
        return clamped;
    }

    private Vector2 Unit(Vector2 direction, string field)
    {
        bool along = direction.sqrMagnitude <= 1.0001f;
        Count(!along, field);
        return along ? direction : direction.normalized;
    }

    /// <summary>Counts a value of <paramref name="field"/> that the caller brought back into range itself.</summary>
    public void Mended(string field) => Count(true, field);

    private void Count(bool changed, string field)
    {
        if (changed)
        {
            Clamped++;
            fields.Add(field);
        }
    }
}
