using System.Globalization;
using Cellarium.App;
using Cellarium.Biology;
using Engine;

namespace CellSkills;

/// <summary>
/// Engulfing: a cell of size 5 or more swallows a touching smaller enemy into a free food vacuole and digests it
/// over the following seconds, first its armour (which costs energy), then its energy. A cell of size s has s ÷ 5
/// vacuoles; vacuole i keeps its contents in the cell slots <see cref="FoodVacuoleArmo"/>i and
/// <see cref="FoodVacuoleEnergy"/>i, and is free while its energy slot is 0 or less.
/// </summary>
public class Phagocytosis : CellSkill
{
    public const string FoodSizeSize = "Phagocytosis.FoodSizeSize";
    public const string DigesitionRate = "Phagocytosis.DigesitionRate";
    public const string FoodVacuoleEnergy = "FoodVacuoleEnergy";
    public const string FoodVacuoleArmo = "FoodVacuoleArmo";

    /// <summary>Cells below this size have no vacuole.</summary>
    public const int VacuoleSize = 5;

    /// <summary>Outline sectors of a cell body, one per 12 degrees.</summary>
    public const int AnimSectors = 30;

    /// <summary>Largest prey size, 1..10.</summary>
    public int foodSizeMax;

    /// <summary>Digestion speed, 1..10.</summary>
    public int digesitionRate;

    // Slot names are looked up every frame, on workers too: built once, for every vacuole the largest cell has, so
    // the frame step neither formats strings nor grows a table other threads read.
    private static readonly string[] ArmoSlots = SlotNames(FoodVacuoleArmo);
    private static readonly string[] EnergySlots = SlotNames(FoodVacuoleEnergy);

    public override Dictionary<string, Action<BaseCell, IDNASkillAction, object?>> GetSkillActions() => new()
    {
        [CellDNA.ActionKey.LifeTime] = Digest,
        [CellDNA.ActionKey.UpdateTime] = Engulf,
        [CellDNA.ActionKey.CellCreate] = ShowVacuole,
    };

    public override string _TextName() => "Phagocytosis";

    public override SkillData[] GetValueList() => new[]
    {
        new SkillData(FoodSizeSize, new Vector2Int(1, 10), foodSizeMax),
        new SkillData(DigesitionRate, new Vector2Int(1, 10), digesitionRate),
    };

    public override void SetValueList(int[] datas)
    {
        foodSizeMax = datas[0];
        digesitionRate = datas[1];
    }

    public override int Complexity() => foodSizeMax * 5 + digesitionRate * 4 + 20;

    public override string ToLuangString()
        => base.ToLuangString() + string.Format("\n\t#{0}# {1}\n\t#{2}# {3}", FoodSizeSize, foodSizeMax, DigesitionRate, digesitionRate);

    /// <summary>Number of food vacuoles of a cell of the given size.</summary>
    public static int VacuoleCount(int size) => size / VacuoleSize;

    /// <summary>Name of the slot holding the prey armour still to digest in vacuole <paramref name="index"/>.</summary>
    public static string ArmoSlot(int index) => SlotName(ArmoSlots, FoodVacuoleArmo, index);

    /// <summary>Name of the slot holding the prey energy still to absorb from vacuole <paramref name="index"/>.</summary>
    public static string EnergySlot(int index) => SlotName(EnergySlots, FoodVacuoleEnergy, index);

    private static string[] SlotNames(string prefix)
    {
        var names = new string[System.Math.Max(VacuoleCount(CellDNA.Config.SizeMax.y), 16)];
        for (int i = 0; i < names.Length; i++)
        {
            names[i] = SlotNameOf(prefix, i);
        }
        return names;
    }

    // A cell beyond the largest size (none grows so far) names its extra vacuoles afresh each time.
    private static string SlotName(string[] names, string prefix, int index) => index < names.Length ? names[index] : SlotNameOf(prefix, index);

    private static string SlotNameOf(string prefix, int index) => string.Format(CultureInfo.InvariantCulture, "{0}{1}", prefix, index);

    /// <summary>The lowest vacuole whose energy slot is 0 or less, or −1 when every vacuole is full.</summary>
    public static int FreeVacuole(BaseCell cell)
    {
        int n = VacuoleCount(cell.data.size);
        for (int i = 0; i < n; i++)
        {
            if (cell.GetValue(EnergySlot(i)) <= 0)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>Largest prey this cell can swallow: half its own size, at most <see cref="foodSizeMax"/>.</summary>
    public int MaxPreySize(int size) => System.Math.Min(size / 2, foodSizeMax);

    // A vacuole holds one prey of at most foodSizeMax, with its armour and its energy and death bonus.
    public override int SlotLimit(string slot, IDNASkillAction dna, int size)
    {
        int prey = System.Math.Max(foodSizeMax, 0);
        if (slot.StartsWith(FoodVacuoleArmo, StringComparison.Ordinal))
        {
            return prey * CellDNA.Config.ArmoMax.y;
        }
        return slot.StartsWith(FoodVacuoleEnergy, StringComparison.Ordinal) ? prey * 1000 : -1;
    }

    /// <summary>
    /// The outline bulge toward a swallowed prey: sector j (at j × 12 degrees) bulges by 0.5 − d ÷ 100 when its
    /// angular distance d from the prey direction is below 50 degrees.
    /// </summary>
    public static float[] EngulfAnim(float angle)
    {
        float theta = angle % 360f;
        if (theta < 0f)
        {
            theta += 360f;
        }
        var values = new float[AnimSectors];
        for (int j = 0; j < AnimSectors; j++)
        {
            float d = MathF.Abs(j * 12f - theta);
            if (d > 180f)
            {
                d = 360f - d;
            }
            values[j] = d < 50f ? 0.5f - d / 100f : 0f;
        }
        return values;
    }

    /// <summary>
    /// Swallows at most one touching enemy per frame into the lowest free vacuole: the eater takes over part of its
    /// mutation pressure, keeps its armour and its whole energy (with the death bonus) to digest, and leaves no food.
    /// The frame step only looks whether there is a prey; the swallowing kills it, so it waits for the step's end.
    /// </summary>
    private void Engulf(BaseCell cell, IDNASkillAction dna, object? arg)
    {
        if (FindPrey(cell, out _) != null)
        {
            cell.AfterStep(Swallow, dna);
        }
    }

    /// <summary>The prey a cell would swallow now and the vacuole it would go into; null while there is none.</summary>
    private BaseCell? FindPrey(BaseCell cell, out int vacuole)
    {
        vacuole = -1;
        int size = cell.data.size;
        if (size < VacuoleSize || cell.entry == null)
        {
            return null;
        }
        vacuole = FreeVacuole(cell);
        return vacuole < 0 ? null : cell.entry.Horizon.FindCollisionCell(true, MaxPreySize(size));
    }

    /// <summary>Looked for again: a cell before this one in the table may have swallowed the prey or died.</summary>
    private void Swallow(BaseCell cell, IDNASkillAction dna)
    {
        BaseCell? prey = FindPrey(cell, out int vacuole);
        if (prey == null)
        {
            return;
        }
        cell.data.Mutation = cell.data.Mutation + prey.data.Mutation / 4;
        cell.SetValue(ArmoSlot(vacuole), prey.data.armo);
        GameApp.Instance.CellManager.KillCell(prey, out int energy);
        cell.SetValue(EnergySlot(vacuole), energy);

        Vector2 toPrey = SkillBody.Position(prey) - SkillBody.Position(cell);
        float angle = MathF.Atan2(toPrey.y, toPrey.x) * Mathf.Rad2Deg;
        float[] bulge = EngulfAnim(angle);
        Log.Info("[Info] Phagocytosis " + (angle < 0f ? angle + 360f : angle).ToString("0.0", CultureInfo.InvariantCulture));
        cell.entry!.PlayAnim(bulge);
    }

    private void ShowVacuole(BaseCell cell, IDNASkillAction dna, object? arg)
    {
        cell.entry?.Display(CellBody.SkillImage.FoodVacuole);
    }

    /// <summary>
    /// Every second, each vacuole first breaks down its prey's armour at the cell's expense, and only then feeds
    /// the cell from the prey's energy, until the cell is full.
    /// </summary>
    private void Digest(BaseCell cell, IDNASkillAction dna, object? arg)
    {
        ref BaseCell.Data d = ref cell.data;
        if (d.size < VacuoleSize)
        {
            return;
        }
        int e = d.energy;
        int n = VacuoleCount(d.size);
        int absorb = digesitionRate + 10;
        for (int i = 0; i < n; i++)
        {
            string armoSlot = ArmoSlot(i);
            int a = cell.GetValue(armoSlot);
            if (a >= 1)
            {
                e -= a - digesitionRate < 1 ? a : digesitionRate;
                cell.SetValue(armoSlot, a - digesitionRate);
                continue;
            }
            if (e >= d.energyMax)
            {
                break;
            }
            string energySlot = EnergySlot(i);
            int stored = cell.GetValue(energySlot);
            if (stored >= 1)
            {
                e += stored - absorb < 1 ? stored : absorb;
                cell.SetValue(energySlot, stored - absorb);
            }
        }
        d.energy = e;
    }
}
