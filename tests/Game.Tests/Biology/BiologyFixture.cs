using Cellarium.Behaviour;
using Cellarium.Biology;
using CellSkills;
using Engine;

namespace Game.Tests.Biology;

/// <summary>Small genomes and cells for biology tests, plus a skill that records the hooks it was called from.</summary>
internal static class BiologyFixture
{
    /// <summary>A plain genome: hpmax 3, hpRecover 2, energyMax 30, sizeAdult 10, sizeMax 20; core complexity 39.</summary>
    public static CellDNA Genome(params CellSkill[] skills)
    {
        CellDNA dna = TestSpecies.Make("ABCDEF", hpmax: 3, hpRecover: 2, energyMax: 30, sizeAdult: 10, sizeMax: 20, skills: skills);
        dna.Init();
        return dna;
    }

    public static BaseCell Cell(CellDNA dna, int size = 10) => new()
    {
        config = "Test",
        data = new BaseCell.Data(dna, Vector2.zero, size),
    };
}

/// <summary>Hooks every action key and records (tag, key, argument) for each call.</summary>
internal sealed class RecordingSkill : CellSkill
{
    public readonly List<(string tag, string key, object? arg)> Calls;
    private readonly string tag;
    private readonly bool needFood;
    private readonly string[] keys;

    public RecordingSkill(List<(string, string, object?)> calls, string tag = "r", bool needFood = true, params string[] keys)
    {
        Calls = calls;
        this.tag = tag;
        this.needFood = needFood;
        // The default set has eight keys and leaves out Split, so a test that wants that hook has
        // to name it.
        this.keys = keys.Length > 0 ? keys : new[]
        {
            CellDNA.ActionKey.Attack, CellDNA.ActionKey.Moving, CellDNA.ActionKey.UpdateTime, CellDNA.ActionKey.AdultUpdateTime,
            CellDNA.ActionKey.LifeTime, CellDNA.ActionKey.Damaged, CellDNA.ActionKey.CellCreate, CellDNA.ActionKey.UpdateRender,
        };
    }

    public override Dictionary<string, Action<BaseCell, IDNASkillAction, object?>> GetSkillActions()
    {
        var map = new Dictionary<string, Action<BaseCell, IDNASkillAction, object?>>();
        foreach (string key in keys)
        {
            map[key] = (cell, dna, arg) => Calls.Add((tag, key, arg));
        }
        return map;
    }

    /// <summary>
    /// Each recording skill adds 7: one lifts the plain genome from 39 to 46, two lift it to 53.
    /// </summary>
    public override int Complexity() => 7;

    public override bool NeedFood() => needFood;

    public IEnumerable<string> KeysCalled => Calls.Select(c => c.key);
}
