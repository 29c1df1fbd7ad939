/*
 * Checks the form on which a new world is set up: how its size steps, what starting hands to the
 * game, when the typed name is dropped and how typed text becomes a seed. Each test builds its own
 * MenuHarness, runs one Frame before it reaches for ui.Menu.worldCreate, then calls the form's
 * handlers directly and reads back worldInfo or the shown text. The harness lives in a using
 * declaration, so it is disposed even when an assertion fails.
 */
using Cellarium.App;
using Cellarium.UI;
using Cellarium.World;

namespace Game.Tests.UI;

public class WorldCreateTests
{
    /// <summary>
    /// Each '+' is one AddSize and any other character one SubSize, from a start of 5. "+++-" goes
    /// 5, 10, 15, 20, 15; the eleventh '+' reaches 60 and a twelfth changes nothing, just as '-'
    /// does at 5.
    /// </summary>
    [Theory]
    [InlineData("", 5)]
    [InlineData("+", 10)]
    [InlineData("++", 15)]
    [InlineData("+++", 20)]
    [InlineData("++++", 25)]
    [InlineData("+++++", 30)]
    [InlineData("++++++", 35)]
    [InlineData("+++++++++++", 60)]
    [InlineData("++++++++++++", 60)]
    [InlineData("-", 5)]
    [InlineData("+++-", 15)]
    [InlineData("++++++--", 25)]
    public void TheSizeStepsByFiveBetweenFiveAndSixtyAndStaysSquare(string presses, int expected)
    {
        using var ui = new MenuHarness();
        ui.Frame();
        var form = ui.Menu.worldCreate;

        foreach (char p in presses)
        {
            if (p == '+')
            {
                form.AddSize();
            }
            else
            {
                form.SubSize();
            }
        }

        Assert.Equal((expected, expected), (form.worldInfo.size.x, form.worldInfo.size.y));
        Assert.Equal($"{expected}x{expected}", form.SizeText);
    }

    [Fact]
    public void StartingHandsANewSandboxToTheGameMenuAndResetsTheForm()
    {
        using var ui = new MenuHarness();
        ui.Frame();
        var form = ui.Menu.worldCreate;
        Assert.Equal(WorldCreateView.DefaultName, form.worldInfo.name);

        form.SetName("培养皿");
        form.AddSize();
        form.AddSize();
        form.OnClockSandStart();

        // Read from the manager, because the form has gone back to its defaults by now. Two steps
        // up from 5 give the 15.
        var started = GameApp.Instance.CellManager.WorldInfo;
        Assert.Equal("培养皿", started.name);
        Assert.Equal((15, 15), (started.size.x, started.size.y));
        Assert.True(started.createNew);
        Assert.True(started.sun);
        Assert.False(started.SunLock);
        Assert.False(started.MutationLock);
        Assert.Equal(WorldInfo.WorldType.SandBox, started.wordType);
        Assert.Equal(GameApp.LEVEL, started.level);
        Assert.False(ui.Menu.ViewVisible());
        Assert.True(ui.Game.ViewVisible());
        Assert.Equal("开始游戏", ui.Dialog.TitleText);

        Assert.Equal(WorldCreateView.DefaultName, form.worldInfo.name);
        Assert.Equal("5x5", form.SizeText);
        // False here while started.createNew is true: the form now holds a different WorldInfo
        // from the running world, so later typing cannot reach that world.
        Assert.False(form.worldInfo.createNew);
    }

    [Fact]
    public void TheFormOpensWithAFreshNameAndTakesAtMostThirtyTwoCharacters()
    {
        using var ui = new MenuHarness(root => SaveFixture.Add(root, "8DE000000000001", SaveFixture.Info("旧")));
        ui.Frame();
        var menu = ui.Menu;
        var form = menu.worldCreate;

        // Text that is too long is cut to the limit, not refused: 95 characters go in and exactly
        // MaxNameLength remain.
        form.SetName(new string('名', 95));
        Assert.Equal(WorldCreateView.MaxNameLength, form.worldInfo.name.Length);

        // Back to the saves and onto the form again: what was typed before is gone.
        menu.OnClockLastSave();
        form.SetName("ddddaaa");
        menu.OnClockLeftSave();
        menu.OnClockLastSave();
        Assert.Equal(WorldCreateView.DefaultName, form.worldInfo.name);

        // The second way back to the form, closing and reopening the whole menu, must drop the
        // typed name too.
        form.SetName("sss");
        menu.ViewClose();
        menu.ViewOpen(System.Array.Empty<object>());
        Assert.Equal(WorldCreateView.DefaultName, form.worldInfo.name);
    }

    /// <summary>
    /// The number expected for the word is fixed, so a hash that differs between processes, as
    /// string.GetHashCode does in .NET, would fail here.
    /// </summary>
    [Theory]
    [InlineData("42", 42)]
    [InlineData("-7", -7)]
    // A word is a seed too, the same on every machine.
    [InlineData("cellarium", 463187787)]
    public void ATypedSeedIsTheWorldsSeed(string typed, int seed)
    {
        using var ui = new MenuHarness();
        ui.Frame();
        var form = ui.Menu.worldCreate;

        // The added spaces must not count: " 42 " is still the number 42 and not a word to be
        // hashed.
        form.SetSeed(" " + typed + " ");
        Assert.Equal(seed, WorldCreateView.SeedOf(form.SeedText));
        // An empty box draws a seed afresh for each world.
        Assert.NotEqual(WorldCreateView.SeedOf(""), WorldCreateView.SeedOf(""));
    }
}
