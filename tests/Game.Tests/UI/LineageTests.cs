using Cellarium.App;
using Cellarium.Biology;
using Cellarium.UI;
using Cellarium.World;
using Engine;

namespace Game.Tests.UI;

public class LineageTests
{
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
        ui.App.Bus.PostEvent(MsgEvent.DisplayHistoryDNA);
        return ui.View<DNAView>().DisplayHistoryDNA;
    }

    private static (float x, float y)[] Places(DisplayHistoryDNA tree) =>
        tree.Boxes.Select(b => (b.gameObject.LocalPosition.x, b.gameObject.LocalPosition.y)).ToArray();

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

    [Theory]
    [MemberData(nameof(Layouts))]
    public void BoxesStandCentredOverTheirChildrenOneGenerationApart(string _, (string, string, int, int)[] species, (float, float)[] places, (float, float) area)
    {
        using var ui = Harness();
        History(species);

        var tree = Open(ui);

        Assert.Equal(places, Places(tree));
        Assert.Equal(area, (tree.areaSize.x, tree.areaSize.y));
        Assert.Equal(species.Count(s => s.Item2 != "System"), tree.Arrows.Count);
    }

    [Fact]
    public void AnArrowRunsFromTheChildTowardsItsParentWithItsLengthAndAngle()
    {
        using var ui = Harness();
        History(("A", "System", 0, -1), ("B", "A", 3, -1), ("C", "A", 4, -1));

        var arrow = Open(ui).Arrows[0];

        // From the left child (510, −1000) towards 200 below the parent (620, −500): d = (−110, −300).
        Assert.Equal(MathF.Sqrt(110f * 110f + 300f * 300f) - 100f, arrow.length, 3);
        Assert.Equal(MathF.Atan2(-300f, -110f) * 57.29578f + 90f, arrow.angle, 3);
        Assert.Equal(new Vector2(510f, -1000f), arrow.foot);
    }

    [Fact]
    public void BoxesTellTheLivingFromTheExtinctWithMinutesAndSeconds()
    {
        using var ui = Harness();
        History(("A", "System", 0, -1), ("B", "A", 125, -1), ("C", "A", 61, 3605));

        var boxes = Open(ui).Boxes;

        Assert.Equal("种B\n<size=26>历史最大数量0\n出现时间2:05</size>", boxes[1].Text.text);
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
        for (int i = 0; i < 12; i++)
        {
            species.Add(("L" + i, "R", 1, -1));
        }
        for (int g = 0; g < 4; g++)
        {
            species.Add(("D" + g, g == 0 ? "L6" : "D" + (g - 1), 2, -1));
        }
        History(species.ToArray());
        ui.App.StartWorldTime();

        var tree = Open(ui);
        Assert.True(tree.Shown);
        Assert.False(ui.App.Driver.timeActive);
        int children = tree.displayParent.childCount;
        Assert.Equal(species.Count * 2 - 1, children);

        Assert.Equal(DisplayHistoryDNA.StartScroll, tree.scroll);
        tree.Boxes[0].OnClick();
        Assert.Equal(DisplayHistoryDNA.StartScroll, tree.scroll);
        var deepest = tree.Boxes[^1];
        deepest.OnClick();
        Vector3 parent = deepest.parentDNA!.gameObject.LocalPosition;
        Vector2 view = tree.ViewportSize;
        Assert.Equal(parent.x, tree.scroll.x + view.x / 2, 1);
        Assert.Equal(-parent.y + DisplayHistoryDNAItem.BoxHeight / 2f, tree.scroll.y + view.y / 2, 1);

        tree.OnClickExit();
        Assert.False(tree.Shown);
        Assert.True(ui.App.Driver.timeActive);
        Assert.Empty(tree.games);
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
            ui.Frame(input: Mouse(start, true));
            ui.Frame(input: Mouse(start + (new Vector2(-60f, -20f) * scale), true));
            ui.Frame(input: Mouse(start + (new Vector2(-60f, -20f) * scale), false));
            Assert.Equal(new Vector2(60f, 880f), tree.scroll);

            tree.ScrollTo(new Vector2(420f, 1500f));
            var onD1 = new Vector2(80f, 200f - DisplayHistoryDNA.HeaderHeight - 20f) * scale;
            Assert.Same(tree.Boxes[2], tree.BoxAt(onD1));
            ui.Frame(input: Mouse(onD1, true));
            ui.Frame(input: Mouse(onD1, false));
            // D1's parent D0 (x 510, top 1000) now stands in the middle of the 200 × 136 viewport.
            Assert.Equal(new Vector2(410f, 1000f + 150f - 68f), tree.scroll);
        }
        finally
        {
            UIRoot.scale = 1f;
        }
    }

    private static InputState Mouse(Vector2 at, bool down)
    {
        var s = new InputState { mousePosition = at };
        s.buttonsHeld[0] = down;
        return s;
    }
}
