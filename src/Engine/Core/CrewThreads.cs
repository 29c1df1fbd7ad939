using System.Diagnostics;

namespace Engine;

/// <summary>
/// The helper threads every <see cref="WorkerCrew"/> shares: a few long-lived threads that look at a small board of
/// crews with open work. A thread that finds nothing spins for a short while (a world's works come a fraction of a
/// millisecond apart while it runs fast) and then sleeps until a crew wakes it. Waking costs the offering thread
/// one signal at most: a woken helper wakes the next one while the work still wants more, so a work of many chunks
/// gathers its helpers without the offering thread waking each, and a work that is over before they come costs
/// nothing more. Threads are made when a work first wants them and live as long as the program (they do not keep it
/// running).
/// </summary>
internal static class CrewThreads
{
    /// <summary>
    /// How long a helper with nothing to do keeps looking before it sleeps. Short: a spinning core slows the stepping
    /// thread (measured: helpers that spun through a crowded step cost its frame a tenth), so works that come further
    /// apart are met by <see cref="Prime"/> and by the wake of a sleeper.
    /// </summary>
    private static readonly long SpinTicks = Stopwatch.Frequency / 10_000;

    /// <summary>Crews with open work; a crew that finds the board full does its work alone.</summary>
    private static readonly WorkerCrew?[] Board = new WorkerCrew?[32];

    private static readonly object Making = new();
    private static Helper[] helpers = Array.Empty<Helper>();

    /// <summary>Raised with every offer: a spinning helper that sees it change looks at the board again.</summary>
    private static int offers;

    /// <summary>Puts <paramref name="crew"/>'s open work on the board and makes sure a helper is on its way.</summary>
    public static void Offer(WorkerCrew crew, int wanted)
    {
        int slot = -1;
        for (int i = 0; i < Board.Length; i++)
        {
            if (Interlocked.CompareExchange(ref Board[i], crew, null) == null)
            {
                slot = i;
                break;
            }
        }
        if (slot < 0)
        {
            return;
        }
        crew.boardSlot = slot;
        if (wanted > recentWanted)
        {
            recentWanted = wanted;
        }
        // A full fence: a helper going to sleep marks itself asleep and then reads this; a waker raises this and then
        // reads the marks. One of the two sees the other.
        Interlocked.Increment(ref offers);
        if (Volatile.Read(ref helpers).Length < wanted)
        {
            MakeHelpers(wanted);
        }
        WakeOne();
    }

    /// <summary>The most helpers a work wanted since the last call of <see cref="Prime"/> (halved by each).</summary>
    private static int recentWanted;

    /// <summary>Helpers still to wake for a <see cref="Prime"/>: each woken one wakes the next.</summary>
    private static int primeLeft;

    /// <summary>
    /// Gets as many helpers looking for work as the works lately wanted, ahead of works that are about to come: a
    /// sleeping helper takes a while to wake, longer than a small work lasts.
    /// </summary>
    public static void Prime()
    {
        int wanted = Math.Min(recentWanted, WorkerCrew.Workers - 1);
        recentWanted /= 2;
        if (wanted <= 0)
        {
            return;
        }
        // Helpers spinning start their wait anew.
        Interlocked.Increment(ref offers);
        Helper[] all = Volatile.Read(ref helpers);
        int idle = 0;
        for (int i = 0; i < all.Length; i++)
        {
            if (all[i].state != Helper.Asleep)
            {
                idle++;
            }
        }
        if (wanted > idle)
        {
            Volatile.Write(ref primeLeft, wanted - idle);
            WakeSleeper();
        }
    }

    /// <summary>Wakes one sleeping helper, if any sleeps.</summary>
    private static void WakeSleeper()
    {
        Helper[] all = Volatile.Read(ref helpers);
        for (int i = 0; i < all.Length; i++)
        {
            if (all[i].TryWake())
            {
                return;
            }
        }
    }

    /// <summary>Takes <paramref name="crew"/> off the board once its work is closed.</summary>
    public static void Withdraw(WorkerCrew crew)
    {
        int slot = crew.boardSlot;
        if (slot >= 0)
        {
            crew.boardSlot = -1;
            Interlocked.CompareExchange(ref Board[slot], null, crew);
        }
    }

    /// <summary>Wakes one sleeping helper, unless one is looking for work already (it will find this one).</summary>
    private static void WakeOne()
    {
        Helper[] all = Volatile.Read(ref helpers);
        for (int i = 0; i < all.Length; i++)
        {
            if (all[i].state == Helper.Idle)
            {
                return;
            }
        }
        WakeSleeper();
    }

    private static void MakeHelpers(int wanted)
    {
        lock (Making)
        {
            Helper[] all = helpers;
            int n = Math.Min(wanted, WorkerCrew.AllWorkers - 1);
            if (all.Length >= n)
            {
                return;
            }
            var more = new Helper[n];
            Array.Copy(all, more, all.Length);
            for (int i = all.Length; i < n; i++)
            {
                more[i] = new Helper(i);
            }
            Volatile.Write(ref helpers, more);
            for (int i = all.Length; i < n; i++)
            {
                more[i].Begin();
            }
        }
    }

    private sealed class Helper(int index)
    {
        public const int Asleep = 0;
        public const int Idle = 1;
        public const int Busy = 2;

        private readonly ManualResetEventSlim wake = new(false, spinCount: 0);

        /// <summary>Asleep (or about to be: a waker that turns it Idle owes it a signal), Idle (looking) or Busy (helping).</summary>
        internal int state = Idle;

        public void Begin() => new Thread(Loop) { IsBackground = true, Name = "Crew helper " + index }.Start();

        public bool TryWake()
        {
            if (Interlocked.CompareExchange(ref state, Idle, Asleep) != Asleep)
            {
                return false;
            }
            wake.Set();
            return true;
        }

        private void Loop()
        {
            while (true)
            {
                int seen = Volatile.Read(ref offers);
                if (!Visit())
                {
                    Rest(seen);
                }
            }
        }

        /// <summary>Helps every crew on the board that wants it; true when it helped any.</summary>
        private bool Visit()
        {
            bool helped = false;
            for (int i = 0; i < Board.Length; i++)
            {
                if (Volatile.Read(ref Board[i]) is { WantsHelp: true } crew)
                {
                    Volatile.Write(ref state, Busy);
                    // The next helper comes while this one works, if the work still wants one.
                    WakeOne();
                    crew.Help();
                    helped = true;
                }
            }
            if (helped)
            {
                Volatile.Write(ref state, Idle);
            }
            return helped;
        }

        /// <summary>Spins until an offer newer than <paramref name="seen"/> comes, and sleeps when none comes for a while.</summary>
        private void Rest(int seen)
        {
            long until = Stopwatch.GetTimestamp() + SpinTicks;
            while (Volatile.Read(ref offers) == seen)
            {
                if (Stopwatch.GetTimestamp() > until)
                {
                    Sleep(seen);
                    return;
                }
                Thread.SpinWait(30);
            }
        }

        private void Sleep(int seen)
        {
            // A full fence between the mark and the read of the offers, as Offer has between its raise and the marks'
            // reads: either the offer is seen here, or this helper is seen asleep there.
            Interlocked.Exchange(ref state, Asleep);
            if (Volatile.Read(ref offers) != seen && Interlocked.CompareExchange(ref state, Idle, Asleep) == Asleep)
            {
                return;
            }
            // Asleep, or a waker took the mark and owes the signal: either way the signal comes.
            wake.Wait();
            wake.Reset();
            // Woken for a prime: the next sleeper is this one's to wake, not the priming thread's.
            if (Interlocked.Decrement(ref primeLeft) > 0)
            {
                WakeSleeper();
            }
        }
    }
}
