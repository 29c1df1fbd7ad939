using System.Xml.Serialization;
using Cellarium.App;
using Cellarium.Behaviour;
using CellSkills;
using Engine;
using OrvikMethod;

namespace Cellarium.Biology;

/// <summary>
/// The genome of one species, shared by all its cells: core values, colour, identity, skills and behaviour rules.
/// <see cref="Init"/> derives the action table the skills plug into, the complexity that prices the species, and
/// the food flag. The life of a cell (frame and second steps, division) is in CellDNA.LifeCycle.cs; mutation and
/// cloning live in their own part of this class. Saved in Cells.xml; element names are the field names.
/// </summary>
public partial class CellDNA : IDNASkillAction
{
    private bool needFood = true;
    /// <summary>Six upper-case hexadecimal digits; cells of equal tags are friends.</summary>
    public string? pheromone;
    public int mutationBase = 100;
    public string? TextName;
    public Decision[]? smarts;
    public int hpmax;
    public int hpRecover;
    public int sizeMax;
    public int sizeAdult;
    public int energyMax;
    public int armoMax;
    public int armoRecover;
    public int range;
    public int deathProbability = 5;
    public Color color;
    public string? parentKey;
    public bool lockDNA = true;
    /// <summary>
    /// Action key → chain of handlers, run in the order they were added. Built by <see cref="Init"/>, which also
    /// takes from it the chains of the frame step (<see cref="frameHooks"/>): change it only through Init.
    /// </summary>
    [XmlIgnore]
    public Dictionary<string, Action<BaseCell, IDNASkillAction, object?>> actions = new();

    /// <summary>
    /// The chains every cell's frame step runs, taken from <see cref="actions"/> once it is built: five table
    /// look-ups per cell and frame were a good share of a crowded world's frame tick.
    /// </summary>
    private FrameHooks frameHooks;

    private readonly record struct FrameHooks(
        Action<BaseCell, IDNASkillAction, object?>? Moving,
        Action<BaseCell, IDNASkillAction, object?>? UpdateTime,
        Action<BaseCell, IDNASkillAction, object?>? AdultUpdateTime,
        Action<BaseCell, IDNASkillAction, object?>? Attack,
        bool HasRenderHooks);
    private int count;
    [XmlIgnore]
    public int complexity;
    [XmlIgnore]
    public int baseCytoactive;
    /// <summary>Key of the first mutant species founded from this genome; later mutants join it.</summary>
    [XmlIgnore]
    public string? mutationChild;
    public List<CellSkill> skillList = new();

    public bool NeedFood => needFood;

    /// <summary>Live cells of the species at the last world second.</summary>
    [XmlIgnore]
    public int CellCount
    {
        get => count;
        set => count = value;
    }

    public string Pheromone => pheromone ?? string.Empty;
    public int Complexity => complexity;
    public int MutationBase => mutationBase;
    public int EnergyMax => energyMax;
    public int SizeMax => sizeMax;
    public int SizeAdult => sizeAdult;

    /// <summary>
    /// Rebuilds everything derived from the genome's values. Must run after any change of skills, rules or core
    /// values and before cells use the genome.
    /// </summary>
    public void Init()
    {
        actions ??= new Dictionary<string, Action<BaseCell, IDNASkillAction, object?>>();
        actions.Clear();
        needFood = true;
        baseCytoactive = 4;
        if (pheromone == null)
        {
            pheromone = EngineRandom.Range(0, 16777215).ToString("X6");
        }
        emptyHead = EmptyAction;
        foreach (string key in ActionKeyOrder)
        {
            actions.Add(key, emptyHead);
        }
        complexity = CoreComplexity();
        foreach (CellSkill skill in skillList)
        {
            skill.Init();
            var skillActions = skill.GetSkillActions();
            if (skillActions != null)
            {
                foreach (var (key, handler) in skillActions)
                {
                    if (actions.TryGetValue(key, out var chain))
                    {
                        actions[key] = chain + handler;
                    }
                    else
                    {
                        Log.Info("DontKey:" + key);
                    }
                }
            }
            complexity += skill.Complexity();
            if (needFood)
            {
                needFood = skill.NeedFood();
            }
        }
        complexity += 2 * (smarts?.Length ?? 0);
        frameHooks = new FrameHooks(
            SkillHooks(ActionKey.Moving), SkillHooks(ActionKey.UpdateTime), SkillHooks(ActionKey.AdultUpdateTime),
            SkillHooks(ActionKey.Attack), !ReferenceEquals(actions[ActionKey.UpdateRender], emptyHead));
    }

    /// <summary>
    /// A chain without its empty head: the skills' handlers in the same order, one handler called directly, none
    /// not called at all. Invoking a chain of several costs a walk over its list for every cell and frame.
    /// </summary>
    private Action<BaseCell, IDNASkillAction, object?>? SkillHooks(string key)
        => (Action<BaseCell, IDNASkillAction, object?>?)Delegate.Remove(actions[key], emptyHead);

    /// <summary>The handler every chain starts with; a chain that is still this one has no skill hooks.</summary>
    private Action<BaseCell, IDNASkillAction, object?>? emptyHead;

    private static readonly string[] ActionKeyOrder =
    {
        ActionKey.Attack, ActionKey.Moving, ActionKey.Split, ActionKey.UpdateTime, ActionKey.UpdateRender,
        ActionKey.LifeTime, ActionKey.Damaged, ActionKey.CellCreate, ActionKey.AdultUpdateTime,
    };

    /// <summary>Complexity of the core values alone; optional organs (range, armour, armour regain) cost a constant on top.</summary>
    public int CoreComplexity()
    {
        int sum = 0;
        if (range > 0)
        {
            sum += range * 10 + 20;
        }
        if (armoMax > 0)
        {
            sum += armoMax * 4 + 10;
        }
        sum += hpmax * 2;
        if (armoRecover > 0)
        {
            sum += armoRecover * 8 + 10;
        }
        sum += hpRecover * 10;
        sum += energyMax / 10;
        sum += sizeAdult;
        return sum;
    }

    /// <summary>Armour a cell of this size regains per world second.</summary>
    public static int ArmoRecover(int size, int armoRecover) => (int)((size * 0.1f + 1f) * armoRecover);

    /// <summary>Activity level 0..4: wounds and hunger slow a cell down.</summary>
    public int Cytoactive(BaseCell cell)
    {
        int level = baseCytoactive;
        ref BaseCell.Data d = ref cell.data;
        if (2 * d.hp < d.hpmax)
        {
            level -= 2;
        }
        else if (d.hp < d.hpmax)
        {
            level -= 1;
        }
        if (d.energy <= 0)
        {
            level -= 2;
        }
        else if (2 * d.energy < d.energyMax)
        {
            level -= 1;
        }
        return level;
    }

    /// <summary>Armour share in 128ths, the tint strength the body draws.</summary>
    internal static int ArmoRate(BaseCell cell)
        => cell.data.armoMax >= 1 ? cell.data.armo * 128 / cell.data.armoMax : 0;

    public void Render(BaseCell cell)
    {
        cell.entry?.SetArmo(ArmoRate(cell));
        InvokeAction(ActionKey.UpdateRender, cell, null);
    }

    /// <summary>
    /// A cell enters the world (or its species was replaced): colour its body, refit its maxima, let the skills
    /// show their organelles, and give it a fresh random ticket.
    /// </summary>
    public void CellCreate(BaseCell cell)
    {
        cell.entry?.SetColor(color);
        cell.data.Updata(this);
        InvokeAction(ActionKey.CellCreate, cell, null);
        cell.random = SimpleRandom.Create();
    }

    /// <summary>Every hurt raises the cell's mutation pressure.</summary>
    public void Damaged(BaseCell cell)
    {
        RaisePressure(cell);
        ShowHurt(cell);
    }

    private void RaisePressure(BaseCell cell) => cell.data.Mutation = cell.data.Mutation + complexity / 10;

    /// <summary>What a hurt does beyond the cell's record: the skills hear of it, the body flashes.</summary>
    private void ShowHurt(BaseCell cell)
    {
        InvokeAction(ActionKey.Damaged, cell, null);
        cell.entry?.DamageAnim();
    }

    /// <summary>
    /// The cell's rules, once per world second. The inspected cell (the one with a test record) keeps the per-rule
    /// results for the info panel.
    /// </summary>
    public void SmartAction(BaseCell cell) => SmartAction(cell, onWorker: false);

    /// <summary>
    /// The rules' pass; on a worker (<paramref name="onWorker"/>) it writes only the cell's own record, and false
    /// means it reached a draw from the shared stream and must be made again on the main thread (see
    /// <see cref="RulesAgain"/>).
    /// </summary>
    internal bool SmartAction(BaseCell cell, bool onWorker)
    {
        var context = CellContext.ForEvaluation(this, cell);
        var settings = DecisionSettings.ForEvaluation(cell, onWorker);
        DecisionManager rules = GameApp.Instance.DecisionManager;
        // Recording what the rules did only writes the record: the pass itself is the same with or without it.
        int count = smarts?.Length ?? 0;
        if (cell.lastRules == null || cell.lastRules.Count != count)
        {
            cell.lastRules = new DecisionResult(count);
        }
        rules.DecisionBase(smarts, context, settings, cell.lastRules);
        cell.activity = CellActivities.Of(cell, smarts, cell.lastRules);
        if (cell.testInfo != null)
        {
            cell.testInfo.result = cell.lastRules;
        }
        bool drewNothing = !settings.DrawAsked;
        context.Release();
        settings.Release();
        return drewNothing;
    }

    public BaseCell.Data GetCellData(int size, Vector2 pos) => new(this, pos, size);

    public void CellDelete(BaseCell cell)
    {
    }

    /// <summary>Heads every chain of the action table.</summary>
    public void EmptyAction(BaseCell cell, IDNASkillAction dNA, object? ojb)
    {
    }

    private void InvokeAction(string key, BaseCell cell, object? arg)
    {
        if (actions.TryGetValue(key, out var chain))
        {
            chain(cell, this, arg);
        }
    }
}
