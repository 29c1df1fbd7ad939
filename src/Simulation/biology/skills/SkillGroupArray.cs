namespace CellSkills;

/// <summary>The shared skill groups; each exists once, because groups match by identity.</summary>
public static class SkillGroupArray
{
    /// <summary>At most one attack skill per genome.</summary>
    public static readonly SkillGroup DefaultAttackGroup = new(true);
}
