using Cellarium.App;
using Cellarium.World;
using Cellarium.WorldScene;
using Engine;

namespace Game.Tests.WorldScene;

public class FoodTests
{
    private static FoodData Request(int energy, float x, float y, int id = -1)
        => new() { energy = energy, postion = new Vector2(x, y), id = id };

    [Theory]
    [InlineData(-3f, 50f, 0.5f, 39.5f)]
    [InlineData(0.2f, 0.2f, 0.5f, 0.5f)]
    [InlineData(45f, -2f, 39.5f, 0.5f)]
    [InlineData(39.8f, 39.8f, 39.5f, 39.5f)]
    [InlineData(20f, 0f, 20f, 0f)]
    [InlineData(12.5f, 30f, 12.5f, 30f)]
    public void Points_are_kept_inside_the_octagon(float x, float y, float ex, float ey)
    {
        var pool = new FoodPool { Size = 40f };

        Vector2 p = pool.ClampPoint(new Vector2(x, y));

        Assert.Equal(ex, p.x, 4);
        Assert.Equal(ey, p.y, 4);
    }

    [Fact]
    public void A_flood_of_requests_is_held_to_the_queue_bound_without_losing_energy()
    {
        using var world = new SceneFixture();
        int posted = FoodPool.MaxQueued + 500;
        for (int i = 0; i < posted; i++)
        {
            world.Bus.PostEvent(MsgEvent.AddFood, Request(2, 5f, 5f));
        }

        Assert.Equal(FoodPool.MaxQueued, world.Foods.foodDatas.Count);
        Assert.Equal(2L * posted, world.Foods.foodDatas.Sum(d => (long)d.energy));
    }

    [Fact]
    public void Queued_requests_become_particles_at_most_a_hundred_a_frame()
    {
        using var world = new SceneFixture();
        for (int i = 0; i < 150; i++)
        {
            world.Bus.PostEvent(MsgEvent.AddFood, Request(3, 1f + i % 15, 2f + i / 15));
        }
        world.Bus.PostEvent(MsgEvent.AddFood, Request(0, 5f, 5f));
        world.Bus.PostEvent(MsgEvent.AddFood, Request(-4, 5f, 5f));

        world.Frame();
        Assert.Equal(100, world.ActiveFood().Count);
        Assert.Equal(50, world.Foods.TempfoodCount);

        world.Frame();
        Assert.Equal(150, world.ActiveFood().Count);
        Assert.Equal(0, world.Foods.TempfoodCount);
    }

    [Fact]
    public void A_request_on_an_existing_particle_feeds_it_and_corner_requests_land_on_the_cut()
    {
        using var world = new SceneFixture();
        FoodGameObject existing = world.Food(10, 5f, 5f);
        world.Bus.PostEvent(MsgEvent.AddFood, Request(8, 5.05f, 5f));
        world.Bus.PostEvent(MsgEvent.AddFood, Request(4, -1f, -1f));

        world.Frame();

        Assert.Equal(2, world.ActiveFood().Count);
        Assert.Equal(18, existing.energy);
        FoodGameObject corner = world.ActiveFood().Single(f => f != existing);
        Assert.True((Vector2)corner.gameObject.position == new Vector2(0.5f, 0.5f));
    }

    [Fact]
    public void Overlapping_particles_merge_and_grow_with_the_root_of_their_energy()
    {
        using var world = new SceneFixture();
        FoodGameObject first = world.Food(20, 5f, 5f);
        FoodGameObject second = world.Food(20, 5.08f, 5f);

        FoodGameObject only = Assert.Single(world.ActiveFood());
        Assert.Same(second, only);
        Assert.False(first.gameObject.activeSelf);
        Assert.Equal(40, only.energy);
        Assert.Equal(MathF.Sqrt(40f) * 0.2f, only.gameObject.scale, 4);
        Assert.Equal(1f, world.Food(25, 9f, 9f).gameObject.scale);
    }

    [Fact]
    public void Setting_a_particles_energy_by_id_replaces_it_and_removing_frees_it()
    {
        using var world = new SceneFixture();
        FoodGameObject food = world.Food(30, 5f, 5f);
        int id = int.Parse(food.gameObject.name);

        world.Bus.PostEvent(MsgEvent.AddFood, Request(12, -1f, 0f, id));
        Assert.Equal(12, food.energy);
        Assert.Equal(1f, food.gameObject.scale);

        world.Bus.PostEvent(MsgEvent.RemoveFood, id);
        Assert.Empty(world.ActiveFood());
        Assert.Same(food, world.Foods.Pool!.Get<FoodGameObject>());
    }

    [Fact]
    public void The_food_file_holds_one_little_endian_record_per_active_particle()
    {
        using var world = new SceneFixture();
        world.Food(7, 1.5f, 2.25f);
        world.Food(9, 3f, 4f).gameObject.SetActive(false);
        world.Food(-2, 5f, 6f);

        world.Bus.PostEvent(MsgEvent.SaveFile, world.Folder);

        byte[] bytes = File.ReadAllBytes(world.Folder + "/Food");
        Assert.Equal(24, bytes.Length);
        Assert.Equal(1.5f, BitConverter.ToSingle(bytes, 0));
        Assert.Equal(2.25f, BitConverter.ToSingle(bytes, 4));
        Assert.Equal(7, BitConverter.ToInt32(bytes, 8));
        Assert.Equal(-2, BitConverter.ToInt32(bytes, 20));
    }

    [Fact]
    public void A_saved_world_reads_its_food_back_and_merges_what_overlaps()
    {
        using var world = new SceneFixture();
        world.Food(7, 2f, 2f);
        world.Food(30, 5f, 5f);
        world.Food(4, 8f, 3f);
        world.Bus.PostEvent(MsgEvent.SaveFile, world.Folder);
        world.Foods.ClearAll();

        world.Foods.GameStart(new WorldInfo { size = new Vector2Int(20, 20), path = world.Folder, createNew = false });

        var loaded = world.ActiveFood().OrderBy(f => f.energy).ToList();
        Assert.Equal(new[] { 4, 7, 30 }, loaded.Select(f => f.energy));
        Assert.True((Vector2)loaded[2].gameObject.position == new Vector2(5f, 5f));
        Assert.Equal(800, world.Foods.countMax);

        world.Foods.GameStart(new WorldInfo { size = new Vector2Int(20, 20), createNew = true });
        Assert.Empty(world.ActiveFood());
    }

    [Fact]
    public void A_food_file_cut_short_keeps_its_whole_records_and_logs_the_tail_once()
    {
        using var world = new SceneFixture();
        var bytes = new List<byte>();
        foreach (var (x, y, e) in new[] { (2f, 2f, 5), (6f, 6f, 8), (10f, 4f, 3) })
        {
            bytes.AddRange(BitConverter.GetBytes(x));
            bytes.AddRange(BitConverter.GetBytes(y));
            bytes.AddRange(BitConverter.GetBytes(e));
        }
        bytes.AddRange(new byte[] { 1, 2, 3, 4, 5 });
        File.WriteAllBytes(world.Folder + "/Food", bytes.ToArray());
        using LogCapture log = Log.Capture();

        world.Foods.ReadFile(world.Folder);

        Assert.Equal(new[] { 3, 5, 8 }, world.ActiveFood().Select(f => f.energy).OrderBy(e => e));
        string line = Assert.Single(log.Texts);
        Assert.Contains("[IO]", line);
        Assert.Contains("5", line);
    }

    [Fact]
    public void A_missing_food_file_opens_the_world_without_food_and_says_so()
    {
        using var world = new SceneFixture();
        using LogCapture log = Log.Capture();

        world.Foods.GameStart(new WorldInfo { size = new Vector2Int(20, 20), path = world.Folder, createNew = false });

        Assert.Empty(world.ActiveFood());
        Assert.Contains("[IO]", Assert.Single(log.Texts));
    }

    [Fact]
    public void A_request_for_a_particle_that_does_not_exist_is_logged_and_changes_nothing()
    {
        using var world = new SceneFixture();
        FoodGameObject food = world.Food(30, 5f, 5f);
        using LogCapture log = Log.Capture();

        world.Foods.AddFood(Request(12, 0f, 0f, 7));
        world.Foods.RemoveFood(-3);

        Assert.Equal(30, food.energy);
        Assert.Equal(2, log.Lines.Count);
    }

    [Fact]
    public void Food_placed_from_the_world_skips_the_queue_and_the_clamp_until_the_world_holds_plenty()
    {
        using var world = new SceneFixture();
        world.Bus.PostEvent(MsgEvent.AddFoodFromWorld, Request(6, -0.5f, 3f));

        FoodGameObject placed = Assert.Single(world.ActiveFood());
        Assert.True((Vector2)placed.gameObject.position == new Vector2(-0.5f, 3f));

        world.Foods.countMax = 0;
        world.Bus.PostEvent(MsgEvent.SecondTime, null);
        world.Bus.PostEvent(MsgEvent.AddFoodFromWorld, Request(6, 5f, 5f));
        Assert.Single(world.ActiveFood());
    }
}
