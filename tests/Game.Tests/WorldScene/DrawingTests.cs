/*
 * Renders one populated world into a recording DrawContext instead of a real device, then checks
 * which draws came out. The bus, the body's setters and one frame prepare the scene; RenderQueue
 * collects it through the camera and replays it into the recorder, whose list the assertions read.
 */
using Cellarium.App;
using Cellarium.WorldScene;
using Engine;

namespace Game.Tests.WorldScene;

public class DrawingTests
{
    private sealed class Recorder : DrawContext
    {
        public readonly List<(Mesh mesh, Texture2D? texture, Vector4 st, Color tint)> Draws = new();

        public override void DrawMesh(Mesh mesh, in DrawTransform transform, Texture2D? texture, Vector4 uvScaleOffset, Color tint, BlendMode blend)
            => Draws.Add((mesh, texture, uvScaleOffset, tint));

        /// <summary>
        /// Keeps only the texture, so such a draw still counts towards the total and the atlas
        /// check.
        /// </summary>
        public override void DrawTriangles(ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices, Texture2D? texture, BlendMode blend)
            => Draws.Add((null!, texture, default, Color.white));
    }

    [Fact]
    public void AWorldDrawsEveryLayerFromTheOneAtlasWithTheValuesTheBodySets()
    {
        using var world = new SceneFixture();
        world.Species("A", "AAAAAA");
        var (_, body) = world.Spawn("A", 10f, 10f);
        var colour = new Color(0.2f, 0.6f, 0.9f, 1f);
        body.SetColor(colour);
        // Armour adds a draw of its own to the body, one of the six counted below.
        body.SetArmo(128);
        body.Display(CellEntry.SkillImage.Cilium);
        body.Display(CellEntry.SkillImage.Chloroplast);
        world.Food(5, 12f, 12f);
        world.Bus.PostEvent(SceneEvent.AddProjectile, new ProjectilePool.ProjectileData { damage = 1, face = Vector2.up, position = new Vector2(3f, 3f), life = 3f, friends = Array.Empty<string>() });
        world.Frame();

        var queue = new RenderQueue();
        queue.Collect(world.Scene, world.Camera!);
        var recorder = new Recorder();
        queue.Execute(recorder);

        Assert.All(recorder.Draws, d => Assert.Same(SceneArt.Atlas, d.texture));
        // food, body (picture, armour, organelle), cilium, shot
        Assert.Equal(6, recorder.Draws.Count);
        Assert.Contains(recorder.Draws, d => d.tint == colour && d.st == CellEntry.GetImageOffset(SceneArt.Cell));
        // The chloroplast shown above is drawn from the first organelle picture; its tint is left
        // unchecked, unlike the cell picture and the cilium, which must both carry the body's
        // colour.
        Assert.Contains(recorder.Draws, d => d.st == CellEntry.GetImageOffset(SceneArt.Organelles[0]));
        Assert.Contains(recorder.Draws, d => d.tint == colour && d.st == CellEntry.GetImageOffset(SceneArt.Cilium));
    }
}
