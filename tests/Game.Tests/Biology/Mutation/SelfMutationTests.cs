/*
 * Runs SelfMutation on fresh genomes hundreds of times and checks that each value moves by a
 * limited step and stays in its range. EdgeGenome supplies a genome whose values lie at or near
 * their limits, so that the clamping is exercised, and AssertStep checks range and step together.
 * Where an outcome is random, the tests gather what they saw in a set and compare the whole set at
 * the end. The constructor must first install the rule registry and seed the random generator,
 * since a mutation may add a random rule.
 */
using Cellarium.App;
using Cellarium.Behaviour;
using Cellarium.Biology;
using CellSkills;
using Engine;

namespace Game.Tests.Biology.Mutation;

public class SelfMutationTests
{
    private readonly DecisionManager rules = new();

    public SelfMutationTests()
    {
        rules.Init();
        // The registry is reached through the global GameApp, so it is filled by Init and put
        // there before any genome mutates.
        GameApp.Instance.DecisionManager = rules;
        // The fixed seed makes the draws from EngineRandom repeatable, which matters for
        // assertions that expect rare extremes to turn up.
        EngineRandom.InitState(1234);
    }

    /// <summary>A genome sitting on the edges of its ranges, with sizeMax below sizeAdult as an edited genome may have.</summary>
    private static CellDNA EdgeGenome(params Decision[] smarts)
    {
        // Most values start on a limit: hpmax 5 can only stay or fall, hpRecover 1 can only stay
        // or rise. A mutationBase of 990 leaves room for 10 up to its cap of 1000.
        var dna = new CellDNA
        {
            hpmax = 5,
            hpRecover = 1,
            armoMax = 0,
            armoRecover = 5,
            sizeAdult = 49,
            sizeMax = 3,
            energyMax = 10,
            range = 0,
            deathProbability = 20,
            mutationBase = 990,
            color = new Color(0f, 1f, 0.5f, 0.3f),
            pheromone = "123456",
            smarts = smarts,
        };
        // The skill values are on edges too: 10 and 20 are upper limits, while a damageRate of 1
        // is a lower one.
        dna.skillList.Add(new Cilium { ciliumMoveRate = 10 });
        dna.skillList.Add(new DefaultAttack { damageRate = 1, damage = 20 });
        return dna;
    }

    /// <summary>
    /// Both down and up are given as positive sizes. For energyMax, 10 with steps of 5 in the range
    /// 10 to 50 must end between 10 and 15.
    /// </summary>
    private static void AssertStep(int before, int after, int down, int up, int min, int max)
    {
        Assert.InRange(after, min, max);
        Assert.InRange(after - before, -down, up);
    }

    [Fact]
    public void EveryValueMovesBySmallStepsWithinItsRange()
    {
        var seenRuleCounts = new HashSet<int>();
        var seenMutationSteps = new HashSet<int>();
        var rule = new Decision(DecisionKeys.Allway, DecisionKeys.RandomMoving);
        for (int i = 0; i < 400; i++)
        {
            // A new genome in each pass keeps the steps measured from the edges; reusing one would
            // let its values drift away.
            CellDNA before = EdgeGenome(rule);
            CellDNA dna = before.Clone();

            dna.SelfMutation();

            AssertStep(before.hpmax, dna.hpmax, 1, 1, 1, 5);
            AssertStep(before.hpRecover, dna.hpRecover, 1, 1, 1, 5);
            AssertStep(before.armoMax, dna.armoMax, 2, 2, 0, 10);
            AssertStep(before.armoRecover, dna.armoRecover, 1, 1, 0, 5);
            AssertStep(before.sizeAdult, dna.sizeAdult, 2, 2, 2, 49);
            // Raised to the new adult size even though it started far below it.
            Assert.InRange(dna.sizeMax, dna.sizeAdult, 50);
            AssertStep(before.energyMax, dna.energyMax, 5, 5, 10, 50);
            AssertStep(before.range, dna.range, 1, 1, 0, 5);
            AssertStep(before.deathProbability, dna.deathProbability, 2, 2, 1, 20);
            AssertStep(before.mutationBase, dna.mutationBase, 20, 44, -1000, 1000);
            seenMutationSteps.Add(dna.mutationBase - before.mutationBase);

            foreach (float channel in new[] { dna.color.r, dna.color.g, dna.color.b })
            {
                Assert.InRange(channel, 0f, 1f);
            }
            Assert.InRange(dna.color.r, 0f, 0.2f);
            Assert.InRange(dna.color.g, 0.8f, 1f);
            Assert.InRange(dna.color.b, 0.3f, 0.7f);
            // The alpha starts at 0.3 and comes out as 1: it is set, not stepped like the other
            // channels.
            Assert.Equal(1f, dna.color.a);

            var cilium = (Cilium)dna.skillList[0];
            var attack = (DefaultAttack)dna.skillList[1];
            Assert.InRange(cilium.ciliumMoveRate, 9, 10);
            Assert.InRange(attack.damageRate, 1, 2);
            Assert.InRange(attack.damage, 19, 20);
            Assert.Equal(2, dna.skillList.Count);

            // One rule can become none, one (kept) or two (kept plus a registered random one).
            Decision[] smarts = dna.smarts!;
            seenRuleCounts.Add(smarts.Length);
            if (smarts.Length >= 1)
            {
                // Same instance, not just equal: Clone and SelfMutation both carry the Decision
                // object over without copying it.
                Assert.Same(rule, smarts[0]);
            }
            if (smarts.Length == 2)
            {
                // Both keys of the added rule must resolve in the registry, or the new rule could
                // not be evaluated.
                Assert.NotNull(rules.GetCondition(smarts[1].ConditionKey));
                Assert.NotNull(rules.GetDecision(smarts[1].DecisionKey));
            }
            // The source genome is untouched.
            Assert.Equal(10, ((Cilium)before.skillList[0]).ciliumMoveRate);
            Assert.Single(before.smarts!);
        }
        // All three counts must turn up, which shows that losing, keeping and adding a rule are
        // each possible.
        Assert.Equal(new[] { 0, 1, 2 }, seenRuleCounts.Order());
        // The pressure step is lopsided: it can rise by up to 44 but fall only by 20 (and 1000 caps it).
        Assert.Equal(-20, seenMutationSteps.Min());
        // From 990 a rise of 10 reaches the cap, so each of the steps from 10 to 44 shows up as
        // 10.
        Assert.Equal(10, seenMutationSteps.Max());
    }

    [Fact]
    public void AnEmptyRuleListNeverShrinksBelowEmpty()
    {
        var lengths = new HashSet<int>();
        for (int i = 0; i < 100; i++)
        {
            // Called without arguments, params passes an empty array, not null, so smarts can be
            // read after the mutation.
            CellDNA dna = EdgeGenome();
            dna.SelfMutation();
            lengths.Add(dna.smarts!.Length);
        }
        Assert.Equal(new[] { 0, 1 }, lengths.Order());
    }

    [Fact]
    public void MutationBaseStepsFromMinusTwentyToFortyFour()
    {
        var steps = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            CellDNA dna = EdgeGenome();
            // Starting at 0, far from both -1000 and 1000, no step is clamped and the full spread
            // becomes visible.
            dna.mutationBase = 0;
            dna.SelfMutation();
            steps.Add(dna.mutationBase);
        }
        // The second argument of Range is a count: 65 values from -20 run to 44. With 2000 passes
        // each is expected about 30 times if they are equally likely.
        Assert.Equal(Enumerable.Range(-20, 65), steps.Order());
    }
}
