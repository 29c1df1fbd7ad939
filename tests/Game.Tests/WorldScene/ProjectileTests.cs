/*
 * Follows shots through the real scene, from the AddProjectile event through flight, contact and
 * dying animation back to the pool, and then into the save file. The Fire helper posts the event
 * and returns the body, while Sounds collects the names of the audio events that mark a launch or
 * a hit. Tests step the scene in frames of a sixtieth of a second, so distances and lifetimes can
 * be worked out from the frame count.
 */
using System.Text;
using Cellarium.App;
using Cellarium.Behaviour;
using Cellarium.WorldScene;
using Engine;

namespace Game.Tests.WorldScene;

public class ProjectileTests
{
    /// <summary>
    /// Each shot does 5 damage and lives 3 seconds unless a test overrides it. Friends are given as
    /// pheromones, not species names, and the list is empty when left out.
    /// </summary>
    private static ProjectilePool.ProjectileData Shot(float x, float y, float fx, float fy, params string[] friends)
        => new() { damage = 5, face = new Vector2(fx, fy), position = new Vector2(x, y), life = 3f, friends = friends };

    /// <summary>
    /// Only sounds posted after this call are recorded, so calling it before or after Fire decides
    /// whether the launch sound is in the list.
    /// </summary>
    private static List<string> Sounds(SceneFixture world)
    {
        var names = new List<string>();
        world.Bus.AddEvent(SceneEvent.PlayAudioAtPoint, arg => names.Add(((AudioController.AudioPlayData)arg!).name));
        return names;
    }

    private static ProjectileGameobject Fire(SceneFixture world, ProjectilePool.ProjectileData data)
    {
        world.Bus.PostEvent(SceneEvent.AddProjectile, data);
        // The event is handled at once, so the new shot is found without running a frame. It is
        // taken to be the last active child of the pool.
        return world.Shots.gameObject.Children.Last(c => c.activeSelf).GetComponent<ProjectileGameobject>()!;
    }

    [Fact]
    public void AShotFliesAtTwoUnitsASecondWhateverTheLengthOfItsDirection()
    {
        using var world = new SceneFixture();
        List<string> sounds = Sounds(world);
        ProjectileGameobject shot = Fire(world, Shot(5f, 5f, 3f, 4f));
        Assert.Equal(new[] { "cellShoot" }, sounds);

        world.Frames(30, 1f / 60f);

        Vector3 p = shot.gameObject.position;
        // Half a second at 2 units a second covers 1 unit. The direction (3, 4) has length 5, so
        // the shot moves by 0.6 and 0.8.
        Assert.Equal(5.6f, p.x, 3);
        Assert.Equal(5.8f, p.y, 3);
        Assert.Equal(-2f, p.z);
    }

    [Fact]
    public void AShotWaitsWhileWorldTimeIsStopped()
    {
        using var world = new SceneFixture();
        ProjectileGameobject shot = Fire(world, Shot(5f, 5f, 0f, 1f) with { life = 0.5f });
        Engine.Scene.Active.Physics.simulationMode = SimulationMode2D.Script;

        // A full second passes, twice the shot's life, yet it must neither move nor expire while
        // physics is not stepping.
        world.Frames(60, 1f / 60f);
        Assert.True(shot.gameObject.activeSelf);
        Assert.Equal(5f, shot.gameObject.position.y, 3);

        Engine.Scene.Active.Physics.simulationMode = SimulationMode2D.Automatic;
        world.Frames(15, 1f / 60f);
        // The 15 frames make a quarter of a second, so half a unit, counted from where the shot
        // was held.
        Assert.Equal(5.5f, shot.gameObject.position.y, 3);
    }

    [Fact]
    public void AShotThatRunsOutOfTimeVanishesSilently()
    {
        using var world = new SceneFixture();
        ProjectileGameobject shot = Fire(world, Shot(5f, 5f, 0f, 1f) with { life = 0.5f });
        List<string> sounds = Sounds(world);

        // A life of 0.5 is 30 frames; two more let the expiry take effect.
        world.Frames(32, 1f / 60f);

        Assert.False(shot.gameObject.activeSelf);
        Assert.Empty(sounds);
    }

    [Fact]
    public void AShotPassesThroughFriendsAndHurtsTheEnemyBehindThemOnce()
    {
        using var world = new SceneFixture();
        world.Species("A", "AAAAAA");
        world.Species("B", "BBBBBB");
        world.Species("C", "CCCCCC");
        var (friend, _) = world.Spawn("B", 8f, 10f);
        var (enemy, enemyBody) = world.Spawn("C", 11f, 10f);
        int hp = enemy.data.hp, armo = enemy.data.armo;
        List<string> sounds = Sounds(world);

        ProjectileGameobject shot = Fire(world, Shot(6f, 10f, 1f, 0f, "AAAAAA", "BBBBBB"));
        // 170 frames last about 2.8 seconds, less than the shot's life of 3, so it cannot have
        // vanished by running out of time.
        world.Frames(170, 1f / 60f);

        Assert.Equal(friend.data.hp, friend.data.hpmax);
        Assert.Equal(friend.data.armoMax, friend.data.armo);
        // Health and armour are added together, so the check holds however the 5 damage is split
        // between them.
        Assert.Equal(hp + armo - 5, enemy.data.hp + enemy.data.armo);
        Assert.Equal(new[] { "cellShoot", "cellDamaged" }, sounds);
        Assert.False(shot.gameObject.activeSelf);
        Assert.True(shot.gameObject.position.x < enemyBody.gameObject.position.x);
    }

    [Fact]
    public void AHitTellsTheTargetForTwoSecondsFromWhichSideItCame()
    {
        using var world = new SceneFixture();
        world.Species("C", "CCCCCC");
        var (_, target) = world.Spawn("C", 10f, 10f);
        ProjectileGameobject shot = Fire(world, Shot(10f, 12f, 0f, -1f));

        // Stopping on the very frame of the hit keeps hurtTime close to its starting value of 2
        // seconds. The limit of 120 frames ends the loop if the shot never lands.
        for (int i = 0; i < 120 && shot.attack; i++)
        {
            world.Frame(1f / 60f);
        }

        // The shot came down from above: the hit lies on the top side of the target, relative to its centre.
        CellHorizonComponent senses = target.Horizon;
        Assert.False(shot.attack);
        // The target's radius is 0.5, so a hit on its top lies about that far above the centre.
        Assert.InRange(senses.hurtFace.y, 0.3f, 0.7f);
        Assert.Equal(0f, senses.hurtFace.x, 3);
        Assert.InRange(senses.hurtTime, 1.9f, 2f);
        // Flush has to run before the points are read; the damage point then comes last.
        senses.Flush(target.Pheromone);
        PointObject hurt = target.GetPoints()[^1];
        Assert.Equal(PointObject.PointType.Damage, hurt.type);
    }

    [Fact]
    public void ADyingShotPlaysItsNineFramesAndIgnoresFurtherContacts()
    {
        using var world = new SceneFixture();
        world.Species("C", "CCCCCC");
        var (first, _) = world.Spawn("C", 8f, 10f, 40);
        ProjectileGameobject shot = Fire(world, Shot(5.5f, 10f, 1f, 0f));
        SpriteRenderer render = shot.GetComponent<SpriteRenderer>()!;
        int before = first.data.hp + first.data.armo;

        var frames = new List<Sprite?>();
        var simulatedWhileDying = new List<bool>();
        for (int i = 0; i < 150 && shot.gameObject.activeSelf; i++)
        {
            world.Frame(1f / 60f);
            // A cleared attack flag marks the dying phase, which lasts until the object goes
            // inactive.
            if (!shot.attack)
            {
                frames.Add(render.sprite);
                simulatedWhileDying.Add(shot.GetComponent<Rigidbody2D>()!.simulated);
            }
        }

        Assert.Equal(before - 5, first.data.hp + first.data.armo);
        // Distinct keeps the order of first appearance, so this checks the order of the sprites as
        // well as their presence.
        Assert.Equal(SceneArt.Projectile, frames.Distinct());
        Assert.InRange(frames.Count, 23, 26);
        // The body leaves the simulation as soon as the shot starts to die, so it can touch
        // nothing more.
        Assert.DoesNotContain(true, simulatedWhileDying);

        // The pool hands the same shot out again: it flies and hits as a new one does.
        ProjectileGameobject again = Fire(world, Shot(5.5f, 10f, 1f, 0f));
        Assert.Same(shot, again);
        world.Frames(90, 1f / 60f);
        Assert.Equal(before - 10, first.data.hp + first.data.armo);
    }

    [Fact]
    public void AShotDiesOnTheWallWithoutDoingDamage()
    {
        using var world = new SceneFixture();
        List<string> sounds = Sounds(world);
        ProjectileGameobject shot = Fire(world, Shot(10f, 18.5f, 0f, 1f));

        // The wall is reached in about 0.75 seconds and the animation takes under half a second,
        // so 90 frames cover both and end well before the shot's life does.
        world.Frames(90, 1f / 60f);

        // The wall gives the same sound as a hit on a cell.
        Assert.Equal(new[] { "cellShoot", "cellDamaged" }, sounds);
        Assert.False(shot.gameObject.activeSelf);
    }

    [Fact]
    public void AShotIsSavedAsOneFixedWidthHexadecimalLine()
    {
        using var world = new SceneFixture();
        ProjectileGameobject shot = Fire(world, Shot(1f, 1f, 0f, 1f, "FFFFFF"));

        // Forty digits of fixed-width fields come first, followed by the friend's six characters.
        Assert.Equal("00000005000040400000803F0000803F00000000FFFFFF", shot.GetData());

        shot.gameObject.rotation = -90f;
        // Characters 32 to 39 hold the rotation, the last fixed field before the friends.
        Assert.Equal("00008743", shot.GetData()[32..40]);
    }

    [Fact]
    public void TheProjectileFileHasAByteOrderMarkAndOneLinePerShotInFlight()
    {
        using var world = new SceneFixture();
        string path = world.Folder + "/Projectile";

        world.Bus.PostEvent(MsgEvent.SaveFile, world.Folder);
        // With no shots in flight the file is still written and holds the mark alone.
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, File.ReadAllBytes(path));

        ProjectileGameobject first = Fire(world, Shot(1f, 1f, 0f, 1f, "FFFFFF"));
        Fire(world, Shot(4f, 4f, 1f, 0f));
        world.Bus.PostEvent(MsgEvent.SaveFile, world.Folder);

        string text = File.ReadAllText(path, Encoding.UTF8);
        string[] lines = text.Split(Environment.NewLine);
        // Each shot's line ends with a line break, so two shots split into three parts, the last
        // one empty.
        Assert.Equal(3, lines.Length);
        Assert.Equal(first.GetData(), lines[0]);
        // A shot facing right is stored with the same rotation digits as one turned to -90
        // degrees, since an unrotated shot faces up.
        Assert.EndsWith("00008743", lines[1][..40]);
        Assert.Equal(string.Empty, lines[2]);

        world.Shots.ClearAll();
        Assert.DoesNotContain(world.Shots.gameObject.Children, c => c.activeSelf);
    }
}
