namespace Cellarium.Behaviour;

/// <summary>
/// The aspect of a cell that a decision takes over for one evaluation pass.
/// <see cref="Exit"/> and <see cref="Jump"/> steer the evaluator itself rather than the cell.
/// </summary>
public enum DecisionType
{
    AttackEnemy = 0,
    Moving = 1,
    ConserveEnergy = 2,
    Product = 3,
    Exit = 4,
    Jump = 5,
}
