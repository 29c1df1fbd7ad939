/*
 * Tests buttons, bars, menus, sliders, dropdowns and text fields without a window. The constructor
 * makes a fresh active scene and resets the static clock and input, after which a test adds a
 * component to a new SceneObject, calls its handlers or setters directly and reads the outcome.
 * Behaviour that depends on time, such as long presses and gliding bars, advances only through
 * scene.RunFrame or the Run helper, in fixed steps of 0.05 seconds. Listeners that append to lists
 * or counters show which changes were reported and in what order.
 */
using Cellarium.UI;
using Engine;

namespace Game.Tests.UI;

/// <summary>The widgets' logic in a headless scene, driven frame by frame as the window would.</summary>
public class WidgetTests
{
    /// <summary>
    /// Seconds per simulated frame. The durations in the tests are multiples of it, so 0.2 is four
    /// frames and 0.5 is ten.
    /// </summary>
    private const float Frame = 0.05f;
    private readonly Scene scene;

    public WidgetTests()
    {
        // The scene comes first because the tests create SceneObjects without naming a scene. Time
        // and Input are static and would otherwise carry state over from an earlier test.
        scene = Scene.CreateActive();
        Time.Reset();
        Input.Reset();
    }

    private void Run(float seconds)
    {
        // The small margin absorbs float error in the repeated sum. Run(0.2f) must stop after four
        // frames, and a sum landing just under 0.2 would otherwise add a fifth. A duration that is
        // not a whole number of frames is rounded up.
        for (float t = 0f; t < seconds - 1e-4f; t += Frame)
        {
            scene.RunFrame(Frame);
        }
    }

    [Theory]
    [InlineData(0.1f, false, true, 1, 0)]   // a tap is a click
    [InlineData(0.3f, false, true, 0, 1)]   // a hold is one long press, and no click on release
    [InlineData(1.0f, false, true, 0, 1)]   // however long it lasts
    [InlineData(0.1f, true, true, 0, 0)]    // leaving the button before release raises nothing
    [InlineData(0.3f, true, true, 0, 0)]
    [InlineData(0.1f, false, false, 0, 0)]  // an information-only button ignores the pointer
    [InlineData(0.3f, false, false, 0, 0)]
    public void AButtonTellsATapFromAHold(float held, bool leaves, bool useEvent, int clicks, int presses)
    {
        var button = new SceneObject("Row").AddComponent<MyButton>();
        button.useEvent = useEvent;
        int clicked = 0, pressed = 0;
        button.onClick.AddListener(() => clicked++);
        button.onPress.AddListener(() => pressed++);
        scene.RunFrame(Frame);

        button.OnPointerDown();
        // The colour changes in the pointer call itself, before any frame has run.
        Assert.Equal(useEvent ? button.pressColor : button.defaultColor, button.image.color);
        if (leaves)
        {
            // For a hold of 0.3 the pointer leaves after 0.15 seconds, short of the press time.
            // The frames run after leaving must not count toward a long press.
            Run(held / 2f);
            button.OnPointerExit();
            Run(held / 2f);
        }
        else
        {
            Run(held);
        }
        // Sent even after the pointer has left, since that release must not turn into a click.
        button.OnPointerUp();
        // Runs well past the press time after release, so a timer left running would show up as a
        // late long press.
        Run(0.5f);

        Assert.Equal((clicks, presses), (clicked, pressed));
        Assert.Equal(button.defaultColor, button.image.color);
    }

    [Fact]
    public void ALongPressFiresOnTheFirstFrameAfterThePressTime()
    {
        var button = new SceneObject("Row").AddComponent<MyButton>();
        int pressed = 0;
        button.onPress.AddListener(() => pressed++);
        scene.RunFrame(Frame);
        button.OnPointerDown();

        // Four frames bring the hold to 0.2 seconds, which is not yet enough; the fifth, at 0.25,
        // raises the press.
        Run(0.2f);
        Assert.Equal(0, pressed);
        Assert.Equal(button.pressColor, button.image.color);
        scene.RunFrame(Frame);
        Assert.Equal(1, pressed);
        // The button drops its pressed look as the long press fires, although the pointer is still
        // down.
        Assert.Equal(button.defaultColor, button.image.color);
    }

    [Fact]
    public void AnIntegerBarLabelsItselfInWholeNumbersAndJumpsWithoutAGlide()
    {
        var bar = new SceneObject("Bar").AddComponent<ProgressBar>();
        bar.text = new UIText();
        bar.isInt = true;
        bar.Max = 10f;
        bar.Min = 0f;
        bar.backgroundSize = new Vector2(100f, 10f);

        // The value is cut to a whole number, not rounded: 3.7 becomes 3, and the label shows it
        // over the maximum.
        bar.ChangeValue(3.7f);
        Assert.Equal(3f, bar.Value);
        Assert.Equal("3/10", bar.text.text);
        scene.RunFrame(Frame);
        // 3 of 10 over a width of 100 gives 30. No change config was set, so a single frame
        // reaches the full length and clears the change flag.
        Assert.Equal(30f, bar.barLength, 3);
        Assert.False(bar.change);
    }

    [Fact]
    public void AGlidingBarWaitsItsDelayThenCrossesTheRangeAtItsSpeed()
    {
        var bar = new SceneObject("Bar").AddComponent<ProgressBar>();
        bar.axis = ProgressBar.Axis.Vertical;
        bar.backgroundSize = new Vector2(10f, 200f);
        bar.Max = 1f;
        bar.Min = 0f;
        // perheatTime is the wait before the bar moves, and changeSpeed is in whole ranges per
        // second. Going from 0 to 1 thus takes 0.5 seconds of waiting and 1 second of gliding.
        bar.config = new ProgressBar.ChangeConfig { perheatTime = 0.5f, changeSpeed = 1f, changeType = ProgressBar.ChangeType.ShapeChange };
        bar.ChangeValue(1f);

        Run(0.5f);
        Assert.Equal(0f, bar.barLength);
        Run(0.5f);
        // Half a second of gliding covers about half of the 200 units. A frame moves the bar by 10
        // (0.05 x 200), so the bounds allow two frames either way.
        Assert.InRange(bar.barLength, 80f, 120f);
        Run(0.5f);
        Assert.Equal(200f, bar.barLength, 3);
        Assert.False(bar.change);
    }

    [Fact]
    public void ABarOverAnEmptyRangeDrawsNothingRatherThanInfinity()
    {
        var bar = new SceneObject("Bar").AddComponent<ProgressBar>();
        bar.Max = 0f;
        bar.Min = 0f;
        // With Max equal to Min the value's share of the range would be a division by zero, so the
        // length has to come out as 0.
        bar.ChangeValue(5f);
        scene.RunFrame(Frame);
        Assert.Equal(0f, bar.barLength);
    }

    [Fact]
    public void TheMenuHighlightsTheItemClickedLastOnly()
    {
        var container = new SceneObject("Items");
        var template = SelectMenuItem.CreateTemplate();
        var first = SceneObject.Instantiate(template, container).GetComponent<SelectMenuItem>()!;
        var menu = new SceneObject("Menu").AddComponent<SelectMenu>();
        // This one item is both the pattern and a row in use: three entries leave three children
        // in the container, not four.
        menu.item = first;
        var ran = new List<int>();
        menu.ItemDatas = Enumerable.Range(0, 3).Select(i => new SelectMenu.SelectItem("item " + i, () => ran.Add(i))).ToArray();
        // Collected after ItemDatas is set, because that assignment creates the missing rows.
        var items = container.Children.Select(c => c.GetComponent<SelectMenuItem>()!).ToArray();
        bool Lit(int i) => items[i].image!.color == menu.selectImageColor;

        Assert.Equal(new[] { "item 0", "item 1", "item 2" }, items.Select(i => i.text!.text));
        Assert.DoesNotContain(true, Enumerable.Range(0, 3).Select(Lit));

        items[0].OnClick();
        Assert.True(Lit(0));
        // Clicking the lit item again does not switch it off, and its action runs a second time,
        // hence the two zeros in ran.
        items[0].OnClick();
        Assert.True(Lit(0));
        items[2].OnClick();
        Assert.Equal(new[] { false, false, true }, Enumerable.Range(0, 3).Select(Lit));
        Assert.Equal(new[] { 0, 0, 2 }, ran);

        // Fewer items: the rest are put away, and nothing is highlighted.
        menu.ItemDatas = new[] { new SelectMenu.SelectItem("only", null) };
        // Surplus rows stay in the container as inactive children, so there are still three to
        // look at.
        Assert.Equal(new[] { true, false, false }, container.Children.Select(c => c.activeSelf));
        Assert.False(Lit(0));
    }

    [Fact]
    public void ASwitchCyclesThroughItsEntriesAndRunsEachOnArrival()
    {
        var button = new SceneObject("Switch").AddComponent<SwichButton>();
        button.text = new UIText();
        var arrived = new List<int>();
        var colours = new[] { Color.red, Color.green, Color.blue };
        for (int i = 0; i < 3; i++)
        {
            // A for loop shares one variable among its lambdas, so without this copy all the
            // actions would record 3.
            int entry = i;
            button.switchs.Add(new SwichButton.SwitchData(colours[i], colours[2 - i], () => arrived.Add(entry)));
        }

        // The switch starts on entry 0 and moves before it runs an action, so entry 0 is heard
        // last, after the third click wraps round.
        button.OnClick();
        button.OnClick();
        button.OnClick();
        Assert.Equal(new[] { 1, 2, 0 }, arrived);
        Assert.Equal(Color.red, button.image.color);
        // Back on entry 0 the text takes that entry's second colour, colours[2 - 0], which is
        // blue.
        Assert.Equal(Color.blue, button.text.color);

        // Positions wrap in both directions: 4 becomes 1 among three entries, and -1 becomes 2,
        // where a plain remainder would give -1.
        button.SetValue(4);
        Assert.Equal(1, button.p);
        button.SetValue(-1);
        Assert.Equal(2, button.p);
    }

    [Fact]
    public void ASliderKeepsItsValueInRangeAndReportsOnlyRealChanges()
    {
        var setting = new SceneObject("Slider").AddComponent<SliderSetting>();
        Assert.Equal("0", setting.valueText.text);
        var heard = new List<float>();

        // Range and value first, listener after: setting up reports nothing to it.
        setting.SetTextDisplay(f => f + " pts");
        setting.SetValue(40, (10, 50));
        setting.SetListener(heard.Add);
        Assert.Empty(heard);
        Assert.Equal(40, setting.Value);
        Assert.Equal("40 pts", setting.valueText.text);

        // Setting the value it already has is no change, so nothing is reported.
        setting.SetValue(40);
        Assert.Empty(heard);
        // 90 is limited to the maximum before it is reported, so the listener hears 50.
        setting.SetValue(90);
        Assert.Equal(new[] { 50f }, heard);

        // A new range that leaves the value outside pulls it in: a change like any other. The maximum goes first,
        // so a range entirely below the old one still ends at its own bounds.
        setting.SetRange((1, 5));
        Assert.Equal(new[] { 50f, 5f }, heard);
        Assert.Equal((1f, 5f), (setting.minimum, setting.maximum));
        // The current 5 already lies within 2 to 8, so the new range reports nothing by itself and
        // only the move to 3 is heard.
        setting.SetValue(3, new Vector2Int(2, 8));
        Assert.Equal(new[] { 50f, 5f, 3f }, heard);
        Assert.Equal("3 pts", setting.valueText.text);
    }

    [Fact]
    public void AFontSizeReachesEveryTextBelowWithTheNearestRate()
    {
        var root = new SceneObject("Panel");
        var sizer = root.AddComponent<UISizeSet>();
        sizer.rate = 1.5f;
        int told = 0;
        sizer.SizeSet = size => told = size;
        // Gives an object a text element and returns the UIText placed in it, so that font sizes
        // can be read afterwards.
        UIText Text(SceneObject o) => (o.AddComponent<TextElement>().text = new UIText());
        var own = Text(root);
        var body = Text(new SceneObject("Body", root));
        var deep = Text(new SceneObject("Deep", new SceneObject("Group", root)));
        var headingObject = new SceneObject("Heading", root);
        headingObject.AddComponent<UISizeSet>().rate = 2f;
        var heading = Text(headingObject);
        var underHeading = Text(new SceneObject("Under", headingObject));

        // Called on the root alone, yet it reaches texts at any depth. Under the heading its own
        // rate replaces the root's instead of multiplying it: 20 x 2 = 40, not 20 x 1.5 x 2 = 60.
        sizer.SetSize(20);

        // The callback gets the size as passed in, before any rate is applied.
        Assert.Equal(20, told);
        Assert.Equal((30, 30, 30), (own.fontSize, body.fontSize, deep.fontSize));
        Assert.Equal((40, 40), (heading.fontSize, underHeading.fontSize));
    }

    [Fact]
    public void ADropdownTellsOnlyRealChangesAndKeepsItsChoiceInRange()
    {
        var dropdown = new SceneObject("Pick").AddComponent<Dropdown>();
        var heard = new List<int>();
        dropdown.AddOptions(new[] { "a", "b", "c" });
        dropdown.AddListener(heard.Add);

        dropdown.value = 2;
        dropdown.value = 2;
        // With three options 9 is limited to 2, the current choice, so it is as silent as the
        // repeated 2 before it.
        dropdown.value = 9;
        Assert.Equal(new[] { 2 }, heard);
        Assert.Equal("c", dropdown.captionText);

        // Clearing moves the choice from 2 to 0 while the listener is still attached, and the
        // final check on heard shows that this is not reported.
        dropdown.ClearOptions();
        Assert.Equal((0, string.Empty), (dropdown.value, dropdown.captionText));
        dropdown.RemoveAllListeners();
        dropdown.AddOptions(new[] { "x", "y" });
        dropdown.value = 1;
        Assert.Equal(new[] { 2 }, heard);
    }

    [Fact]
    public void AFieldTellsWhatIsTypedButNotWhatCodeWrites()
    {
        var field = new SceneObject("Name").AddComponent<InputField>();
        var heard = new List<string>();
        field.AddListener(heard.Add);

        field.text = "from code";
        // Stands for the player's input: it replaces the whole text rather than adding to it, and
        // unlike the setter it tells the listener.
        field.Typed("typed");

        Assert.Equal(new[] { "typed" }, heard);
        Assert.Equal("typed", field.text);
    }
}
