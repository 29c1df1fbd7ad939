using Cellarium.Behaviour;
using Cellarium.Biology;
using CellSkills;

namespace Game.Tests.LivingWorld;

/// <summary>
/// A small alga that lives on light and divides whenever it can: the quickest way to a crowd, and under mutation
/// pressure to species after species.
/// </summary>
internal static class QuickAlga
{
    public static CellDNA Make(string name, string pheromone, int mutationBase, bool locked) => new()
    {
        TextName = name,
        pheromone = pheromone,
        mutationBase = mutationBase,
        hpmax = 3,
        hpRecover = 1,
        energyMax = 20,
        sizeAdult = 4,
        sizeMax = 8,
        range = 1,
        deathProbability = 2,
        parentKey = "SystemDNA7",
        lockDNA = locked,
        smarts = new[] { new Decision(DecisionKeys.Allway, DecisionKeys.CellTrySplite) },
        skillList = new List<CellSkill> { new Chloroplast { chloroplastRate = 10 } },
    };
}
