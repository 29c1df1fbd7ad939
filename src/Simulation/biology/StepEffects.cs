namespace Cellarium.Biology;

/// <summary>The parts of a frame step that reach beyond the cell's own record, noted by the step and done after it.</summary>
[Flags]
internal enum StepEffect : byte
{
    None = 0,
    /// <summary>The split countdown ran out: the child is made and the parent's body moved.</summary>
    Split = 1,
    /// <summary>The cell has an attack direction: its attack hooks may fire a shot.</summary>
    Attack = 2,
    /// <summary>The armour tint (or a render hook) has something to show, if the body is seen.</summary>
    Render = 4,
    /// <summary>A skill left an effect of its own (a swallowed prey, a bud).</summary>
    Skills = 8,
}

/// <summary>The parts of a cell's second that reach beyond its own record, noted on a worker and done on the main thread.</summary>
[Flags]
internal enum LifeEffect : byte
{
    None = 0,
    /// <summary>Squeezed too long: the skills hear of the hurt and the body flashes.</summary>
    Hurt = 1,
    /// <summary>Grown a size step: the body follows.</summary>
    Grown = 2,
    /// <summary>The rules reached a draw from the shared random stream: they are evaluated again, in the table's order.</summary>
    RulesAgain = 4,
}

/// <summary>
/// One cell's buffer of what its frame step does to other cells or to the world. The step may run on a worker beside
/// other cells' steps, so it only notes these; the world does them afterwards on the main thread, cell after cell in
/// the table's order, which is the order they happened in when every step ran on one thread.
/// </summary>
internal struct StepEffects
{
    private StepEffect marks;
    private Action<BaseCell, IDNASkillAction>? first;
    private Action<BaseCell, IDNASkillAction>? second;
    /// <summary>Effects past the second in one frame (no skill set makes more today); kept for reuse.</summary>
    private List<Action<BaseCell, IDNASkillAction>>? more;
    private int moreCount;

    public readonly bool Any => marks != StepEffect.None;

    public void Mark(StepEffect effect) => marks |= effect;

    public void Add(Action<BaseCell, IDNASkillAction> effect)
    {
        marks |= StepEffect.Skills;
        if (first == null)
        {
            first = effect;
        }
        else if (second == null)
        {
            second = effect;
        }
        else
        {
            more ??= new List<Action<BaseCell, IDNASkillAction>>();
            if (moreCount < more.Count)
            {
                more[moreCount] = effect;
            }
            else
            {
                more.Add(effect);
            }
            moreCount++;
        }
    }

    /// <summary>The marks noted so far; the buffer is emptied of them (the skills' effects stay for <see cref="RunSkills"/>).</summary>
    public StepEffect TakeMarks()
    {
        StepEffect taken = marks;
        marks = StepEffect.None;
        return taken;
    }

    /// <summary>Does the skills' effects in the order they were noted, and forgets them.</summary>
    public void RunSkills(BaseCell cell, IDNASkillAction dna)
    {
        Action<BaseCell, IDNASkillAction>? a = first, b = second;
        int extra = moreCount;
        first = second = null;
        moreCount = 0;
        a?.Invoke(cell, dna);
        b?.Invoke(cell, dna);
        for (int i = 0; i < extra; i++)
        {
            Action<BaseCell, IDNASkillAction> effect = more![i];
            more[i] = null!;
            effect(cell, dna);
        }
    }

    /// <summary>Forgets everything noted: the cell died before its effects were due.</summary>
    public void Clear()
    {
        marks = StepEffect.None;
        first = second = null;
        if (more != null)
        {
            more.Clear();
        }
        moreCount = 0;
    }
}
