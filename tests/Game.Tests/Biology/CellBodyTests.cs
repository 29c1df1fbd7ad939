/*
 * Runs a genome's life steps against a cell whose body is made of real scene components, then
 * reads the result from the body's velocity, mass, position and material block. The constructor
 * swaps the shared managers for fresh ones and builds one genome, one cell and one body at (5, 5);
 * each test then sets a few values, calls a genome method and inspects the body. Forces only show
 * in the velocity after a fixed step of the scene, so the movement tests call the genome first and
 * step the scene second. Dispose puts the shared state back.
 */
using Cellarium.App;
using Cellarium.Behaviour;
using Cellarium.Biology;
using Cellarium.World;
using Cellarium.WorldScene;
using CellSkills;
using Engine;
using Game.Tests.WorldScene;
using OrvikMethod;

namespace Game.Tests.Biology;

/// <summary>The genome driving a real cell body in a headless scene: forces, split placement, drawing calls.</summary>
public class CellBodyTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "cellarium-bio-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initializers run before the constructor body, so these three fields hold the shared
    /// managers and seed as they were before the constructor replaces the managers.
    /// </summary>
    private readonly MessageManager bus = GameApp.Instance.MessageManager;
    private readonly CellManager world = GameApp.Instance.CellManager;
    private readonly int seed = SimpleRandom.Seed;
    private readonly CellDNA dna;
    private readonly BaseCell cell;

    public CellBodyTests()
    {
        Scene.CreateActive();
        Time.Reset();
        Input.Reset();
        PersistentData.UseFolder(folder);
        // Keeps random mutation out of the splits, whose tests check exact positions and masses.
        BaseCell.Data.MutationLock = true;
        GameApp.Instance.MessageManager = new MessageManager();
        GameApp.Instance.CellManager = new CellManager();
        GameApp.Instance.CellManager.Init();

        dna = BiologyFixture.Genome(new Cilium { ciliumMoveRate = 1 }, new Chloroplast { chloroplastRate = 1 });
        dna.armoMax = 2;
        dna.color = new Color(0.2f, 0.4f, 0.6f, 1f);
        // Genome has already run Init once; it is run again because the armour limit and colour
        // were set afterwards.
        dna.Init();
        cell = BiologyFixture.Cell(dna, size: 10);
        cell.data.pos = new Vector2(5f, 5f);

        cell.entry = Body(dna, cell, new Vector3(5f, 5f, 0f));
    }

    /// <summary>
    /// Puts together the components by hand and links cell and body through a shared context; the
    /// caller still has to store the result in the cell's entry. The cilium object starts inactive,
    /// so a test that finds it active knows something switched it on.
    /// </summary>
    private static CellEntry Body(CellDNA dna, BaseCell cell, Vector3 position)
    {
        var obj = new SceneObject("body") { tag = "Cell" };
        obj.position = position;
        obj.AddComponent<Rigidbody2D>();
        obj.AddComponent<CircleCollider2D>().radius = 0.5f;
        obj.AddComponent<MeshFilter>();
        obj.AddComponent<MeshRenderer>();
        obj.AddComponent<CellHorizonComponent>();
        new SceneObject("cilium", obj).SetActive(false);
        var entry = obj.AddComponent<CellEntry>();
        entry.cilium = obj.Find("cilium");
        entry.Init(new CellContext(dna, cell));
        return entry;
    }

    /// <summary>
    /// The managers, seed and mutation lock are shared by the whole process, so leaving them
    /// changed would leak into later tests. A folder that is missing or still in use raises an
    /// IOException, which is swallowed so that cleanup cannot fail a test.
    /// </summary>
    public void Dispose()
    {
        BaseCell.Data.MutationLock = false;
        SimpleRandom.Seed = seed;
        GameApp.Instance.MessageManager = bus;
        GameApp.Instance.CellManager = world;
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
    }

    private Rigidbody2D Physics => cell.entry!.body!;

    [Fact]
    public void CreationColoursTheBodyAndShowsTheOrganelles()
    {
        dna.CellCreate(cell);

        Assert.Equal(dna.color, cell.Body().MatBlock.GetColor("_CellColor"));
        Assert.Equal(1f, cell.Body().MatBlock.GetFloat("_Use2"));
        Assert.True(cell.Body().cilium!.activeSelf);
    }

    [Fact]
    public void DamageFlashesTheBodyAndDrawingTintsTheArmour()
    {
        dna.Damaged(cell);
        Assert.Equal(0.5f, cell.Body().DamageTime);

        // Armour 10 on this cell of size 10 with armoMax 2 is drawn at half opacity.
        cell.data.armo = 10;
        dna.Render(cell);
        Assert.Equal(0.5f, cell.Body().MatBlock.GetColor("_ArmoColor").a, 4);
    }

    [Fact]
    public void SwimmingPushesTheBodyAlongItsFace()
    {
        cell.data.face = new Vector2(1f, 0f);

        dna.Moving(cell, 0.02f);
        Scene.Active.FixedStep();

        Assert.True(Physics.velocity.x > 0f, $"velocity {Physics.velocity}");
        Assert.Equal(0f, Physics.velocity.y, 5);
    }

    /// <summary>
    /// The rows give a speed along the face of 1, 0 and −1; only the first is over the cap.
    /// </summary>
    [Theory]
    // velocity, face: a cell already faster than its cap along its face gets no push; sideways speed does not count
    [InlineData(1f, 0f, 1f, 0f, false)]
    [InlineData(0f, 1f, 1f, 0f, true)]
    [InlineData(-1f, 0f, 1f, 0f, true)]
    public void SpeedIsCappedOnlyAlongTheFace(float vx, float vy, float fx, float fy, bool pushed)
    {
        Physics.velocity = new Vector2(vx, vy);
        cell.data.face = new Vector2(fx, fy);
        var without = Physics.velocity;

        dna.Moving(cell, 0.02f);
        Scene.Active.FixedStep();
        float along = Vector2.Dot(Physics.velocity, cell.data.face);

        // The same starting velocity is stepped again without a push. Whatever slows the body acts
        // on both runs, so a difference in speed along the face can only come from Moving.
        Physics.velocity = without;
        Scene.Active.FixedStep();
        float coasting = Vector2.Dot(Physics.velocity, cell.data.face);

        Assert.Equal(pushed, along > coasting + 1e-6f);
    }

    [Fact]
    public void MovingParentLeavesItsChildBehind()
    {
        // An odd size shows the rounding: the parent's mass ends at 3, the whole half of 7.
        cell.data.size = 7;
        Physics.velocity = new Vector2(2f, 0f);

        dna.Split(cell);

        // The child waits in the manager's queue after Split; Assert.Single checks that there is
        // one and returns it.
        BaseCell child = Assert.Single(GameApp.Instance.CellManager.QueuedCells);
        // offset = −(unit velocity) × 3 × 0.05
        Assert.Equal(5f - 0.15f, child.data.pos.x, 4);
        Assert.Equal(5f, child.data.pos.y, 4);
        Assert.Equal(5f + 0.15f, cell.entry!.transform.position.x, 4);
        Assert.Equal(3, cell.Body().Mass);
    }

    [Fact]
    public void ParentAtRestSplitsAlongItsTicketAndKeepsItsDepth()
    {
        cell.entry!.transform.position = new Vector3(5f, 5f, 2f);
        cell.data.size = 7;
        // With no velocity to follow, the ticket gives the direction: 180 places the child toward
        // negative x and the parent the same distance toward positive x, √3 × 0.1 ≈ 0.173 each.
        cell.random = new SimpleRandom.IntRandom { Seed = 180 };
        SimpleRandom.Seed = 0;

        dna.Split(cell);

        BaseCell child = Assert.Single(GameApp.Instance.CellManager.QueuedCells);
        float d = MathF.Sqrt(3f) * 0.1f;
        Assert.Equal(5f - d, child.data.pos.x, 4);
        Vector3 parent = cell.entry.transform.position;
        Assert.Equal(5f + d, parent.x, 4);
        Assert.Equal(5f, parent.y, 4);
        Assert.Equal(2f, parent.z);
    }

    [Fact]
    public void GrowingTellsTheBodyItsNewSize()
    {
        cell.data.size = 10;
        // Progress equal to the genome's complexity is enough for one size step, from 10 to 11.
        cell.data.developPorgress = dna.complexity;

        dna.UpdataLifeTime(cell);

        Assert.Equal(11, cell.data.size);
        Assert.Equal(11, cell.Body().Mass);
    }

    [Fact]
    public void FrameStepDrawsOnlyABodyOnScreen()
    {
        cell.data.armo = 10;
        // The scene has no camera yet, so the armour colour stays undrawn although there is armour
        // to show.
        dna.Updata(cell, 0.02f, 2);
        Assert.Equal(0f, cell.Body().MatBlock.GetColor("_ArmoColor").a);

        // An orthographic size of 5 centred on (5, 5) takes in the body, and the same call now
        // draws it.
        var eye = new SceneObject("Main Camera") { position = new Vector3(5f, 5f, -10f) };
        eye.AddComponent<Camera>().orthographicSize = 5f;
        dna.Updata(cell, 0.02f, 2);
        Assert.Equal(0.5f, cell.Body().MatBlock.GetColor("_ArmoColor").a, 4);
    }

    [Fact]
    public void RenderHooksRunEveryFrameOnScreenEvenWhenTheArmourStaysTheSame()
    {
        var calls = new List<(string, string, object?)>();
        // The recording skill hooks only the render key, so calls counts nothing but drawn frames.
        CellDNA drawn = BiologyFixture.Genome(new RecordingSkill(calls, keys: CellDNA.ActionKey.UpdateRender));
        BaseCell target = BiologyFixture.Cell(drawn, size: 10);
        target.entry = Body(drawn, target, new Vector3(5f, 5f, 0f));
        var eye = new SceneObject("Main Camera") { position = new Vector3(5f, 5f, -10f) };
        eye.AddComponent<Camera>().orthographicSize = 5f;

        drawn.Updata(target, 0.02f, 2);
        drawn.Updata(target, 0.02f, 2);
        Assert.Equal(2, calls.Count);

        // The view now reaches 5 units up and down from (50, 50), far from the body, so the count
        // must stay at 2.
        eye.position = new Vector3(50f, 50f, -10f);
        drawn.Updata(target, 0.02f, 2);
        Assert.Equal(2, calls.Count);
    }
}
