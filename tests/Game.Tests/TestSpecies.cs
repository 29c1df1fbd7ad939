using Cellarium.Behaviour;
using Cellarium.Biology;
using CellSkills;
using Engine;

namespace Game.Tests;

/// <summary>
/// The one builder of the tests' species. A fixture names the core values and tag its numbers rest on; every value it
/// leaves out is the genome's own default, and it has no rules or skills unless given. The genome is not initialised:
/// registering it does that, and a fixture that uses it unregistered calls <see cref="CellDNA.Init"/> itself.
/// </summary>
internal static class TestSpecies
{
    public static CellDNA Make(
        string pheromone,
        int hpmax,
        int hpRecover,
        int energyMax,
        int sizeAdult,
        int sizeMax,
        int armoMax = 0,
        int armoRecover = 0,
        int range = 0,
        int? deathProbability = null,
        int? mutationBase = null,
        string? name = null,
        string? parent = null,
        bool? locked = null,
        Color color = default,
        Decision[]? rules = null,
        params CellSkill[] skills)
    {
        var dna = new CellDNA
        {
            pheromone = pheromone,
            hpmax = hpmax,
            hpRecover = hpRecover,
            energyMax = energyMax,
            sizeAdult = sizeAdult,
            sizeMax = sizeMax,
            armoMax = armoMax,
            armoRecover = armoRecover,
            range = range,
            TextName = name,
            parentKey = parent,
            color = color,
            smarts = rules ?? Array.Empty<Decision>(),
        };
        dna.deathProbability = deathProbability ?? dna.deathProbability;
        dna.mutationBase = mutationBase ?? dna.mutationBase;
        dna.lockDNA = locked ?? dna.lockDNA;
        dna.skillList.AddRange(skills);
        return dna;
    }
}
