using Cellarium.App;
using Cellarium.Behaviour;
using Cellarium.World;
using CellSkills;
using Engine;

namespace Cellarium.Biology;

/// <summary>
/// The seven species every world starts with. They are built in code each time a world starts or loads, and never
/// saved, so they always come back in this form whatever the player did to them in the editor.
/// </summary>
public static class SystemDNA
{
    /// <summary>The parent key of every built-in species: none of them descends from another.</summary>
    public const string ParentKey = "System";

    /// <summary>Registry keys of the built-in species, in registration order.</summary>
    public static readonly string[] Keys =
    {
        "SystemDNA1", "SystemDNA2", "SystemDNA3", "SystemDNA4", "SystemDNA5", "SystemDNA6", "SystemDNA7",
    };

    /// <summary>A swimming alga that flees enemies and splits when its friends are small.</summary>
    public static CellDNA CellDNA1() => Build(
        "可游动藻类", "FFFFFF", new Color(0.9f, 0.95f, 0.5f),
        hpmax: 3, hpRecover: 2, sizeMax: 20, sizeAdult: 10, energyMax: 30, armoMax: 5, armoRecover: 1, range: 3,
        deathProbability: 2, mutationBase: 100,
        new CellSkill[] { new Chloroplast { chloroplastRate = 5 }, new Cilium { ciliumMoveRate = 4 } },
        new[]
        {
            Rule(DecisionKeys.HasNearbyEnemy, DecisionKeys.AvoidEnemy),
            Rule(DecisionKeys.IsAttacked, DecisionKeys.AvoidAttacked),
            Rule(DecisionKeys.FreindSizeOver_4, DecisionKeys.AvoidCloseFriend),
            Rule(DecisionKeys.FreindSizeLitter_2, DecisionKeys.CellTrySplite),
            Rule(DecisionKeys.HasNearbyFood, DecisionKeys.ApproachFood),
            Rule(DecisionKeys.LowEnergy_50, DecisionKeys.StopMoving),
            Rule(DecisionKeys.Allway, DecisionKeys.RandomMoving),
        });

    /// <summary>A still, colony-forming alga that shoots back.</summary>
    public static CellDNA CellDNA2() => Build(
        "群居藻类", "FFFFFE", new Color(0.7f, 0.95f, 0.5f),
        hpmax: 3, hpRecover: 1, sizeMax: 10, sizeAdult: 5, energyMax: 25, armoMax: 2, armoRecover: 1, range: 1,
        deathProbability: 2, mutationBase: -400,
        new CellSkill[] { new Chloroplast { chloroplastRate = 2 }, new DefaultAttack { damage = 1, damageRate = 3 } },
        new[]
        {
            Rule(DecisionKeys.IsAttacked, DecisionKeys.AttackFirstBeHurt),
            Rule(DecisionKeys.HasNearbyEnemy, DecisionKeys.AttackNearstEnemy),
            Rule(DecisionKeys.HasNearbyEnemy, DecisionKeys.JumpNextDecision),
            Rule(DecisionKeys.HighEnergy_25, DecisionKeys.CellTrySplite),
        });

    /// <summary>A small hunter that keeps to its group.</summary>
    public static CellDNA CellDNA3() => Build(
        "群居小型生物", "FFFFFD", new Color(0.5f, 0.5f, 0.6f),
        hpmax: 2, hpRecover: 1, sizeMax: 10, sizeAdult: 5, energyMax: 30, armoMax: 2, armoRecover: 1, range: 2,
        deathProbability: 2, mutationBase: 100,
        new CellSkill[] { new Cilium { ciliumMoveRate = 5 }, new DefaultAttack { damage = 10, damageRate = 5 } },
        new[]
        {
            Rule(DecisionKeys.FreindSizeOver_2, DecisionKeys.ChaseNearstEnemy),
            Rule(DecisionKeys.HasNearbyEnemy, DecisionKeys.AttackNearstEnemy),
            Rule(DecisionKeys.IsAttacked, DecisionKeys.AttackFirstBeHurt),
            Rule(DecisionKeys.IsAttacked, DecisionKeys.AvoidAttacked),
            Rule(DecisionKeys.FreindSizeLitter_4, DecisionKeys.ApproachFriend),
            Rule(DecisionKeys.LowEnergy_75, DecisionKeys.ApproachFood),
            Rule(DecisionKeys.LowHP_75, DecisionKeys.AvoidEnemy),
            Rule(DecisionKeys.HasNearbyEnemy, DecisionKeys.ChaseNearstEnemy),
            Rule(DecisionKeys.Allway, DecisionKeys.RandomMoving),
            Rule(DecisionKeys.RangeHasEnemy, DecisionKeys.JumpNextDecision),
            Rule(DecisionKeys.HighEnergy_50, DecisionKeys.CellTrySplite),
        });

    /// <summary>A large, armoured hunter that reproduces by budding.</summary>
    public static CellDNA CellDNA4() => Build(
        "大型生物", "FFFFFC", new Color(0.8f, 0.75f, 0.3f),
        hpmax: 5, hpRecover: 2, sizeMax: 40, sizeAdult: 30, energyMax: 50, armoMax: 3, armoRecover: 2, range: 2,
        deathProbability: 1, mutationBase: 100,
        new CellSkill[]
        {
            new Cilium { ciliumMoveRate = 3 },
            new DefaultAttack { damage = 5, damageRate = 5 },
            new Gemmation { childSize = 5, splitSpeed = 2 },
        },
        new[]
        {
            Rule(DecisionKeys.LowHP_50, DecisionKeys.AvoidEnemy),
            Rule(DecisionKeys.HighEnergy_75, DecisionKeys.AvoidEnemy),
            Rule(DecisionKeys.LowEnergy_75, DecisionKeys.ApproachFood),
            Rule(DecisionKeys.RangeHasEnemy, DecisionKeys.AvoidEnemy),
            Rule(DecisionKeys.RangeHasEnemy, DecisionKeys.AttackNearstEnemy),
            Rule(DecisionKeys.HasNearbyEnemy, DecisionKeys.AttackAndChaseNearstEnemy),
            Rule(DecisionKeys.LowHP_100, DecisionKeys.AttackNearstEnemy),
            Rule(DecisionKeys.FreindSizeOver_1, DecisionKeys.AvoidCloseFriend),
            Rule(DecisionKeys.HighHP_50, DecisionKeys.RandomMoving),
            Rule(DecisionKeys.LowHP_50, DecisionKeys.StopMoving),
            Rule(DecisionKeys.LowHP_75, DecisionKeys.ExitDecisions),
        });

    /// <summary>A slow feeder on algae that shoots hard.</summary>
    public static CellDNA CellDNA5() => Build(
        "食藻菌", "FFFFFB", new Color(0.8f, 0.25f, 0.25f),
        hpmax: 1, hpRecover: 1, sizeMax: 30, sizeAdult: 15, energyMax: 30, armoMax: 5, armoRecover: 1, range: 2,
        deathProbability: 1, mutationBase: 100,
        new CellSkill[] { new Cilium { ciliumMoveRate = 1 }, new DefaultAttack { damage = 8, damageRate = 2 } },
        new[]
        {
            Rule(DecisionKeys.HighHP_75, DecisionKeys.JumpNextDecision),
            Rule(DecisionKeys.HighEnergy_75, DecisionKeys.StopAttack),
            Rule(DecisionKeys.LowEnergy_25, DecisionKeys.JumpNextDecision),
            Rule(DecisionKeys.LowEnergy_75, DecisionKeys.ApproachFood),
            Rule(DecisionKeys.FreindSizeOver_1, DecisionKeys.AvoidCloseFriend),
            Rule(DecisionKeys.HasNearbyEnemy, DecisionKeys.AttackNearstEnemy),
            Rule(DecisionKeys.HasNearbyEnemy, DecisionKeys.StopMoving),
            Rule(DecisionKeys.Allway, DecisionKeys.RandomMoving),
            Rule(DecisionKeys.HighEnergy_50, DecisionKeys.CellTrySplite),
        });

    /// <summary>A big engulfing cell.</summary>
    public static CellDNA CellDNA6() => Build(
        "大型吞噬细胞", "0FFFF0", new Color(0.35f, 0.25f, 0.7f),
        hpmax: 3, hpRecover: 2, sizeMax: 45, sizeAdult: 40, energyMax: 40, armoMax: 4, armoRecover: 1, range: 2,
        deathProbability: 1, mutationBase: 100,
        new CellSkill[]
        {
            new Cilium { ciliumMoveRate = 1 },
            new Phagocytosis { foodSizeMax = 10, digesitionRate = 2 },
            new DefaultAttack { damage = 2, damageRate = 2 },
        },
        new[]
        {
            Rule(DecisionKeys.HasNearbyEnemy, DecisionKeys.AttackNearstEnemy),
            Rule(DecisionKeys.HighHP_75, DecisionKeys.ChaseNearstEnemy),
            Rule(DecisionKeys.LowHP_75, DecisionKeys.AvoidEnemy),
            Rule(DecisionKeys.Allway, DecisionKeys.RandomMoving),
            Rule(DecisionKeys.FullHp, DecisionKeys.CellTrySplite),
        });

    /// <summary>The simplest alga: it only feeds on light and splits.</summary>
    public static CellDNA CellDNA7() => Build(
        "简易藻类", "0FFFFE", new Color(0.3f, 0.6f, 0.25f),
        hpmax: 3, hpRecover: 1, sizeMax: 5, sizeAdult: 3, energyMax: 25, armoMax: 1, armoRecover: 1, range: 0,
        deathProbability: 2, mutationBase: -400,
        new CellSkill[] { new Chloroplast { chloroplastRate = 5 } },
        new[]
        {
            Rule(DecisionKeys.HighEnergy_25, DecisionKeys.CellTrySplite),
        });

    /// <summary>Empties the registry and fills it with fresh copies of the seven built-in species, named in the language in use.</summary>
    public static void AddSystemDNA(Dictionary<string, CellDNA> dic)
    {
        dic.Clear();
        dic.Add(Keys[0], CellDNA1());
        dic.Add(Keys[1], CellDNA2());
        dic.Add(Keys[2], CellDNA3());
        dic.Add(Keys[3], CellDNA4());
        dic.Add(Keys[4], CellDNA5());
        dic.Add(Keys[5], CellDNA6());
        dic.Add(Keys[6], CellDNA7());
        Rename(dic);
    }

    /// <summary>
    /// Names the built-in species of a registry in the interface's language (again after a switch of it). Only they
    /// are renamed: the names of species derived or mutated from them are the player's world's own.
    /// </summary>
    public static void Rename(Dictionary<string, CellDNA> dic)
    {
        foreach (string key in Keys)
        {
            string name = Luang.Text(key);
            if (name != key && dic.TryGetValue(key, out var dna))
            {
                dna.TextName = name;
            }
        }
    }

    /// <summary>
    /// Strips the built-in species from a list of genomes about to be saved: the first entry of each built-in key
    /// is removed, and keys that are not there are skipped.
    /// </summary>
    public static void RemoveSystemDNA(List<DicItemXml<CellDNA>> ls)
    {
        foreach (string key in Keys)
        {
            int index = ls.FindIndex(item => item.key == key);
            if (index >= 0)
            {
                ls.RemoveAt(index);
            }
        }
    }

    private static Decision Rule(string condition, string decision) => new(condition, decision);

    private static CellDNA Build(
        string name, string pheromone, Color color,
        int hpmax, int hpRecover, int sizeMax, int sizeAdult, int energyMax, int armoMax, int armoRecover, int range,
        int deathProbability, int mutationBase, CellSkill[] skills, Decision[] rules)
    {
        var dna = new CellDNA
        {
            TextName = name,
            pheromone = pheromone,
            color = color,
            hpmax = hpmax,
            hpRecover = hpRecover,
            sizeMax = sizeMax,
            sizeAdult = sizeAdult,
            energyMax = energyMax,
            armoMax = armoMax,
            armoRecover = armoRecover,
            range = range,
            deathProbability = deathProbability,
            mutationBase = mutationBase,
            parentKey = ParentKey,
            smarts = rules,
        };
        dna.skillList.AddRange(skills);
        dna.Init();
        return dna;
    }
}
