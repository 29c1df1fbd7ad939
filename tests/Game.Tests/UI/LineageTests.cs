/*
 * Checks the species tree of DNAView headlessly: its layout, arrows, box texts, scrolling, zooming
 * and search. Each test builds a MenuHarness, writes species into the history of the GameApp
 * singleton through History, and then calls Open, which returns the tree that the checks read. The
 * order matters: the harness comes first, and the history is filled before the tree is shown. In
 * the tree's coordinates x is the centre of a box and y its top edge, negative downwards, while
 * scroll counts downwards as positive. Tests that steer by mouse or keys pass an InputState to a
 * single frame.
 */
using Cellarium.App;
using Cellarium.Biology;
using Cellarium.UI;
using Cellarium.World;
using Engine;

namespace Game.Tests.UI;

public class LineageTests
{
    /// <summary>
    /// DNAView is not among the views MenuHarness makes by itself, so it is added here. The one
    /// frame lets the scene start, and the start menu open, before a test touches anything.
    /// </summary>
    private static MenuHarness Harness()
    {
        var ui = new MenuHarness(extraViews: DNAView.Create);
        ui.Frame();
        return ui;
    }

    /// <summary>Fills the world's history: each entry is (key, parent key or "System", creation second, death second or −1).</summary>
    private static HistoryDNA History(params (string key, string parent, int created, int died)[] species)
    {
        var history = GameApp.Instance.CellManager.History;
        foreach (var (key, parent, created, died) in species)
        {
            history.AddDNAInfo(key, new CellDNA { TextName = "种" + key, parentKey = parent }, new WorldInfo { time = created });
            // Any negative second means still living, so that species is never removed from the
            // history; a death at second 0 would count as a death.
            if (died >= 0)
            {
                history.RemoveDNAInfo(key, new WorldInfo { time = died });
            }
        }
        return history;
    }

    private static DisplayHistoryDNA Open(MenuHarness ui)
    {
        // As in a world: the species view is open (collapsed) when the toolbar asks for the tree.
        GameApp.Instance.ViewManager.ViewOpen(ViewKey.DNAView, Array.Empty<object>());
        // The message is handled within this call: callers read Shown, Boxes and Arrows straight
        // after Open, without running a frame.
        ui.App.Bus.PostEvent(MsgEvent.DisplayHistoryDNA);
        return ui.View<DNAView>().DisplayHistoryDNA;
    }

    /// <summary>
    /// Gives the boxes' places in the order of tree.Boxes, which follows the order in which the
    /// species were added; the layout cases list their expected places in that same order.
    /// </summary>
    private static (float x, float y)[] Places(DisplayHistoryDNA tree) =>
        tree.Boxes.Select(b => (b.gameObject.LocalPosition.x, b.gameObject.LocalPosition.y)).ToArray();

    /// <summary>
    /// Each case holds a label, the species, the expected places and the expected area.
    /// Neighbouring leaves stand 220 apart from x 510, and each generation lies 500 lower. A parent
    /// takes the middle of its children: (510 + 730) / 2 = 620. The area adds 510 to the right of
    /// the last box and 800 below the lowest top, so 730 gives 1240 and −1000 gives 1800. With no
    /// species it still measures 800 by 1300.
    /// </summary>
    public static TheoryData<string, (string, string, int, int)[], (float, float)[], (float, float)> Layouts => new()
    {
        {
            "two roots",
            new[] { ("A", "System", 0, -1), ("B", "System", 0, -1) },
            new[] { (510f, -500f), (730f, -500f) },
            (1240f, 1300f)
        },
        {
            "a parent with two leaves",
            new[] { ("A", "System", 0, -1), ("B", "A", 3, -1), ("C", "A", 4, -1) },
            new[] { (620f, -500f), (510f, -1000f), (730f, -1000f) },
            (1240f, 1800f)
        },
        {
            "three generations",
            new[] { ("A", "System", 0, -1), ("B", "A", 3, -1), ("C", "B", 9, -1) },
            new[] { (510f, -500f), (510f, -1000f), (510f, -1500f) },
            (1020f, 2300f)
        },
        {
            "no history",
            Array.Empty<(string, string, int, int)>(),
            Array.Empty<(float, float)>(),
            (800f, 1300f)
        },
    };

    /// <summary>
    /// The first argument only labels the case in the test results.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void BoxesStandCentredOverTheirChildrenOneGenerationApart(string _, (string, string, int, int)[] species, (float, float)[] places, (float, float) area)
    {
        using var ui = Harness();
        History(species);

        var tree = Open(ui);

        Assert.Equal(places, Places(tree));
        Assert.Equal(area, (tree.areaSize.x, tree.areaSize.y));
        // A species whose parent is "System" is a root and gets no arrow; every other one gets
        // exactly one, to its parent.
        Assert.Equal(species.Count(s => s.Item2 != "System"), tree.Arrows.Count);
    }

    [Fact]
    public void AnArrowRunsFromTheChildTowardsItsParentWithItsLengthAndAngle()
    {
        using var ui = Harness();
        History(("A", "System", 0, -1), ("B", "A", 3, -1), ("C", "A", 4, -1));

        // The root has no arrow, so the first one belongs to B, the left child.
        var arrow = Open(ui).Arrows[0];

        // From the left child (510, −1000) towards 200 below the parent (620, −500): d = (−110, −300).
        Assert.Equal(MathF.Sqrt(110f * 110f + 300f * 300f) - 100f, arrow.length, 3);
        // The factor turns radians into degrees. Here the arc tangent gives about −110.1°, and
        // adding 90 leaves about −20.1°; the length above comes to about 319.5 − 100 = 219.5.
        Assert.Equal(MathF.Atan2(-300f, -110f) * 57.29578f + 90f, arrow.angle, 3);
        Assert.Equal(new Vector2(510f, -1000f), arrow.foot);
    }

    [Fact]
    public void BoxesTellTheLivingFromTheExtinctWithMinutesAndSeconds()
    {
        using var ui = Harness();
        // The seconds are picked for their formatting: 125 must read 2:05 with a padded zero, and
        // 3605 must read 60:05, since minutes run on past an hour.
        History(("A", "System", 0, -1), ("B", "A", 125, -1), ("C", "A", 61, 3605));

        var boxes = Open(ui).Boxes;

        Assert.Equal("种B\n<size=26>历史最大数量0\n出现时间2:05</size>", boxes[1].Text.text);
        // The sprite is compared with a plain colour: white with black text for a living species,
        // dark grey with white text for an extinct one.
        Assert.Equal((Color.white, Color.black), (boxes[1].Image.sprite, boxes[1].Text.color));
        Assert.Equal("种C\n<size=26>历史最大数量0\n出现时间1:01\n灭绝时间60:05</size>", boxes[2].Text.text);
        Assert.Equal((new Color(0.3f, 0.3f, 0.3f, 1f), Color.white), (boxes[2].Image.sprite, boxes[2].Text.color));
    }

    [Fact]
    public void ShowingStopsTimeAClickCentresTheParentAndClosingTearsDownAndResumes()
    {
        using var ui = Harness();
        // A wide and deep tree, so that centring is not cut short by the drawing area's edges.
        var species = new List<(string, string, int, int)> { ("R", "System", 0, -1) };
        // Twelve leaves make the tree wide, and the chain D0 to D3 under L6 makes it deep: 17
        // species in all.
        for (int i = 0; i < 12; i++)
        {
            species.Add(("L" + i, "R", 1, -1));
        }
        for (int g = 0; g < 4; g++)
        {
            species.Add(("D" + g, g == 0 ? "L6" : "D" + (g - 1), 2, -1));
        }
        History(species.ToArray());
        // Time has to be running before the tree opens, otherwise the check that showing stops it
        // would prove nothing.
        ui.App.StartWorldTime();

        var tree = Open(ui);
        Assert.True(tree.Shown);
        Assert.False(ui.App.Driver.timeActive);
        int children = tree.displayParent.childCount;
        // One box for each species and one arrow for each but the root: 17 + 16 = 33 children.
        Assert.Equal(species.Count * 2 - 1, children);

        Assert.Equal(DisplayHistoryDNA.StartScroll, tree.scroll);
        // The root has no parent to centre on, so clicking it must leave the scroll as it was.
        tree.Boxes[0].OnClick();
        Assert.Equal(DisplayHistoryDNA.StartScroll, tree.scroll);
        // The last species added is D3, so the click must bring D2 to the middle.
        var deepest = tree.Boxes[^1];
        deepest.OnClick();
        Vector3 parent = deepest.parentDNA!.gameObject.LocalPosition;
        Vector2 view = tree.ViewportSize;
        Assert.Equal(parent.x, tree.scroll.x + view.x / 2, 1);
        // The place gives the top of the box, so half its height is added to reach the centre; the
        // sign flips because scroll grows downwards.
        Assert.Equal(-parent.y + DisplayHistoryDNAItem.BoxHeight / 2f, tree.scroll.y + view.y / 2, 1);

        tree.OnClickExit();
        Assert.False(tree.Shown);
        Assert.True(ui.App.Driver.timeActive);
        Assert.Empty(tree.games);
        // The list of games is empty at once, but the child objects are only counted after another
        // frame has run.
        ui.Frame();
        Assert.Equal(0, tree.displayParent.childCount);
    }

    [Theory]
    [InlineData(1f)]
    // At a UI scale of 2 the screen has twice the pixels and the pointer moves twice as far for the same result.
    [InlineData(2f)]
    public void ADragPansAndAPressWithoutMovingClicksTheBoxUnderThePointer(float scale)
    {
        using var ui = Harness();
        // The screen grows with the scale, so the surface stays 200 × 200 in UI pixels and both
        // cases share the same expected scrolls.
        Screen.width = Screen.height = (int)(200 * scale);
        UIRoot.scale = scale;
        try
        {
            var species = new List<(string, string, int, int)> { ("R", "System", 0, -1) };
            for (int g = 0; g < 6; g++)
            {
                species.Add(("D" + g, g == 0 ? "R" : "D" + (g - 1), 2, -1));
            }
            History(species.ToArray());
            var tree = Open(ui);
            tree.ScrollTo(new Vector2(0f, 900f));

            // The surface is 200 × 200 UI pixels: the box of D0 (x 510, top 1000) is out of sight; drag it into view.
            var start = new Vector2(100f, 60f) * scale;
            // Press, move while held, release. The pointer goes 60 left and 20 down in UI pixels,
            // as screen y counts from the bottom, so scroll.x rises from 0 to 60 and scroll.y
            // falls from 900 to 880.
            ui.Frame(input: Mouse(start, true));
            ui.Frame(input: Mouse(start + (new Vector2(-60f, -20f) * scale), true));
            ui.Frame(input: Mouse(start + (new Vector2(-60f, -20f) * scale), false));
            Assert.Equal(new Vector2(60f, 880f), tree.scroll);

            tree.ScrollTo(new Vector2(420f, 1500f));
            // Screen y counts from the bottom, so this point lies 20 UI pixels below the header.
            // With the scroll at (420, 1500) it meets the area at (500, 1520), just inside D1,
            // whose top is at 1500.
            var onD1 = new Vector2(80f, 200f - DisplayHistoryDNA.HeaderHeight - 20f) * scale;
            Assert.Same(tree.Boxes[2], tree.BoxAt(onD1));
            ui.Frame(input: Mouse(onD1, true));
            ui.Frame(input: Mouse(onD1, false));
            // D1's parent D0 (x 510, top 1000) now stands in the middle of the 200 × 136 viewport.
            Assert.Equal(new Vector2(410f, 1000f + 150f - 68f), tree.scroll);
        }
        finally
        {
            // The scale is static and would otherwise carry over into later tests, even when an
            // assertion here fails.
            UIRoot.scale = 1f;
        }
    }

    /// <summary>A root with three children, each with two grandchildren: wide enough to zoom and fit.</summary>
    private static DisplayHistoryDNA OpenFamily(MenuHarness ui)
    {
        var species = new List<(string, string, int, int)> { ("R", "System", 0, -1) };
        for (int c = 0; c < 3; c++)
        {
            species.Add(("C" + c, "R", 1, -1));
            species.Add(("G" + c + "a", "C" + c, 2, -1));
            // G1b alone dies, at second 9, so the search test also covers finding and choosing an
            // extinct species.
            species.Add(("G" + c + "b", "C" + c, 2, c == 1 ? 9 : -1));
        }
        History(species.ToArray());
        return Open(ui);
    }

    [Theory]
    // Out by three notches, in by two, far out past the limit and back in past full size.
    [InlineData(-3f)]
    [InlineData(2f)]
    [InlineData(-40f)]
    [InlineData(40f)]
    public void TheWheelZoomsAboutThePointerWithinTheLimits(float notches)
    {
        using var ui = Harness();
        Screen.width = 800;
        Screen.height = 600;
        var tree = OpenFamily(ui);
        tree.ScrollTo(new Vector2(300f, 700f));
        // Zooming in needs room below the upper limit, so those cases start from half size; the
        // outward ones start from the size the tree opens with.
        if (notches > 0)
        {
            tree.ZoomAbout(new Vector2(400f, 250f), 0.5f);
        }
        // The pointer over the box of C1, a little below its top.
        Vector3 c1 = tree.Boxes.First(b => b.Key == "C1").gameObject.LocalPosition;
        // Turns an area point into a UI pixel: subtract the scroll, multiply by the zoom, then add
        // the header in y. At zoom 1 that gives y = 64 + (1000 + 100 − 700) = 464.
        var onC1 = new Microsoft.Xna.Framework.Point((int)((c1.x - tree.scroll.x) * tree.zoom), (int)(DisplayHistoryDNA.HeaderHeight + (-c1.y + 100 - tree.scroll.y) * tree.zoom));
        Vector2 pointer = UIRoot.UIToScreen(onC1);
        DisplayHistoryDNAItem under = tree.BoxAt(pointer)!;
        Assert.Equal("C1", under.Key);
        Vector2 before = tree.AreaPointAt(pointer);

        var input = new InputState { mousePosition = pointer, mouseScrollDelta = new Vector2(0f, notches) };
        ui.Frame(input: input);

        Assert.InRange(tree.zoom, tree.MinZoom, DisplayHistoryDNA.MaxZoom);
        // Only the turns of 40 notches pin an exact zoom: +40 must stop at MaxZoom and −40 at
        // MinZoom. For −3 and 2 the range check above applies.
        Assert.Equal(System.Math.Abs(notches) > 10 ? (notches > 0 ? DisplayHistoryDNA.MaxZoom : tree.MinZoom) : tree.zoom, tree.zoom, 4);
        Assert.Same(under, tree.BoxAt(pointer));
        Vector2 after = tree.AreaPointAt(pointer);
        // Zooming about the pointer means the area point beneath it stays put; the comparison is
        // rounded to whole units.
        Assert.Equal(before.x, after.x, 0);
        Assert.Equal(before.y, after.y, 0);
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(300, 200)]
    public void FitAllShowsEveryBoxAndTheKeysZoomInAndOut(int width, int height)
    {
        using var ui = Harness();
        Screen.width = width;
        Screen.height = height;
        var tree = OpenFamily(ui);

        tree.FitAll();

        Vector2 view = tree.ViewportSize;
        foreach (var box in tree.Boxes)
        {
            Vector3 p = box.gameObject.LocalPosition;
            // The edges are worked out in viewport pixels: x is the middle of the box, so half a
            // width goes to either side, while y is its top, so the full height goes below.
            float left = (p.x - DisplayHistoryDNAItem.BoxWidth / 2f - tree.scroll.x) * tree.zoom;
            float right = (p.x + DisplayHistoryDNAItem.BoxWidth / 2f - tree.scroll.x) * tree.zoom;
            float top = (-p.y - tree.scroll.y) * tree.zoom;
            float bottom = (-p.y + DisplayHistoryDNAItem.BoxHeight - tree.scroll.y) * tree.zoom;
            Assert.True(left >= 0f && right <= view.x && top >= 0f && bottom <= view.y, $"{box.Key} is in view ({left}, {top}, {right}, {bottom} in {view})");
        }
        Assert.Equal(tree.FitZoom, tree.zoom, 4);
        // Guards the test itself: if the tree fitted at full size, the checks above would pass
        // without any shrinking.
        Assert.True(tree.zoom < 1f, "the tree does not fit at full size");

        float fitted = tree.zoom;
        var plus = new InputState();
        plus.keysHeld.Add(KeyCode.Plus);
        ui.Frame(input: plus);
        // A frame without input lets go of the key, so one press must count as one zoom step,
        // capped at MaxZoom.
        ui.Frame();
        Assert.Equal(System.Math.Min(DisplayHistoryDNA.MaxZoom, fitted * DisplayHistoryDNA.ZoomStep), tree.zoom, 4);
        var minus = new InputState();
        minus.keysHeld.Add(KeyCode.Minus);
        ui.Frame(input: minus);
        Assert.Equal(fitted, tree.zoom, 4);
    }

    [Fact]
    public void ASpeciesIsFoundByNameAndChosenWithItsLineToTheRoot()
    {
        using var ui = Harness();
        Screen.width = 800;
        Screen.height = 600;
        var tree = OpenFamily(ui);

        // Names are "种" + key: a start of a name first, then any part of one, case ignored.
        Assert.Equal("C0", tree.Find("种C")!.Key);
        // Each name begins with "种", so none starts with this text; it is matched inside "种G1b"
        // without regard to case.
        Assert.Equal("G1b", tree.Find("g1B")!.Key);
        // Spaces around the text are dropped before matching, which is also why a text of spaces
        // alone finds nothing.
        Assert.Equal("G2a", tree.Find(" 2a ")!.Key);
        Assert.Null(tree.Find("XYZ"));
        Assert.Null(tree.Find("  "));

        tree.Search("g1b");
        DisplayHistoryDNAItem chosen = tree.Selected!;
        Assert.Equal("G1b", chosen.Key);
        // The marked line runs from the chosen species through its parent to the root; the keys
        // are sorted so that box order does not matter.
        Assert.Equal(new[] { "C1", "G1b", "R" }, tree.Boxes.Where(b => b.OnPath).Select(b => b.Key).Order());
        Vector3 p = chosen.gameObject.LocalPosition;
        // Divided by the zoom, the viewport is measured in area units like the scroll, so the
        // centring check holds at whatever zoom the search leaves.
        Vector2 view = tree.ViewportSize / tree.zoom;
        Assert.Equal(p.x, tree.scroll.x + view.x / 2, 0);
        Assert.Equal(-p.y + DisplayHistoryDNAItem.BoxHeight / 2f, tree.scroll.y + view.y / 2, 0);

        // Another choice clears the old line; the pane's species is chosen when the pane opens the tree.
        tree.Search("种G2a");
        Assert.Equal(new[] { "C2", "G2a", "R" }, tree.Boxes.Where(b => b.OnPath).Select(b => b.Key).Order());
        tree.Hide();
        tree.Display("C0");
        Assert.Equal("C0", tree.Selected!.Key);
        Assert.Equal(new[] { "C0", "R" }, tree.Boxes.Where(b => b.OnPath).Select(b => b.Key).Order());
    }

    /// <summary>
    /// Describes what is held during one frame, so a press or a release only shows as the
    /// difference between the states of two successive frames.
    /// </summary>
    private static InputState Mouse(Vector2 at, bool down)
    {
        var s = new InputState { mousePosition = at };
        s.buttonsHeld[0] = down;
        return s;
    }
}
