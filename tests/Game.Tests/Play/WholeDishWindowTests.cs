using System.Collections;
using Cellarium.App;
using Cellarium.Biology;
using Cellarium.UI;
using Cellarium.World;
using Cellarium.WorldScene;
using Engine;
using Game.Tests.App;
using Game.Tests.UI;
using static Game.Tests.UI.WindowKit;

namespace Game.Tests.Play;

/// <summary>
/// A player looking over the largest dish the creation form offers, through the real window and mouse: the wheel
/// zooms out until the whole dish shows, the mini-map outlines the camera's view, and a click or a drag on the
/// mini-map moves the camera there. Screenshots: TestResults/screenshots/whole-*.png.
/// </summary>
public sealed class WholeDishWindowTests() : WindowSession("whole")
{
    [WindowFact]
    public void TheWholeDishShowsAndTheMiniMapSteersTheCamera() => PlaySession(Session);

    [WindowFact]
    public void ActivityMarksShowWhatACrowdIsDoing() => PlaySession(Crowd);

    private static IEnumerator Crowd(GameHost h, Action done)
    {
        yield return 5;
        var root = UIRoot.For(h.Scene);
        var manager = GameApp.Instance.CellManager;
        var bus = GameApp.Instance.MessageManager;
        var camera = Camera.main!;
        var bar = Assert.Single(h.Scene.FindAll<TimeBarView>());
        yield return StartNewWorld(h, root);
        for (int i = 0; i < 80; i++)
        {
            var at = new Vector2(1.5f + (i % 10) * 0.8f, 1.5f + (i / 10) * 0.9f);
            bus.PostEvent(MsgEvent.AddCell, new CellManager.AddCellData(at, SystemDNA.Keys[i % SystemDNA.Keys.Length]));
        }
        // A few world seconds: every cell has been through its rules.
        yield return 130;
        Assert.False(bar.Activity.On, "the activity view is off by default");
        Vector2 middle = OnScreen(camera, new Vector2(5f, 5f));
        yield return Wheel(h, middle, 1f, notches: 12);
        yield return Press(h, KeyCode.V);
        yield return 3;
        Assert.True(bar.Activity.On && bar.Activity.Count > 10, $"V shows a mark over the cells in view ({bar.Activity.Count})");
        var kinds = Enumerable.Range(0, bar.Activity.Count).Select(i => bar.Activity.MarkAt(i).what).ToList();
        Assert.DoesNotContain(Cellarium.Behaviour.CellActivity.Unknown, kinds);
        Assert.True(HasVisibleText(root, "细胞在做什么："), "the legend says what the marks mean");
        yield return Shot(h, "04-activity-marks");

        yield return Click(h, FindButton(root, "活动 (V)"));
        Assert.False(bar.Activity.On, "the top bar's button switches it off");
        Assert.False(HasVisibleText(root, "细胞在做什么："), "and its legend goes with it");
        done();
    }

    private static IEnumerator Session(GameHost h, Action done)
    {
        yield return 5;
        var root = UIRoot.For(h.Scene);
        var manager = GameApp.Instance.CellManager;
        var bus = GameApp.Instance.MessageManager;
        var camera = Camera.main!;
        var toolbar = Assert.Single(h.Scene.FindAll<CellView>());
        var menu = Assert.Single(h.Scene.FindAll<StartMenuView>());

        while (menu.worldCreate.SizeText != "30x30")
        {
            yield return Click(h, FindButton(root, "＋"));
        }
        yield return StartSeeded(h, root);
        yield return 5;
        yield return Click(h, FindButton(root, "确定"));
        yield return 5;
        int side = manager.WorldInfo.size.x;
        Assert.Equal(30, side);
        for (int i = 0; i < 42; i++)
        {
            var at = new Vector2(3f + (i % 7) * 4f, 4f + (i / 7) * 4.4f);
            bus.PostEvent(MsgEvent.AddCell, new CellManager.AddCellData(at, SystemDNA.Keys[i % SystemDNA.Keys.Length]));
        }
        yield return 90;

        // In close, then the wheel down until it stops: the whole dish and its wall are on screen.
        Vector2 pointer = new(Engine.Screen.width * 0.6f, Engine.Screen.height * 0.45f);
        yield return Wheel(h, pointer, 1f, notches: 60);
        Assert.True(camera.orthographicSize < 5f, $"the wheel zooms in ({camera.orthographicSize})");
        float widest = CameraController.MaxSizeFor(new Vector2(side, side), camera.aspect);
        while (camera.orthographicSize < widest)
        {
            float before = camera.orthographicSize;
            yield return Wheel(h, pointer, -1f, notches: 10);
            Assert.True(camera.orthographicSize > before, "each turn of the wheel zooms out further until the whole dish shows");
        }
        yield return Wheel(h, pointer, -1f, notches: 5);
        Assert.Equal(widest, camera.orthographicSize, 3);
        // Zooming out about a point off the middle may leave the dish off centre: a click on the map's middle centres it.
        var map = toolbar.miniMap!;
        yield return ClickAt(h, OnMap(map, 0.5f, 0.5f));
        Assert.Equal(side * 0.5f, camera.gameObject.position.x, 0.3);
        Assert.Equal(side * 0.5f, camera.gameObject.position.y, 0.3);
        yield return 3;
        foreach (var corner in new[] { new Vector2(-1f, -1f), new Vector2(side + 1f, side + 1f) })
        {
            Vector2 s = OnScreen(camera, corner);
            Assert.InRange(s.x, 0f, Engine.Screen.width);
            Assert.InRange(s.y, 0f, Engine.Screen.height);
        }
        yield return Shot(h, "01-whole-dish");
        AssertOutlineMatchesCamera(map, camera, side);

        // Close in again; a click on the mini-map's upper right quarter puts the camera's centre there.
        yield return Wheel(h, pointer, 1f, notches: 80);
        yield return ClickAt(h, OnMap(map, 0.75f, 0.25f));
        Vector2 expected = MiniMapPanel.WorldAt(0.75f * map.side, 0.25f * map.side, new Vector2(side, side), map.side);
        Assert.Equal(expected.x, camera.gameObject.position.x, 0.3);
        Assert.Equal(expected.y, camera.gameObject.position.y, 0.3);
        yield return 3;
        AssertOutlineMatchesCamera(map, camera, side);
        yield return Shot(h, "02-minimap-click");

        // A drag on the map steers the camera along; past the map's edge it holds at the dish's edge.
        yield return Drag(h, OnMap(map, 0.75f, 0.25f), OnMap(map, 0.1f, 1.4f), steps: 20);
        Assert.True(camera.gameObject.position.x < side * 0.15f && camera.gameObject.position.y == 0f, $"the drag moved the camera to the lower left ({camera.gameObject.position})");
        yield return 3;
        AssertOutlineMatchesCamera(map, camera, side);
        yield return Shot(h, "03-minimap-drag");
        done();
    }

    /// <summary>A point of the mini-map on screen, as fractions of its side from its top-left.</summary>
    private static Vector2 OnMap(MiniMapPanel map, float fx, float fy)
        => UIRoot.UIToScreen(map.frame!.ToGlobal(new Microsoft.Xna.Framework.Point((int)(fx * map.side), (int)(fy * map.side))));

    private static void AssertOutlineMatchesCamera(MiniMapPanel map, Camera camera, int side)
    {
        Vector3 at = camera.gameObject.position;
        var (left, top, width, height) = MiniMapPanel.ViewRect(new Vector2(at.x, at.y), camera.orthographicSize, camera.aspect, new Vector2(side, side), map.side);
        var box = map.viewBox!;
        Assert.True(box.Visible);
        Assert.Equal(left, box.Left, 1.0);
        Assert.Equal(top, box.Top, 1.0);
        Assert.Equal(System.Math.Max(4f, width), box.Width!.Value, 1.0);
        Assert.Equal(System.Math.Max(4f, height), box.Height!.Value, 1.0);
    }

    private static IEnumerator Shot(GameHost h, string name)
    {
        h.RequestScreenshot(ScreenshotFile("whole-" + name + ".png"));
        yield return 2;
    }
}
