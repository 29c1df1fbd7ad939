using Cellarium.Biology;
using Cellarium.World;
using Engine;
using Game.Tests.Biology.Mutation;
using OrvikMethod;

namespace Game.Tests.Biology;

/// <summary>A cell's second as the world runs it beside others on workers, against the same second on one thread.</summary>
public class SecondOnWorkerTests : IDisposable
{
    private readonly CellManager world = BiologyWorld.Start();

    public void Dispose() => BaseCell.Data.MutationLock = false;

    /// <summary>
    /// The alga's rules draw from the shared stream (it wanders and tries to split): on a worker they may not, so the
    /// pass is made again on the main thread, from where the worker's began, with the draws in their order. A cell
    /// squeezed and grown in that second shows the hurt and the growth only then.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0f)]
    [InlineData(0f, 1f)]
    public void ASecondOnAWorkerEndsAsOnOneThread(float squeezed, float wanderingBefore)
    {
        CellDNA alga = world.GetCellDNA("SystemDNA1")!;
        BaseCell Make()
        {
            var cell = new BaseCell { config = "SystemDNA1", data = new BaseCell.Data(alga, new Vector2(3f, 3f)), developDrag = squeezed };
            cell.data.face = new Vector2(wanderingBefore, 0f);
            // Enough energy and progress to grow a size step this second.
            cell.data.size = alga.sizeAdult + 1;
            cell.data.Updata(alga);
            cell.data.energy = cell.data.energyMax;
            cell.data.developPorgress = alga.complexity;
            return cell;
        }
        BaseCell alone = Make();
        BaseCell beside = Make();

        SimpleRandom.Reseed(11);
        alga.UpdataLifeTime(alone);
        alga.SmartAction(alone);
        SimpleRandom.Reseed(11);
        alga.SecondStep(beside);
        alga.FinishSecond(beside);

        Assert.Equal(alone.data.face, beside.data.face);
        Assert.Equal(alone.data.attackFace, beside.data.attackFace);
        Assert.Equal(alone.split, beside.split);
        Assert.Equal((alone.data.hp, alone.data.energy, alone.data.size, alone.data.Mutation),
            (beside.data.hp, beside.data.energy, beside.data.size, beside.data.Mutation));
        Assert.Equal(Enumerable.Range(0, alone.lastRules!.Count).Select(i => alone.lastRules[i]),
            Enumerable.Range(0, beside.lastRules!.Count).Select(i => beside.lastRules[i]));
        // The stream stands where one thread left it.
        SimpleRandom.Reseed(11);
        alga.SecondStep(Make());
        Assert.Equal(new System.Random(11).Next(), SimpleRandom.Random.Next());
    }

    /// <summary>
    /// The helper threads live as long as the program: a cell whose rules one of them evaluated (and through its body,
    /// a whole world) must not stay in memory after the world lets go of it.
    /// </summary>
    [Fact]
    public void AThreadThatEvaluatedACellDoesNotKeepIt()
    {
        CellDNA alga = world.GetCellDNA("SystemDNA1")!;
        WeakReference? evaluated = null;
        using var done = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var helper = new Thread(() =>
        {
            evaluated = EvaluateOnce(alga);
            done.Set();
            release.Wait();
        });
        helper.Start();
        done.Wait();
        try
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            Assert.False(evaluated!.IsAlive);
        }
        finally
        {
            release.Set();
            helper.Join();
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference EvaluateOnce(CellDNA alga)
    {
        var cell = new BaseCell { config = "SystemDNA1", data = new BaseCell.Data(alga, new Vector2(3f, 3f)) };
        alga.SecondStep(cell);
        return new WeakReference(cell);
    }
}
