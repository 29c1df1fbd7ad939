/*
 * Checks when CellSplit.TrySplit lets a cell start dividing and what it leaves in the cell's split
 * field, where -1 means nothing is pending and a started split stores a countdown. Three tests
 * hand the crowding value to TrySplit themselves. Another runs a rule through GameApp's
 * DecisionManager and compares the refusal with the shared CellCountRate.
 */
using Cellarium.App;
using Cellarium.Behaviour;
using Decisions;
using Engine;

namespace Game.Tests.Behaviour;

public class CellSplitTests
{
    /// <summary>
    /// Size 10 equals the adult size, so the last two cases are refused by crowding alone, at 1 and
    /// above. A split of 0 is refused as well and stays 0.
    /// </summary>
    [Theory]
    [InlineData(9, -1f, 0f, false, -1f)]
    [InlineData(9, 5f, 0f, true, 5f)]
    [InlineData(10, 0f, 0f, false, 0f)]
    [InlineData(10, -1f, 1f, false, -1f)]
    [InlineData(10, -1f, 1.5f, false, -1f)]
    public void NoNewSplitBelowAdultSizeWhilePendingOrInAFullWorld(int size, float split, float crowding, bool expected, float splitAfter)
    {
        var f = new BehaviourFixture(size: size, sizeAdult: 10);
        f.Cell.split = split;
        // Starting is a random draw, so one refusal could be luck; twenty in a row show the rule.
        // The pending 5 stays 5, so TrySplit does not count down by itself.
        for (int i = 0; i < 20; i++)
        {
            Assert.Equal(expected, CellSplit.TrySplit(f.Context(), f.Settings, crowding));
            Assert.Equal(splitAfter, f.Cell.split);
        }
    }

    [Fact]
    public void AGrownCellInAnEmptyWorldStartsACountdownOf400To999()
    {
        var seen = new HashSet<float>();
        for (int i = 0; i < 200; i++)
        {
            var f = new BehaviourFixture(size: 12, sizeAdult: 10);
            Assert.True(CellSplit.TrySplit(f.Context(), f.Settings, 0f));
            Assert.InRange(f.Cell.split, 400f, 999f);
            Assert.Equal(MathF.Floor(f.Cell.split), f.Cell.split);
            seen.Add(f.Cell.split);
        }
        // The range holds 600 whole values, so 50 or fewer different ones in 200 draws would point
        // to a narrowed draw.
        Assert.True(seen.Count > 50);
    }

    [Fact]
    public void CrowdingMakesSplitsRarer()
    {
        int started = 0;
        for (int i = 0; i < 1000; i++)
        {
            var f = new BehaviourFixture();
            if (CellSplit.TrySplit(f.Context(), f.Settings, 0.75f))
            {
                started++;
            }
        }
        // about a quarter of the draws lie above 0.75
        Assert.InRange(started, 150, 350);
    }

    [Fact]
    public void ThroughTheRootAWorldBeforeItsFirstSecondCountsAsFull()
    {
        Scene.CreateActive();
        Time.Reset();
        Input.Reset();
        PersistentData.UseFolder(Directory.CreateTempSubdirectory("behav-").FullName);
        GameApp.Instance.Init();
        var f = new BehaviourFixture();
        f.Dna.smarts = new[] { new Decision(DecisionKeys.Allway, DecisionKeys.CellTrySplite) };

        GameApp.Instance.DecisionManager.DecisionBase(f.Dna.smarts, f.Context(), f.Settings, out DecisionResult result);

        Assert.Equal(1f, GameApp.Instance.CellManager.CellCountRate);
        // unexcute rather than none: the condition held and the decision ran, but it returned
        // false.
        Assert.Equal(DecisionResult.DecisionState.unexcute, result[0]);
        Assert.Equal(-1f, f.Cell.split);
    }

    [Fact]
    public void ClaimsProduct()
    {
        var manager = new DecisionManager();
        manager.Init();
        Assert.Equal(new[] { DecisionType.Product }, manager.GetDecision(DecisionKeys.CellTrySplite)!.Types);
        Assert.IsType<CellSplit>(manager.GetDecision(DecisionKeys.CellTrySplite));
    }
}
