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
    public static CellDNA Make(string name, string pheromone, int mutationBase, bool locked) => TestSpecies.Make(
        pheromone, hpmax: 3, hpRecover: 1, energyMax: 20, sizeAdult: 4, sizeMax: 8, range: 1, deathProbability: 2, mutationBase: mutationBase,
        name: name, parent: "SystemDNA7", locked: locked, rules: new[] { new Decision(DecisionKeys.Allway, DecisionKeys.CellTrySplite) },
        skills: new Chloroplast { chloroplastRate = 10 });
}
