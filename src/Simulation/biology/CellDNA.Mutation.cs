using Cellarium.App;
using Cellarium.Behaviour;
using Cellarium.World;
using CellSkills;
using Engine;
using OrvikMethod;

namespace Cellarium.Biology;

public partial class CellDNA
{
    /// <summary>
    /// Tests a newborn (not yet in the world, still of this species) against its parent's pressure
    /// <paramref name="mProbability"/>: it may found a new species, join the species earlier mutants of this genome
    /// founded, or return to this genome's parent species. True when the newborn was moved to another species.
    /// </summary>
    public bool ProbabilityMutation(BaseCell cell, int mProbability)
    {
        cell.random = SimpleRandom.Create();
        if (BaseCell.Data.MutationLock)
        {
            return false;
        }
        int a = cell.random.Next();
        CellManager world = GameApp.Instance.CellManager;
        // Widened so that scaling a very large pressure cannot overflow. The world's multiplier scales the whole
        // pressure, so at x0 no newborn founds a species nor moves to another.
        float rate = world.MutationRate;
        long m = rate == 1f ? mProbability : (long)System.Math.Round(mProbability * (double)rate);
        if (a < m)
        {
            string? key = Mutation(cell.config);
            if (key == null)
            {
                return false;
            }
            cell.config = key;
            cell.data.Mutation = mutationBase;
            cell.random = SimpleRandom.Create();
            mutationChild ??= key;
            return true;
        }
        if (a < 4 * m && mutationChild != null)
        {
            CellDNA? child = world.GetCellDNA(mutationChild);
            if (child == null || child.pheromone != pheromone)
            {
                return false;
            }
            cell.config = mutationChild;
            return true;
        }
        if (a < 4.1 * m)
        {
            CellDNA? parent = parentKey == null ? null : world.GetCellDNA(parentKey);
            if (parent == null || parent.pheromone != pheromone)
            {
                return false;
            }
            cell.config = parentKey!;
            cell.data.Mutation = mutationBase;
            parent.mutationChild ??= cell.config;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Makes a mutated, unlocked copy of this genome descended from <paramref name="parentKey"/> and registers it;
    /// returns its new key, or null when the registry had no free key.
    /// </summary>
    public string? Mutation(string parentKey)
    {
        CellManager world = GameApp.Instance.CellManager;
        CellDNA g = Clone();
        g.count = 0;
        g.TextName = LineageName(world, parentKey) + "-" + world.WorldInfo.time.ToString("X");
        g.parentKey = parentKey;
        g.lockDNA = false;
        g.SelfMutation();
        g.mutationChild = null;
        return world.AddConfig(g);
    }

    /// <summary>
    /// The name a mutant's name grows from. A built-in species is renamed whenever the interface's language changes,
    /// but once a mutant descends from it its lineage entry keeps its name, and later mutants take that one: one
    /// lineage is never named in two languages. Any other species' name is the player's world's own.
    /// </summary>
    private string? LineageName(CellManager world, string key)
        => parentKey == HistoryDNA.SystemParent ? world.History.NameOf(key) ?? TextName : TextName;

    /// <summary>
    /// An independent copy: rules are shared (they are never changed in place), skills are copied, and the action
    /// table starts empty, so the copy must be initialised before cells use it.
    /// </summary>
    public CellDNA Clone()
    {
        var copy = (CellDNA)MemberwiseClone();
        copy.smarts = smarts == null ? null : (Decision[])smarts.Clone();
        copy.actions = new Dictionary<string, Action<BaseCell, IDNASkillAction, object?>>();
        copy.frameHooks = default;
        copy.skillList = new List<CellSkill>(skillList.Count);
        foreach (CellSkill skill in skillList)
        {
            copy.skillList.Add((CellSkill)skill.Clone());
        }
        return copy;
    }

    /// <summary>
    /// Perturbs the genome in place with the engine's general random source: core values by small steps within
    /// their ranges, colour channels by up to ±0.2, every skill value by one step within its range, and the rule
    /// list by dropping its last rule or appending a random one. The set of skills never changes.
    /// </summary>
    public void SelfMutation()
    {
        hpmax = Step(hpmax, 1, Config.HpMax.x, Config.HpMax.y);
        hpRecover = Step(hpRecover, 1, Config.HpRecover.x, Config.HpRecover.y);
        armoMax = Step(armoMax, 2, Config.ArmoMax.x, Config.ArmoMax.y);
        armoRecover = Step(armoRecover, 1, Config.ArmoRecover.x, Config.ArmoRecover.y);
        sizeAdult = Step(sizeAdult, 2, Config.SizeAdult.x, Config.SizeAdult.y);
        // Growth must be able to reach adulthood, so the largest size never ends below the adult size.
        sizeMax = Step(sizeMax, 2, sizeAdult, Config.SizeMax.y);
        energyMax = Step(energyMax, 5, Config.EnergyMax.x, Config.EnergyMax.y);
        range = Step(range, 1, Config.Range.x, Config.Range.y);
        deathProbability = Step(deathProbability, 2, Config.DeathProbability.x, Config.DeathProbability.y);
        // Lopsided on purpose: lines of descent become more mutable, by 12 per generation on average.
        mutationBase = Mathf.Clamp(mutationBase + EngineRandom.Range(-20, 45), Config.MutationBase.x, Config.MutationBase.y);

        color.r = Mathf.Clamp01(color.r + EngineRandom.Range(-0.2f, 0.2f));
        color.g = Mathf.Clamp01(color.g + EngineRandom.Range(-0.2f, 0.2f));
        color.b = Mathf.Clamp01(color.b + EngineRandom.Range(-0.2f, 0.2f));
        color.a = 1f;

        foreach (CellSkill skill in skillList)
        {
            CellSkill.SkillData[] values = skill.GetValueList();
            var datas = new int[values.Length];
            for (int i = 0; i < values.Length; i++)
            {
                datas[i] = Mathf.Clamp(values[i].value + EngineRandom.Range(-1, 2), values[i].range.x, values[i].range.y);
            }
            skill.SetValueList(datas);
        }

        MutateRules();
    }

    /// <summary>Old value plus a whole step of −<paramref name="step"/>..<paramref name="step"/>, clamped.</summary>
    private static int Step(int value, int step, int min, int max)
        => Mathf.Clamp(value + EngineRandom.Range(-step, step + 1), min, max);

    /// <summary>
    /// Keeps the old rules in order up to the new length; a grown list gets one random rule at its end. An empty
    /// list that is drawn to shrink stays empty.
    /// </summary>
    private void MutateRules()
    {
        Decision[] old = smarts ?? Array.Empty<Decision>();
        int step = EngineRandom.Range(-1, 2);
        if (step > 0)
        {
            DecisionManager manager = GameApp.Instance.DecisionManager;
            string[] conditionKeys = manager.conditionKeys;
            string[] decisionKeys = manager.decisionKeys;
            if (conditionKeys.Length == 0 || decisionKeys.Length == 0)
            {
                // No rule engine keys to draw from: the list keeps its rules rather than gaining an empty one.
                smarts = (Decision[])old.Clone();
                return;
            }
            var grown = new Decision[old.Length + 1];
            Array.Copy(old, grown, old.Length);
            string condition = conditionKeys[EngineRandom.Range(0, conditionKeys.Length)];
            string decision = decisionKeys[EngineRandom.Range(0, decisionKeys.Length)];
            grown[old.Length] = new Decision(condition, decision);
            smarts = grown;
            return;
        }
        int length = System.Math.Max(old.Length + step, 0);
        var rules = new Decision[length];
        Array.Copy(old, rules, length);
        smarts = rules;
    }
}
