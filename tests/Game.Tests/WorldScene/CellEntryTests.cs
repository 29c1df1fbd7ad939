/*
 * Checks CellEntry, the scene body that shows a cell: its scale, mass and sensing radius, and the
 * colours and pictures it hands to its renderer. A test registers a species in a SceneFixture,
 * spawns a cell and gets the cell and its body back as a pair. Setters such as SetColor and
 * SetArmo write to the body's MatBlock, while the renderer holds its own set of values, read back
 * with GetPropertyBlock after a frame. Tests of the first kind look at MatBlock alone; those about
 * drawing run a frame and then look at the renderer.
 */
using Cellarium.Behaviour;
using Cellarium.Biology;
using Cellarium.WorldScene;
using Engine;

namespace Game.Tests.WorldScene;

public class CellEntryTests
{
    private static readonly int CellColorId = MaterialPropertyBlock.PropertyToID("_CellColor");

    /// <summary>
    /// Scale is the square root of size ÷ 10, so size 40 gives 2, and the collider's radius is half
    /// the scale. Mass is the size itself. A range of 0 leaves no sensing radius at all, whatever
    /// the size.
    /// </summary>
    [Theory]
    [InlineData(10, 4, 1.0f, 3.0f)]
    [InlineData(10, 0, 1.0f, 0f)]
    [InlineData(40, 1, 2.0f, 2.5f)]
    public void SizeSetsScaleMassAndSensingRadius(int size, int range, float scale, float radius)
    {
        using var world = new SceneFixture();
        world.Species("A", "AAAAAA", range);
        var (_, body) = world.Spawn("A", 10f, 10f, size);

        Assert.Equal(scale, body.gameObject.scale, 3);
        Assert.Equal(size, body.body!.mass);
        Assert.Equal(radius, body.Horizon.horizon, 4);
        Assert.Equal(scale * 0.5f, body.GetComponent<CircleCollider2D>()!.worldRadius, 3);
    }

    [Fact]
    public void ResizingToTheCurrentSizeChangesNothingButANewSpeciesStillGetsItsRange()
    {
        using var world = new SceneFixture();
        world.Species("A", "AAAAAA", range: 4);
        CellDNA far = world.Species("B", "BBBBBB", range: 2);
        var (cell, body) = world.Spawn("A", 10f, 10f, 10);
        // Neither value fits size 10, which would give mass 10 and scale 1, so a setter that did
        // its work again would overwrite them and be noticed.
        body.body!.mass = 3f;
        body.gameObject.scale = 0.5f;

        body.SetSize(10);
        body.FastSetSize(10);
        Assert.Equal(3f, body.body.mass);
        Assert.Equal(0.5f, body.gameObject.scale);
        Assert.Equal(0, body.ImageSize);

        // The same body serves a cell of another species of the same size.
        cell.config = "B";
        // The size is unchanged here, so a shortcut for equal sizes must not skip the new sensing
        // radius.
        body.Init(new CellContext(far, cell));
        Assert.Equal(CellContext.GetRange(2, 10), body.Horizon.horizon, 5);
    }

    [Fact]
    public void GrowthScalesSmoothlyInThousandthsThenSnapsToTheTarget()
    {
        using var world = new SceneFixture();
        world.Species("A", "AAAAAA");
        var (_, body) = world.Spawn("A", 10f, 10f, 10);
        world.Frame();
        // The root of 1.1 is about 1.0488, which is rounded to 1.049 at the end.
        float target = MathF.Sqrt(1.1f);

        body.SetSize(11);
        // Mass follows at once, while the visible scale waits for the frames.
        Assert.Equal(11f, body.body!.mass);
        Assert.Equal(1.0f, body.gameObject.scale, 4);

        world.Frame();
        Assert.Equal(1.001f, body.gameObject.scale, 4);
        int frames = 1;
        // ImageSize stays above 0 while the body is growing. The limit of 200 keeps a growth that
        // never ends from hanging the test.
        while (body.ImageSize > 0 && frames < 200)
        {
            world.Frame();
            frames++;
        }
        // From 1 to 1.049 is 49 steps of a thousandth, and the range leaves room on both sides.
        Assert.InRange(frames, 35, 60);
        world.Frame();
        Assert.Equal(MathF.Round(target * 1000f) / 1000f, body.gameObject.scale, 4);
        Assert.Equal(0, body.ImageSize);
    }

    /// <summary>
    /// Bodies copy values from their species, so replacing it must reach those already in the
    /// scene. The cell keeps its body, and the scale stays at 1 because its size has not changed.
    /// </summary>
    [Fact]
    public void ReplacingASpeciesGivesItsLivingBodiesTheNewTagRangeAndColour()
    {
        using var world = new SceneFixture();
        world.Species("A", "AAAAAA", range: 4);
        var (cell, body) = world.Spawn("A", 10f, 10f, 10);
        var (_, other) = world.Spawn("A", 12f, 10f, 10);
        var red = new Color(1f, 0f, 0f, 1f);
        var replacement = new CellDNA
        {
            hpmax = 3,
            energyMax = 10,
            sizeAdult = 10,
            sizeMax = 50,
            range = 2,
            pheromone = "BBBBBB",
            color = red,
            smarts = Array.Empty<Decision>(),
        };

        world.Manager.ReplaceConfig("A", replacement);

        Assert.All(new[] { body, other }, b =>
        {
            Assert.Equal("BBBBBB", b.Pheromone);
            Assert.Equal(CellContext.GetRange(2, 10), b.Horizon.horizon, 5);
            Assert.Equal(red, b.MatBlock.GetColor(CellColorId));
        });
        Assert.Same(body, cell.entry);
        Assert.Equal(1f, body.gameObject.scale, 3);
    }

    /// <summary>
    /// The tint's alpha is rate ÷ 128, and _Rand falls from 0.25 by 0.05 × alpha: rate 64 gives 0.5
    /// and 0.25 - 0.025 = 0.225.
    /// </summary>
    [Theory]
    [InlineData(64, 0.5f, 0.225f)]
    [InlineData(0, 0f, 0.25f)]
    [InlineData(128, 1f, 0.2f)]
    public void ArmourRateSetsTintStrengthAndRand(int rate, float alpha, float rand)
    {
        using var world = new SceneFixture();
        world.Species("A", "AAAAAA");
        var (_, body) = world.Spawn("A", 10f, 10f);

        body.SetArmo(rate);

        Assert.Equal(new Color(0.3f, 0.8f, 0.9f, alpha), body.MatBlock.GetColor("_ArmoColor"));
        Assert.Equal(rand, body.MatBlock.GetFloat("_Rand"), 5);
    }

    [Fact]
    public void AReusedBodyDrawsTheArmourOfItsNewCellEvenAtTheSameRate()
    {
        using var world = new SceneFixture();
        CellDNA dna = world.Species("A", "AAAAAA");
        var (cell, body) = world.Spawn("A", 10f, 10f);
        body.SetArmo(128);

        // Init hands the body to a cell anew. If the last armour rate were still remembered, the
        // equal rate below could be taken for no change and the tint left out.
        body.Init(new CellContext(dna, cell));
        body.SetArmo(128);

        Assert.True(body.MatBlock.HasProperty("_ArmoColor"));
    }

    [Fact]
    public void ABodyAtRestStillDrawsEveryLaterChangeOfItsColourArmourAndOrganelles()
    {
        using var world = new SceneFixture();
        world.Species("A", "AAAAAA");
        var (_, body) = world.Spawn("A", 10f, 10f);
        // Ten quiet frames bring the body to rest, so that a later change has to wake the drawing
        // by itself. The same pause comes before the armour and the organelle.
        world.Frames(10);
        MeshRenderer renderer = body.GetComponent<MeshRenderer>()!;
        // Reads the renderer's values into a fresh block, so nothing from an earlier check can
        // linger.
        MaterialPropertyBlock Drawn()
        {
            var drawn = new MaterialPropertyBlock();
            renderer.GetPropertyBlock(drawn);
            return drawn;
        }

        var blue = new Color(0.1f, 0.2f, 0.9f, 1f);
        body.SetColor(blue);
        world.Frame();
        Assert.Equal(blue, Drawn().GetColor(CellColorId));

        world.Frames(10);
        body.SetArmo(128);
        world.Frame();
        Assert.Equal(new Color(0.3f, 0.8f, 0.9f, 1f), Drawn().GetColor("_ArmoColor"));

        world.Frames(10);
        body.Display(CellEntry.SkillImage.Chloroplast);
        world.Frame();
        Assert.Equal(1f, Drawn().GetFloat("_Use2"));
    }

    [Fact]
    public void HitFlashStartsRedAndFadesToTheSpeciesColourWithinAQuarterSecond()
    {
        using var world = new SceneFixture();
        world.Species("A", "AAAAAA");
        var (_, body) = world.Spawn("A", 10f, 10f);
        var green = new Color(0.2f, 0.8f, 0.4f, 1f);
        body.SetColor(green);
        world.Frame();

        body.DamageAnim();
        // The flash keeps the red part and sets green and blue to 0. Red is therefore 0.2
        // throughout, and green shows how far the fade has come.
        Assert.Equal(new Color(0.2f, 0f, 0f, 1f), body.MatBlock.GetColor(CellColorId));
        world.Frame(0.05f);
        Color early = body.MatBlock.GetColor(CellColorId);
        Assert.Equal(0.2f, early.r, 4);
        Assert.InRange(early.g, 0.3f, 0.5f);

        // Together with the frame before, this makes 0.3 seconds, past the quarter second of the
        // flash.
        world.Frames(5, 0.05f);
        Color late = body.MatBlock.GetColor(CellColorId);
        Assert.True(body.DamageTime <= 0f);
        Assert.Equal(green, late);
        // One more frame after the end checks that the renderer got the final colour and is not
        // stuck on a shade of the fade.
        world.Frame(0.05f);
        var drawn = new MaterialPropertyBlock();
        body.GetComponent<MeshRenderer>()!.GetPropertyBlock(drawn);
        Assert.Equal(body.MatBlock.GetColor(CellColorId), drawn.GetColor(CellColorId));
    }

    [Fact]
    public void ChangesMadeDuringTheHitFlashAreDrawnWithIt()
    {
        using var world = new SceneFixture();
        world.Species("A", "AAAAAA");
        var (_, body) = world.Spawn("A", 10f, 10f);
        body.SetColor(new Color(0.2f, 0.8f, 0.4f, 1f));
        world.Frame();
        MeshRenderer renderer = body.GetComponent<MeshRenderer>()!;
        string[] names = { "_CellColor", "_ArmoColor", "_Rand", "_Use2", "_Offset2", "_PlayAnim2" };
        void AssertDrawnAsBlock()
        {
            var drawn = new MaterialPropertyBlock();
            renderer.GetPropertyBlock(drawn);
            // The count catches a property that is missing on one side, which comparing the listed
            // names alone could miss.
            Assert.Equal(body.MatBlock.Count, drawn.Count);
            foreach (string name in names)
            {
                Assert.Equal(body.MatBlock.GetVector(name), drawn.GetVector(name));
            }
        }

        body.DamageAnim();
        world.Frame(0.05f);
        AssertDrawnAsBlock();
        // Only 0.05 seconds of the flash have passed, so the armour, and after it the organelle,
        // change while it is still running.
        body.SetArmo(64);
        world.Frame(0.05f);
        AssertDrawnAsBlock();
        body.Display(CellEntry.SkillImage.Chloroplast);
        world.Frame(0.05f);
        AssertDrawnAsBlock();
        world.Frames(5, 0.05f);
        Assert.True(body.DamageTime <= 0f);
        AssertDrawnAsBlock();
    }

    [Fact]
    public void OrganellesFillTheSecondLayerAndTheCiliumChildShows()
    {
        using var world = new SceneFixture();
        world.Species("A", "AAAAAA");
        var (_, body) = world.Spawn("A", 10f, 10f);
        Assert.False(body.cilium!.activeSelf);
        Assert.Equal(0f, body.MatBlock.GetFloat("_Use2"));

        // The two pictures take different paths: the cilium is a child object that is switched on,
        // while the food vacuole fills the second layer of the body's material.
        body.Display(CellEntry.SkillImage.Cilium);
        body.Display(CellEntry.SkillImage.FoodVacuole);

        Assert.True(body.cilium.activeSelf);
        Assert.Equal(1f, body.MatBlock.GetFloat("_Use2"));
        Assert.Equal(CellEntry.GetImageOffset(SceneArt.Organelles[1]), body.MatBlock.GetVector("_Offset2"));
        // The animation is picked at random from a fixed table, so the test checks membership and
        // ranges instead of one value.
        Assert.Contains(body.MatBlock.GetVector("_PlayAnim2"), CellEntry.Randoms);
        Vector4 anim = body.MatBlock.GetVector("_PlayAnim2");
        Assert.InRange(anim.x, -2f, 2f);
        Assert.InRange(anim.z, 0f, 1f);
    }

    [Fact]
    public void ImageOffsetIsTheSpritesRectangleAsScaleAndOffset()
    {
        var texture = new Texture2D(256, 128);
        var sprite = Sprite.Create(texture, new Rect(64, 32, 64, 16), new Vector2(0.5f, 0.5f));

        // Width 64 ÷ 256 and height 16 ÷ 128 give the scale 0.25 and 0.125; x 64 ÷ 256 and y 32 ÷
        // 128 give the offset 0.25 and 0.25.
        Assert.Equal(new Vector4(0.25f, 0.125f, 0.25f, 0.25f), CellEntry.GetImageOffset(sprite));
    }

    [Fact]
    public void SpriteSetByUnknownKeyFallsBackToTheFirstSprite()
    {
        SpriteAssest set = SceneArt.Organelles;

        Assert.Same(set[1], set["FoodVacuole"]);
        Assert.Same(set[0], set["NoSuchKey"]);
    }
}
