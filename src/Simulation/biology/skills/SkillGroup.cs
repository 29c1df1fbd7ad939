namespace CellSkills;

/// <summary>
/// A tag skills declare to say which of them may be combined on one genome. Groups are compared by identity:
/// two groups built with the same flag are still different groups.
/// </summary>
public class SkillGroup
{
    private readonly bool disjoint;
    private readonly bool common;

    public SkillGroup(bool disjoint)
    {
        this.disjoint = disjoint;
        common = !disjoint;
    }

    /// <summary>A disjoint group admits only one of its members per genome.</summary>
    public bool Disjoint => disjoint;

    public bool Common => common;
}
