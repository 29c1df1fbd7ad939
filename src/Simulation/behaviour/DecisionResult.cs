namespace Cellarium.Behaviour;

/// <summary>What each rule of one evaluation pass did, in rule order. Shown for the cell the player inspects; never saved.</summary>
public class DecisionResult
{
    public enum DecisionState
    {
        /// <summary>Condition true, decision ran and acted.</summary>
        excute = 0,
        /// <summary>Condition true, decision ran but did not act.</summary>
        unexcute = 1,
        /// <summary>Condition false, decision blocked, a key unknown, or the pass ended earlier.</summary>
        none = 2,
        /// <summary>Skipped by a jump in the rule before.</summary>
        jump = 3,
    }

    private readonly DecisionState[] results;

    public DecisionResult(int size)
    {
        results = new DecisionState[size];
        Array.Fill(results, DecisionState.none);
    }

    public int Count => results.Length;

    /// <summary>Back to "not evaluated" for every rule, for the next pass.</summary>
    public void Clear() => Array.Fill(results, DecisionState.none);

    public DecisionState this[int index]
    {
        get => results[index];
        set => results[index] = value;
    }
}
