using System.Diagnostics;
using System.Globalization;
using Cellarium.App;
using Engine;

namespace Bench;

/// <summary>
/// "As fast as it goes" against x8 on a slow screen: the scene's own world clock drives the ticks as the game's does,
/// and each frame is followed by a simulated draw of <see cref="DrawSeconds"/>; a frame's length is what the last one
/// really took. Half-second turns of each speed alternate, so the machine's noise falls on both. Prints
/// fastest_cells=… fastest_over_x8=… (ticks per real second of the fastest setting over those of x8; at least 1)
/// fastest_ticks_per_s=… x8_ticks_per_s=….
/// </summary>
internal static class FastestCase
{
    private const float DrawSeconds = 0.025f;
    private const int Rounds = 6;
    private const double TurnSeconds = 0.5;

    /// <summary>What the game's scene driver does per world tick: the shared seed, the frame tick, the second tick.</summary>
    private sealed class Ticker : Component
    {
        public MessageManager bus = null!;
        private int ticks;

        protected internal override void TickUpdate()
        {
            OrvikMethod.SimpleRandom.NextSeed();
            bus.PostEvent(MsgEvent.UpdateTime);
            if (++ticks % WorldClock.TicksPerSecond == 0)
            {
                bus.PostEvent(MsgEvent.SecondTime);
            }
        }
    }

    public static int Run(BenchWorld world, LogCapture log)
    {
        var ticker = new SceneObject("Ticker").AddComponent<Ticker>();
        ticker.bus = world.Bus;
        var clock = new WorldClock();
        world.Scene.Clock = clock;
        var watch = Stopwatch.StartNew();
        float last = 1f / 60f;
        double Turn(int speed)
        {
            clock.speed = speed;
            long ticksBefore = clock.ticks;
            double from = watch.Elapsed.TotalSeconds;
            while (watch.Elapsed.TotalSeconds - from < TurnSeconds)
            {
                double start = watch.Elapsed.TotalSeconds;
                world.Scene.RunFrame(last);
                world.Bus.PostTempEvent(MsgEvent.MainThreadEvent);
                Thread.Sleep(TimeSpan.FromSeconds(DrawSeconds));
                last = (float)(watch.Elapsed.TotalSeconds - start);
            }
            return (clock.ticks - ticksBefore) / (watch.Elapsed.TotalSeconds - from);
        }

        Turn(1);
        double fastest = 0, x8 = 0;
        long liveSum = 0;
        for (int round = 0; round < Rounds; round++)
        {
            x8 += Turn(8);
            fastest += Turn(WorldClock.AsFastAsPossible);
            liveSum += world.Manager.Cells.Count;
        }
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "fastest_cells={0} fastest_over_x8={1:0.00} fastest_ticks_per_s={2:0.0} x8_ticks_per_s={3:0.0}",
            (int)Math.Round(liveSum / (double)Rounds), fastest / x8, fastest / Rounds, x8 / Rounds));
        return log.Lines.Count(l => l.Level != LogLevel.Info);
    }
}
