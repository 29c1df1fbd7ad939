/*
 * Runs WorkerCrew over counted items and checks that each one runs exactly once, that an exception
 * in a chunk reaches the caller, and that several crews can work at the same time. Tally is the
 * work handed to the crew: RunChunk receives half-open ranges and counts into arrays that the
 * tests read once Run has returned. WorkerCrew.Workers is static, so it outlives a test and has to
 * be put back.
 */
namespace Engine.Tests.Core;

public sealed class WorkerCrewTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this reads the setting before the test
    /// body changes it.
    /// </summary>
    private readonly int workersBefore = WorkerCrew.Workers;

    public void Dispose() => WorkerCrew.Workers = workersBefore;

    /// <summary>Counts the runs of each item and notes the threads that ran any.</summary>
    private sealed class Tally(int items) : IChunkWork
    {
        public readonly int[] runs = new int[items];
        public readonly System.Collections.Concurrent.ConcurrentDictionary<int, bool> threads = new();
        public int failAt = -1;

        public void RunChunk(int from, int to)
        {
            threads[Environment.CurrentManagedThreadId] = true;
            for (int i = from; i < to; i++)
            {
                if (i == failAt)
                {
                    throw new InvalidOperationException("chunk failed");
                }
                // Atomic, so that an item wrongly given to two threads counts as 2 instead of
                // losing one of the increments.
                Interlocked.Increment(ref runs[i]);
                Thread.SpinWait(200);
            }
        }
    }

    [Theory]
    [InlineData(1, 1000, 7)]
    [InlineData(2, 1000, 7)]
    [InlineData(0, 1000, 7)]
    [InlineData(0, 1, 64)]
    [InlineData(0, 5000, 1)]
    public void EveryItemRunsOnceWhateverTheWorkers(int workers, int items, int chunk)
    {
        WorkerCrew.Workers = workers > 0 ? workers : WorkerCrew.AllWorkers;
        var crew = new WorkerCrew();
        for (int round = 0; round < 20; round++)
        {
            var work = new Tally(items);
            crew.Run(work, items, chunk);
            Assert.All(work.runs, n => Assert.Equal(1, n));
            if (workers == 1)
            {
                Assert.Equal(new[] { Environment.CurrentManagedThreadId }, work.threads.Keys);
            }
        }
        // With no items Start must return false.
        Assert.False(crew.Start(new Tally(0), 0, chunk));
    }

    [Fact]
    public void AFailedChunkSurfacesOnTheJoiningThreadAndTheCrewWorksOn()
    {
        WorkerCrew.Workers = WorkerCrew.AllWorkers;
        var crew = new WorkerCrew();
        // Item 1500 opens the chunk 1500 to 1509, so the throw leaves all ten uncounted. Failing
        // at 1505 would leave five counted and break the sum below.
        var failing = new Tally(2000) { failAt = 1500 };
        Assert.Throws<InvalidOperationException>(() => crew.Run(failing, 2000, 10));
        // The other chunks were not stopped by the failure.
        Assert.Equal(2000 - 10, failing.runs.Sum()); // only the failed chunk is missing
        var next = new Tally(2000);
        crew.Run(next, 2000, 10);
        Assert.All(next.runs, n => Assert.Equal(1, n));
    }

    [Fact]
    public void CrewsOnSeveralThreadsAtOnceEachFinishTheirWork()
    {
        WorkerCrew.Workers = WorkerCrew.AllWorkers;
        var finished = new bool[6];
        var threads = Enumerable.Range(0, finished.Length).Select(t => new Thread(() =>
        {
            var crew = new WorkerCrew(maxHelpers: 1 + t % 3);
            for (int round = 0; round < 300; round++)
            {
                // Gives 1 to 400 items: round 11 on thread 0 gives 407 % 400 + 1 = 8, a single
                // chunk.
                int items = 1 + (round * 37 + t) % 400;
                var work = new Tally(items);
                crew.Run(work, items, 8);
                if (work.runs.Any(n => n != 1))
                {
                    // Leaves finished[t] false for the test thread to assert on; an exception
                    // thrown here would be unhandled and end the process.
                    return;
                }
                if (round % 50 == 0)
                {
                    // Long enough for idle helpers to fall asleep: the next work must wake them.
                    Thread.Sleep(5);
                }
            }
            finished[t] = true;
        })).ToList();
        threads.ForEach(t => t.Start());
        Assert.All(threads, t => Assert.True(t.Join(TimeSpan.FromSeconds(60)), "a crew never finished"));
        Assert.All(finished, Assert.True);
    }
}
