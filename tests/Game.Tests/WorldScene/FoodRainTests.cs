/*
 * Checks the rain of food from the arithmetic up to the running scene. The first two tests call
 * FoodRain directly: DropsAt for how many particles fall in a given second, and Place for where
 * each one lands. The last test starts a world through the manager and posts seconds on the bus,
 * so the drops have to pass through the food pool's queue before they can be counted.
 */
using Cellarium.App;
using Cellarium.World;
using Cellarium.WorldScene;
using Engine;

namespace Game.Tests.WorldScene;

public sealed class FoodRainTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(60)]
    [InlineData(137)]
    [InlineData(WorldEnvironment.MaxRain)]
    public void EveryMinuteDropsTheNumberAsked(int perMinute)
    {
        for (int minute = 0; minute < 3; minute++)
        {
            // Seconds count from 1, so the minutes are 1-60, 61-120 and 121-180. At 137 a minute,
            // 17 seconds must drop 3 and the other 43 drop 2.
            int dropped = Enumerable.Range(minute * 60 + 1, 60).Sum(second => FoodRain.DropsAt(perMinute, second));
            Assert.Equal(perMinute, dropped);
        }
        Assert.All(Enumerable.Range(1, 120), s => Assert.InRange(FoodRain.DropsAt(perMinute, s), perMinute / 60, perMinute / 60 + 1));
    }

    [Fact]
    public void ParticlesLandInsideTheDishInTheSamePlacesForTheSameSeed()
    {
        foreach (int size in new[] { SaveValues.MinWorldSize, 17, SaveValues.MaxWorldSize })
        {
            ConvexRegion dish = WorldWall.Region(size);
            var places = new List<Vector2>();
            for (int second = 1; second <= 50; second++)
            {
                for (int i = 0; i < 10; i++)
                {
                    Vector2 at = FoodRain.Place(42, second, i, size, dish);
                    // The factor 0.99 leaves room for float rounding at points lying right on the
                    // margin.
                    Assert.True(dish.Contains(at, FoodRain.Margin * 0.99f), $"({at.x}, {at.y}) in a dish of {size}");
                    Assert.Equal(at, FoodRain.Place(42, second, i, size, dish));
                    places.Add(at);
                }
            }
            // Spread over the dish, not piled up; another seed rains elsewhere.
            Assert.Equal(places.Count, places.Distinct().Count());
            Assert.InRange(places.Average(p => p.x), size * 0.4f, size * 0.6f);
            Assert.InRange(places.Average(p => p.y), size * 0.4f, size * 0.6f);
            Assert.NotEqual(places[0], FoodRain.Place(43, 1, 0, size, dish));
        }
    }

    [Fact]
    public void TheWorldsRainReachesTheDishAsFoodAndStopsWhenTheDishIsFull()
    {
        using var scene = new SceneFixture();
        scene.Manager.Start(new WorldInfo { size = new Vector2Int(scene.Size, scene.Size), createNew = true, seed = 5, seedSpecified = true });
        scene.Manager.SetEnvironment(WorldEnvironment.Default with { FoodRain = 90 });
        for (int second = 0; second < 60; second++)
        {
            scene.Manager.Updata();
            scene.Bus.PostEvent(MsgEvent.SecondTime);
            scene.Frame();
        }
        scene.Frames(3);
        // Energy is summed instead of counting particles, because particles that land on each
        // other merge and keep their joint energy.
        Assert.Equal(90 * FoodRain.Energy, scene.ActiveFood().Sum(f => f.energy));

        // A dish as full of food as the pool keeps gets no more.
        scene.Foods.countMax = scene.ActiveFood().Count;
        // At 90 a minute each second is due one or two drops, so only the full dish can keep the
        // total unchanged.
        scene.Bus.PostEvent(MsgEvent.SecondTime);
        scene.Frames(3);
        Assert.Equal(90 * FoodRain.Energy, scene.ActiveFood().Sum(f => f.energy));
    }
}
