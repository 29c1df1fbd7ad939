/*
 * Plays one long session in a real window, as a coroutine that WindowSession runs. The script
 * starts a world, opens the editor from the toolbar, and designs a species by clicks, drags and
 * typed text. It then saves the species, places two cells of it, and reopens the editor to discard
 * a change with Escape. Input is sent by setting ScriptedInput on the host and waiting for it to
 * be handled. The steps build on one another: later checks use the genome, key and screen position
 * left by earlier ones, so moving a step affects those after it.
 */
using System.Collections;
using Cellarium;
using Cellarium.App;
using Cellarium.Biology;
using Cellarium.UI;
using Cellarium.World;
using CellSkills;
using Engine;
using Game.Tests.App;
using Myra.Graphics2D.UI;
using static Game.Tests.UI.WindowKit;

namespace Game.Tests.UI;

/// <summary>
/// A player designs a species in the real window with the mouse and keyboard, saves it, places it, and leaves the
/// editor with Escape; screenshots go to TestResults/screenshots/editor-*.png.
/// </summary>
public sealed class SpeciesEditorWindowTests() : WindowSession("editor")
{
    private const string Name = "绿藻Alpha";
    /// <summary>
    /// In decimal 34, 170 and 85, the numbers expected beside the colour sliders. The same colour
    /// is searched for later in the picture of the placed cells.
    /// </summary>
    private const string Hex = "#22AA55";

    [WindowFact]
    public void ASpeciesIsDesignedSavedPlacedAndTheEditorLeftWithEscape()
    {
        PlaySession(Session);
    }

    /// <summary>
    /// A yielded number is a wait and a yielded IEnumerator is a step to be run through first. done
    /// is the last call, reached when no assertion before it has thrown.
    /// </summary>
    private static IEnumerator Session(GameHost h, Action done)
    {
        yield return 5;
        var root = UIRoot.For(h.Scene);
        var driver = Assert.Single(h.Scene.FindAll<GameScene>());
        var editor = Assert.Single(h.Scene.FindAll<CreateDNAView>());
        var game = Assert.Single(h.Scene.FindAll<GameMenuView>());
        var manager = GameApp.Instance.CellManager;
        var camera = Camera.main!;
        var toolbar = Assert.Single(h.Scene.FindAll<CellView>());

        yield return StartNewWorld(h, root);
        Assert.True(driver.timeActive);
        // The keys before the design. After the save, the one key not in this list is the new
        // species.
        var before = manager.GetDNAList();

        yield return Click(h, ToolbarRow(toolbar, "添加细胞").face!);
        yield return OpenEditor(h, toolbar, "返回");
        Assert.True(editor.ViewVisible());
        Assert.False(driver.timeActive, "world time stands still in the editor");
        yield return Shot(h, "01-core");

        // The name: the default is selected on the first click, so typing replaces it.
        yield return Click(h, editor.DNAName.box!);
        yield return Type(h, Name);
        Assert.Equal(Name, editor.dna!.TextName);
        yield return Click(h, editor.ColorSetting.colorInput.box!);
        // Text that is no colour must mark the box and leave the colour white.
        yield return Type(h, "zz!");
        Assert.NotNull(editor.ColorSetting.colorInput.invalidReason);
        Assert.Equal(Color.white, editor.ColorSetting.color);
        yield return Shot(h, "01b-bad-hex-marked");
        // Leaving the box and coming back makes the click select its whole text again, so the
        // valid colour replaces "zz!" instead of being added to it.
        yield return Click(h, editor.DNAName.box!);
        yield return Click(h, editor.ColorSetting.colorInput.box!);
        yield return Type(h, Hex);
        Assert.Null(editor.ColorSetting.colorInput.invalidReason);
        Assert.Equal(Hex, OrvikMethod.ColorTransform.GetString(editor.ColorSetting.color));
        Assert.Equal(new[] { "34", "170", "85" }, new[] { editor.ColorSetting.rT, editor.ColorSetting.gT, editor.ColorSetting.bT }.Select(t => t.text));

        var sliders = editor.Sliders().ToArray();
        yield return DragTo(h, sliders[0].slider!, 1f);      // 生命 to its top, 5
        yield return DragTo(h, sliders[4].slider!, 0.5f);    // 能量储备 halfway, 30
        yield return DragTo(h, sliders[7].slider!, 0.4f);    // 侦查范围 2
        Assert.Equal((5, 30, 2), (editor.dna.hpmax, editor.dna.energyMax, editor.dna.range));
        Assert.Equal(Complexity(editor), editor.dna.CoreComplexity());
        yield return Shot(h, "02-core-edited");

        yield return Click(h, FindButton(root, "细胞器"));
        yield return Click(h, editor.skillSetView.dropdown.combo!);
        yield return Shot(h, "03a-skill-dropdown");
        // A second click shuts the list. It has to be shut here, because PickFromDropdown starts
        // with a click that is meant to open it.
        yield return Click(h, editor.skillSetView.dropdown.combo!);
        Assert.Null(UIRoot.desktop!.ContextMenu);
        yield return PickFromDropdown(h, editor.skillSetView.dropdown.combo!, "叶绿体");
        yield return PickFromDropdown(h, editor.skillSetView.dropdown.combo!, "纤毛");
        Assert.Equal(new[] { "Chloroplast", "Cilium" }, editor.skillSetView.GetCellSkills().Select(s => s.TextName));
        var rate = editor.skillSetView.skillParent.Find("ciliumMoveRate")!.GetComponent<SliderSetting>()!;
        yield return DragTo(h, rate.slider!, 1f);
        Assert.Equal(10, rate.Value);
        yield return Shot(h, "03-skills");

        yield return Click(h, FindButton(root, "行为规则"));
        var rules = editor.AISetView;
        yield return Click(h, FindButton(root, "添加规则"));
        yield return Click(h, FindButton(root, "添加规则"));
        var rows = rules.itemParent.Children.ToArray();
        Assert.Equal(2, rows.Length);
        // Four different positions, so that a mix-up of rows, or of condition and decision, would
        // show. The displayed texts and the keys share their indexes, which is what the comparison
        // with DecisionManager rests on.
        string c1 = rules.conditionItem[1], d2 = rules.dcisionItem[2], c3 = rules.conditionItem[3], d8 = rules.dcisionItem[8];
        yield return PickFromDropdown(h, rows[0].GetChild(1).GetComponent<Dropdown>()!.combo!, c1);
        yield return PickFromDropdown(h, rows[0].GetChild(2).GetComponent<Dropdown>()!.combo!, d2);
        yield return PickFromDropdown(h, rows[1].GetChild(1).GetComponent<Dropdown>()!.combo!, c3);
        yield return PickFromDropdown(h, rows[1].GetChild(2).GetComponent<Dropdown>()!.combo!, d8);
        var keys = GameApp.Instance.DecisionManager;
        Assert.Equal(new[] { (keys.conditionKeys[1], keys.decisionKeys[2]), (keys.conditionKeys[3], keys.decisionKeys[8]) },
            rules.GetDecision().Select(r => (r.ConditionKey, r.DecisionKey)));
        yield return Shot(h, "04-rules");
        // The order is the priority: the second rule moved up with its row's button, and back down.
        yield return Click(h, rows[1].GetChild(4).GetComponent<MyButton>()!.face!);
        // rows[1] still refers to the same row after it has moved to the top, so its own down
        // button brings it back below.
        Assert.Equal(new[] { keys.conditionKeys[3], keys.conditionKeys[1] }, rules.GetDecision().Select(r => r.ConditionKey));
        Assert.Equal(new[] { "1", "2" }, rules.itemParent.Children.Select(r => r.GetChild(0).GetComponent<TextElement>()!.text!.text));
        yield return Shot(h, "04b-rule-moved-up");
        yield return Click(h, rows[1].GetChild(5).GetComponent<MyButton>()!.face!);
        Assert.Equal(new[] { keys.conditionKeys[1], keys.conditionKeys[3] }, rules.GetDecision().Select(r => r.ConditionKey));

        // A long list scrolls, with the wheel too.
        for (int i = 0; i < 10; i++)
        {
            yield return Click(h, FindButton(root, "添加规则"));
        }
        // The rows' parent sits inside the scrolling element, so the viewer is the widget of that
        // parent's parent.
        var scroll = (ScrollViewer)rules.itemParent.Parent!.GetComponent<UIElement>()!.widget;
        Assert.True(scroll.ScrollMaximum.Y > 0, "twelve rules are more than the list shows");
        // Kept to show that a wheel turn over the list scrolls the list and does not also zoom the
        // camera.
        float zoom = camera.orthographicSize;
        // Starts from the top, so that a position above 0 afterwards comes from the wheel.
        scroll.ScrollPosition = Microsoft.Xna.Framework.Point.Zero;
        yield return Wheel(h, Centre(scroll), -1f, 3);
        Assert.True(scroll.ScrollPosition.Y > 0, "the wheel scrolls the rule list");
        Assert.Equal(zoom, camera.orthographicSize);
        yield return Shot(h, "05-long-rule-list");
        for (int i = 0; i < 10; i++)
        {
            // Looked up anew on each pass, as the last active row changes with each removal. The
            // button is pressed through its own pointer methods, so the row need not be scrolled
            // into view. Ten removals leave the two rules set up earlier.
            var last = rules.itemParent.Children.Last(r => r.activeSelf);
            last.GetChild(3).GetComponent<MyButton>()!.OnPointerDown();
            last.GetChild(3).GetComponent<MyButton>()!.OnPointerUp();
            yield return 2;
        }
        Assert.Equal(2, rules.GetDecision().Length);

        // Total and genome are noted while the editor is open, to be compared with the registered
        // species after it has closed.
        int shown = Complexity(editor);
        var dna = editor.dna;
        yield return Click(h, FindButton(root, "保存"));
        yield return 3;
        Assert.False(editor.ViewVisible());
        Assert.True(driver.timeActive, "closing the editor runs world time again");
        Assert.True(HasVisibleText(root, "创建基因 " + Name + " 成功"), "the player is told the species was made");
        // The message stands above the placement panel at the bottom, not over its buttons.
        var toast = Shown(root).OfType<Label>().First(l => l.Text == "创建基因 " + Name + " 成功");
        var panelButton = FindButton(root, "新物种");
        // Compares the lower edge of the message with the upper edge of the button in global
        // coordinates, where Y grows downward: a smaller Y is higher up.
        Assert.True(toast.ToGlobal(new Microsoft.Xna.Framework.Point(0, toast.Bounds.Height)).Y < panelButton.ToGlobal(Microsoft.Xna.Framework.Point.Zero).Y,
            "the message is above the bottom bar's buttons");
        Assert.False(UIRoot.IsScreenPointOverUI(Centre(toast)), "a press on the message reaches the dish beneath it");
        string key = Assert.Single(manager.GetDNAList().Except(before));
        Assert.Same(dna, manager.GetCellDNA(key));
        Assert.Equal(shown, dna.complexity);
        Assert.True(dna.lockDNA);
        yield return Shot(h, "06-saved");

        // The new species is listed at once, locked, and placed from the list like any other.
        var listed = ToolbarRow(toolbar, Name);
        Assert.True(listed.gameObject.GetChild(0).activeSelf, "the new species shows its lock");
        yield return Click(h, listed.face!);
        // The click is aimed through the camera, from a position in the dish to the point on the
        // screen where it is drawn.
        yield return ClickAt(h, OnScreen(camera, new Vector2(4f, 5f)));
        yield return Click(h, ToolbarRow(toolbar, Name).face!);
        yield return ClickAt(h, OnScreen(camera, new Vector2(6f, 5f)));
        yield return 30;
        // Cells without an entry are left out, because the colour check below needs the position
        // of the entry's scene object.
        var placed = manager.Cells.Values.Where(c => c.config == key && c.entry != null).ToList();
        Assert.Equal(2, placed.Count);
        var genome = manager.GetCellDNA(placed[0].config)!;
        // The first three numbers are the dragged sliders. The last three were not touched and
        // must still be the defaults of a new species.
        Assert.Equal((Name, 5, 30, 2, 1, 2, 3), (genome.TextName, genome.hpmax, genome.energyMax, genome.range, genome.hpRecover, genome.sizeAdult, genome.sizeMax));
        Assert.Equal(10, genome.skillList.OfType<Cilium>().Single().ciliumMoveRate);
        Assert.Equal(2, genome.smarts!.Length);
        yield return Shot(h, "07-placed");
        // Has to be read before the next Shot, which would put another picture in its place.
        var shot = h.LastScreenshot!;
        var want = OrvikMethod.ColorTransform.SetColor(Hex);
        foreach (var cell in placed)
        {
            Vector3 at = camera.WorldToScreenPoint(cell.entry!.gameObject.position);
            var (best, seen) = NearestColour(shot, new Vector2(at.x, at.y), want);
            // The distance is the sum over three channels, so 0.15 allows about 38 of 255 levels
            // in total, not in each channel.
            Assert.True(best < 0.15f, $"the cell at {cell.data.pos} is drawn in {Hex} (nearest {OrvikMethod.ColorTransform.GetString(seen)})");
        }

        // Reopened: the rows of the last opening are gone. Escape leaves without saving and without the pause menu.
        int species = manager.GetDNAList().Length;
        yield return OpenEditor(h, toolbar, Name);
        Assert.True(editor.ViewVisible());
        Assert.Equal(11, editor.Sliders().Count());
        // Counts inactive children too, so rows left over from the first opening would show up
        // here.
        Assert.Equal(11, editor.BaseValueParent.childCount);
        yield return Click(h, editor.DNAName.box!);
        yield return Type(h, "不要");
        yield return Shot(h, "08-reopened");
        // A change is not thrown away without a word: Escape asks first.
        yield return Press(h, KeyCode.Escape);
        yield return 3;
        Assert.True(editor.ViewVisible());
        yield return Shot(h, "08b-discard-asked");
        yield return Click(h, FindButton(root, CreateDNAView.DiscardText));
        yield return 3;
        Assert.False(editor.ViewVisible());
        Assert.False(game.SetMenu.activeSelf, "Escape in the editor does not also pause");
        Assert.True(driver.timeActive);
        Assert.Equal(species, manager.GetDNAList().Length);
        yield return Shot(h, "09-left-with-escape");
        done();
    }

    /// <summary>The toolbar's species list ends with the row that opens the editor for a new species.</summary>
    private static IEnumerator OpenEditor(GameHost h, CellView toolbar, string shownRow)
    {
        // Below the species, out of the list's view: the wheel over the list brings it up.
        yield return Wheel(h, Centre(ToolbarRow(toolbar, shownRow).face!), -1f, 12);
        // shownRow must be a row that is in view, because the wheel turns at its centre. This row
        // can be clicked once the list has scrolled down to it.
        yield return Click(h, ToolbarRow(toolbar, "创建新基因").face!);
        yield return 5;
    }

    /// <summary>
    /// Reads the number behind the label's fixed prefix. If the wording or its two spaces change,
    /// the parse fails.
    /// </summary>
    private static int Complexity(CreateDNAView editor) => int.Parse(editor.ComplexityText.text["复杂度:  ".Length..]);

    /// <summary>
    /// Sends the text in one input state and then an empty one, since text left in place could be
    /// taken as typed again. Cloning the present input keeps the rest of it, such as the mouse
    /// position.
    /// </summary>
    private static IEnumerator Type(GameHost h, string text)
    {
        var typing = h.ScriptedInput?.Clone() ?? new InputState();
        typing.typed = text;
        h.ScriptedInput = typing;
        yield return 1;
        var after = typing.Clone();
        after.typed = string.Empty;
        h.ScriptedInput = after;
        yield return 3;
    }

    /// <summary>Presses on the slider's track, drags to the fraction of its length and lets go.</summary>
    private static IEnumerator DragTo(GameHost h, HorizontalSlider slider, float fraction)
    {
        var b = slider.Bounds;
        int knob = slider.ImageButton.Bounds.Width;
        Vector2 Along(float f)
        {
            // The knob's centre can only travel the track's width less one knob. With a width of
            // 200 and a knob of 20, fraction 0 is at 10, 0.5 at 100 and 1 at 190.
            var p = slider.ToGlobal(new Microsoft.Xna.Framework.Point(knob / 2 + (int)MathF.Round(f * (b.Width - knob)), b.Height / 2));
            return UIRoot.UIToScreen(p);
        }
        // The press lands near the left end of the track, wherever the knob stands, and the drag
        // goes from there.
        Vector2 from = Along(0.05f), to = Along(fraction);
        // The pointer first rests on the track with the button up, then presses, so that the press
        // is seen as a change at that point.
        h.ScriptedInput = Mouse(from, false);
        yield return 2;
        h.ScriptedInput = Mouse(from, true);
        yield return 2;
        for (int i = 1; i <= 6; i++)
        {
            // Six equal steps with the button held. The last has i / 6 = 1 and lies exactly on the
            // target, where the button is then released.
            h.ScriptedInput = Mouse(from + (to - from) * (i / 6f), true);
            yield return 1;
        }
        h.ScriptedInput = Mouse(to, false);
        yield return 3;
    }

    /// <summary>Opens the dropdown with a click and clicks the entry, as a player does.</summary>
    private static IEnumerator PickFromDropdown(GameHost h, ComboView combo, string entry)
    {
        yield return Click(h, combo);
        // Makes sure that the open list belongs to this dropdown before an entry is clicked. A
        // missing entry makes First throw, which ends the session.
        Assert.Same(combo.ListView, UIRoot.desktop!.ContextMenu);
        var item = combo.Widgets.OfType<Label>().First(l => l.Text == entry);
        yield return Click(h, item);
        yield return 3;
    }

    private static IEnumerator Shot(GameHost h, string name)
    {
        // This is a request, so the wait gives the host time to take the picture before the script
        // changes the screen.
        h.RequestScreenshot(ScreenshotFile("editor-" + name + ".png"));
        yield return 2;
    }

    /// <summary>The pixel nearest in colour within a body's radius of the point (the outline and organelles vary).</summary>
    private static (float distance, Color seen) NearestColour(Texture2D shot, Vector2 at, Color want)
    {
        (float, Color) best = (float.MaxValue, Color.black);
        // Covers a square of 37 x 37 pixels centred on the point.
        for (int dx = -18; dx <= 18; dx += 1)
        {
            for (int dy = -18; dy <= 18; dy += 1)
            {
                var c = Pixel(shot, at + new Vector2(dx, dy));
                // Adds up the differences of red, green and blue, from 0 for the same colour to 3
                // for black against white. Alpha does not count.
                float d = MathF.Abs(c.r - want.r) + MathF.Abs(c.g - want.g) + MathF.Abs(c.b - want.b);
                // The first pixel beats the starting float.MaxValue, so the black placeholder is
                // replaced at once unless a distance is not a number. Among equals the first one
                // found stays.
                if (d < best.Item1)
                {
                    best = (d, c);
                }
            }
        }
        return best;
    }
}
