/*
 * Gives the code one shared spelling for the strings that Decision holds in ConditionKey and
 * DecisionKey. The first group names what a rule does, the second what it tests. CellActivities
 * compares a fired rule's decision key with some of the first group to tell what the cell is
 * doing, and Decision.ToLuangString puts both keys between # marks to form localisable text. The
 * fields are static readonly rather than const, so they cannot serve as case labels; comparisons
 * use ==, which is exact and case-sensitive.
 */
namespace Cellarium.Behaviour;

/// <summary>
/// Every condition and decision key. The values are stored in saved genomes, so their spelling is fixed
/// (misspellings included); only <see cref="IsNotMoving"/> differs from its field name.
/// </summary>
public static class DecisionKeys
{
    // Decisions
    public static readonly string AvoidEnemy = "AvoidEnemy";
    /// <summary>
    /// CellActivities has no branch for this key, so a cell whose only fired rule is this one
    /// counts as Resting unless digestion or budding shows instead.
    /// </summary>
    public static readonly string ApproachFriend = "ApproachFriend";
    /// <summary>
    /// Shown as Eating, the lowest rank above Resting. If this and CellTrySplite both fire, ranks 1
    /// and 5 compete and the cell shows as Dividing.
    /// </summary>
    public static readonly string ApproachFood = "ApproachFood";
    public static readonly string ChaseNearstEnemy = "ChaseNearstEnemy";
    /// <summary>
    /// Counts as Fleeing, just like the two keys for avoiding enemies and attacks.
    /// </summary>
    public static readonly string AvoidCloseFriend = "AvoidCloseFriend";
    public static readonly string AttackNearstEnemy = "AttackNearstEnemy";
    public static readonly string ConserveEnergy = "ConserveEnergy";
    public static readonly string CellTrySplite = "CellTrySplite";
    public static readonly string RandomMoving = "RandomMoving";
    public static readonly string StopMoving = "StopMoving";
    public static readonly string StopAttack = "StopAttack";
    public static readonly string JumpNextDecision = "JumpNextDecision";
    public static readonly string ExitDecisions = "ExitDecisions";
    /// <summary>
    /// Shown as Chasing (rank 3), not Attacking (rank 4), so a fired AttackNearstEnemy in the same
    /// evaluation wins over it.
    /// </summary>
    public static readonly string AttackAndChaseNearstEnemy = "AttackAndChaseNearstEnemy";
    public static readonly string AvoidAttacked = "AvoidAttacked";
    public static readonly string AttackFirstBeHurt = "AttackFirstBeHurt";

    // Conditions
    public static readonly string HasNearbyEnemy = "HasNearbyEnemy";
    public static readonly string HasNearbyFriend = "HasNearbyFriend";
    public static readonly string HasNearbyFood = "HasNearbyFood";
    public static readonly string FriendTooClose = "FriendTooClose";
    /// <summary>
    /// Use the field, not nameof: that would give "IsNotMoving", which does not equal the stored
    /// "DontMoving".
    /// </summary>
    public static readonly string IsNotMoving = "DontMoving";
    public static readonly string FullHp = "FullHp";
    /// <summary>
    /// The number at the end is only part of the text here; nothing in this class parses it, so
    /// changing it renames the key and does not move a limit.
    /// </summary>
    public static readonly string LowHP_100 = "LowHP_100";
    public static readonly string LowHP_75 = "LowHP_75";
    public static readonly string LowHP_50 = "LowHP_50";
    public static readonly string LowHP_25 = "LowHP_25";
    public static readonly string HighHP_75 = "HighHP_75";
    public static readonly string HighHP_50 = "HighHP_50";
    public static readonly string HighHP_25 = "HighHP_25";
    public static readonly string HighHP_0 = "HighHP_0";
    public static readonly string HighEnergy_75 = "HighEnergy_75";
    public static readonly string HighEnergy_50 = "HighEnergy_50";
    public static readonly string HighEnergy_25 = "HighEnergy_25";
    public static readonly string HighEnergy_0 = "HighEnergy_0";
    public static readonly string LowEnergy_100 = "LowEnergy_100";
    public static readonly string LowEnergy_75 = "LowEnergy_75";
    public static readonly string LowEnergy_50 = "LowEnergy_50";
    public static readonly string LowEnergy_25 = "LowEnergy_25";
    public static readonly string FreindSizeOver_1 = "FreindSizeOver_1";
    public static readonly string FreindSizeOver_2 = "FreindSizeOver_2";
    public static readonly string FreindSizeOver_4 = "FreindSizeOver_4";
    public static readonly string FreindSizeOver_8 = "FreindSizeOver_8";
    public static readonly string FreindSizeLitter_1 = "FreindSizeLitter_1";
    public static readonly string FreindSizeLitter_2 = "FreindSizeLitter_2";
    public static readonly string FreindSizeLitter_4 = "FreindSizeLitter_4";
    public static readonly string FreindSizeLitter_8 = "FreindSizeLitter_8";
    public static readonly string RangeHasEnemy = "RangeHasEnemy";
    public static readonly string RangeNotHasEnemy = "RangeNotHasEnemy";
    public static readonly string IsAttacked = "IsAttacked";
    public static readonly string Allway = "Allway";
}
