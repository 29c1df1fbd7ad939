using Engine;

namespace Cellarium.Biology;

/// <summary>The genome as its skills see it: a few core values and the operations a skill may trigger on a cell.</summary>
public interface IDNASkillAction
{
    string Pheromone { get; }
    int Complexity { get; }
    int MutationBase { get; }
    int EnergyMax { get; }
    int SizeMax { get; }
    int SizeAdult { get; }

    void Attack(BaseCell cell);
    void CellCreate(BaseCell cell);
    void Damaged(BaseCell cell);
    void Moving(BaseCell cell, float deltaTime);
    bool ProbabilityMutation(BaseCell cell, int mProbability);
    void Render(BaseCell cell);
    void Split(BaseCell cell);
    BaseCell.Data GetCellData(int size, Vector2 pos);
}
