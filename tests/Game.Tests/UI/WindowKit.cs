using System.Collections;
using System.Runtime.CompilerServices;
using Cellarium.UI;
using Engine;
using Myra.Graphics2D.UI;

namespace Game.Tests.UI;

/// <summary>Driving the real game window from a test script: finding controls, clicking them, keys, screenshots.</summary>
internal static class WindowKit
{
    /// <summary>TestResults/screenshots at the repository root.</summary>
    public static string ScreenshotFile(string name, [CallerFilePath] string source = "")
    {
        // Builds may put the binaries anywhere; the source file knows where the repository is.
        var dir = new DirectoryInfo(Path.GetDirectoryName(source) ?? AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Cellarium.slnx")))
        {
            dir = dir.Parent;
        }
        return Path.Combine(dir?.FullName ?? AppContext.BaseDirectory, "TestResults", "screenshots", name);
    }

    /// <summary>Runs nested routines (a yielded IEnumerator) in place, for hosts that step one routine.</summary>
    public static IEnumerator Flatten(IEnumerator root)
    {
        var stack = new Stack<IEnumerator>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            if (!top.MoveNext())
            {
                stack.Pop();
                continue;
            }
            if (top.Current is IEnumerator nested)
            {
                stack.Push(nested);
                continue;
            }
            yield return top.Current;
        }
    }

    /// <summary>The visible button whose label reads <paramref name="text"/>.</summary>
    public static Button FindButton(Widget root, string text)
    {
        foreach (var w in Visible(root))
        {
            if (w is Button { Content: Label label } button && label.Text == text)
            {
                return button;
            }
        }
        throw new InvalidOperationException($"no visible button \"{text}\"");
    }

    /// <summary>Whether a visible label shows the text, also across the line breaks a dialog puts into its body.</summary>
    public static bool HasVisibleText(Widget root, string text) =>
        Visible(root).Any(w => w is Label l && l.Text != null && (l.Text.Contains(text, StringComparison.Ordinal)
            || l.Text.Replace("\n", string.Empty, StringComparison.Ordinal).Contains(text.Replace("\n", string.Empty, StringComparison.Ordinal), StringComparison.Ordinal)));

    private static IEnumerable<Widget> Visible(Widget w)
    {
        if (!w.Visible)
        {
            yield break;
        }
        yield return w;
        var children = w switch
        {
            Container c => c.Widgets.ToList(),
            ContentControl { Content: { } content } => new List<Widget> { content },
            _ => new List<Widget>(),
        };
        foreach (var child in children)
        {
            foreach (var d in Visible(child))
            {
                yield return d;
            }
        }
    }

    /// <summary>The centre of a placed widget in engine screen pixels (bottom-left origin).</summary>
    public static Vector2 Centre(Widget w)
    {
        var b = w.Bounds;
        var p = w.ToGlobal(new Microsoft.Xna.Framework.Point(b.Width / 2, b.Height / 2));
        return UIRoot.UIToScreen(p);
    }

    /// <summary>A real mouse click: move over the widget, press for a frame, release.</summary>
    public static IEnumerator Click(GameHost host, Widget w) => ClickAt(host, Centre(w));

    /// <summary>
    /// The seed of every world a window test makes from the creation form. A world of a random seed lives a different
    /// history on every run, and a cell a test follows may die by chance in one run of many.
    /// </summary>
    public const string FormSeed = "22";

    /// <summary>Types <see cref="FormSeed"/> into the creation form's seed box, then presses the form's start button.</summary>
    public static IEnumerator StartSeeded(GameHost host, Widget root, string startLabel = "开始游戏")
    {
        WorldCreateView form = Assert.Single(host.Scene.FindAll<StartMenuView>()).worldCreate;
        form.seedInput!.Text = FormSeed;
        Assert.Equal(FormSeed, form.SeedText);
        yield return Click(host, FindButton(root, startLabel));
    }

    /// <summary>As a new player starts: the creation form's world one size up, seeded, started, its start dialog closed.</summary>
    public static IEnumerator StartNewWorld(GameHost host, Widget root)
    {
        yield return Click(host, FindButton(root, "＋"));
        yield return StartSeeded(host, root);
        yield return 5;
        yield return Click(host, FindButton(root, "确定"));
        yield return 5;
    }

    /// <summary>A real mouse click at a screen point (engine pixels).</summary>
    public static IEnumerator ClickAt(GameHost host, Vector2 at)
    {
        host.ScriptedInput = Mouse(at, false);
        yield return 2;
        host.ScriptedInput = Mouse(at, true);
        yield return 2;
        host.ScriptedInput = Mouse(at, false);
        yield return 2;
    }

    /// <summary>The toolbar row in use that reads <paramref name="text"/>.</summary>
    public static Cellarium.UI.MyButton ToolbarRow(Cellarium.UI.CellView view, string text) => view.Rows().First(r => r.text!.text == text);

    /// <summary>The middle of the toolbar's scrolling list on screen (engine pixels), wherever the list is scrolled to.</summary>
    public static Vector2 ToolbarListMiddle() => UIRoot.UIToScreen(new Microsoft.Xna.Framework.Point(12 + Cellarium.UI.CellView.ToolbarWidth / 2, 280));

    /// <summary>Where a world point is on screen (engine pixels).</summary>
    public static Vector2 OnScreen(Camera camera, Vector2 world)
    {
        Vector3 s = camera.WorldToScreenPoint(new Vector3(world.x, world.y, 0f));
        return new Vector2(s.x, s.y);
    }

    /// <summary>
    /// Plays a scripted session in the real game window at 60 frames a second. The session calls its second argument
    /// when it reached its end; the window must not fail, close early or log an error line.
    /// </summary>
    public static void PlaySession(Func<GameHost, Action, IEnumerator> session)
    {
        bool finished = false;
        using var log = Log.Capture();
        using var host = Cellarium.Program.CreateHost();
        host.FixedFrameTime = 1f / 60f;
        host.Script = h => Flatten(session(h, () => finished = true));
        host.Run();

        if (host.Failure != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(host.Failure).Throw();
        }
        Assert.True(finished, "the window closed before the session's last step");
        Assert.Empty(log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text));
    }

    /// <summary>A left-button drag from one point to another in even steps, one frame each.</summary>
    public static IEnumerator Drag(GameHost host, Vector2 from, Vector2 to, int steps)
    {
        host.ScriptedInput = Mouse(from, false);
        yield return 2;
        host.ScriptedInput = Mouse(from, true);
        yield return 2;
        for (int i = 1; i <= steps; i++)
        {
            host.ScriptedInput = Mouse(from + (to - from) * (i / (float)steps), true);
            yield return null;
        }
        host.ScriptedInput = Mouse(to, false);
        yield return 2;
    }

    /// <summary>Presses a key for one frame.</summary>
    public static IEnumerator Press(GameHost host, KeyCode key)
    {
        var down = host.ScriptedInput?.Clone() ?? new InputState();
        down.keysHeld.Add(key);
        host.ScriptedInput = down;
        yield return null;
        var up = down.Clone();
        up.keysHeld.Remove(key);
        host.ScriptedInput = up;
        yield return null;
    }

    /// <summary>Turns the wheel by whole notches (up for a positive direction) with the pointer at a point.</summary>
    public static IEnumerator Wheel(GameHost host, Vector2 at, float direction, int notches)
    {
        for (int i = 0; i < notches; i++)
        {
            var turn = Mouse(at, false);
            turn.mouseScrollDelta = new Vector2(0f, direction);
            host.ScriptedInput = turn;
            yield return null;
            host.ScriptedInput = Mouse(at, false);
            yield return null;
        }
    }

    public static InputState Mouse(Vector2 at, bool down)
    {
        var s = new InputState { mousePosition = at };
        s.buttonsHeld[0] = down;
        return s;
    }

    /// <summary>A screenshot pixel at a point in engine screen pixels.</summary>
    public static Color Pixel(Texture2D shot, Vector2 at) => shot.GetPixel((int)at.x, (int)at.y);

    /// <summary>
    /// Every shown single-line label whose text is wider than the room it is given (a button's text past the button's
    /// edge, a caption running into its neighbour): the texts of a longer language must fit their controls too.
    /// </summary>
    public static IEnumerable<string> OverflowingTexts(Widget root)
    {
        foreach (var w in Shown(root))
        {
            if (w is Label { Wrap: false } label && !string.IsNullOrEmpty(label.Text) && label.Font != null)
            {
                var layout = new FontStashSharp.RichText.RichTextLayout { Font = label.Font, Text = label.Text };
                int room = label.Bounds.Width;
                if (label.Parent is Button button)
                {
                    room = Math.Min(room, button.Bounds.Width - button.Padding.Left - button.Padding.Right);
                }
                if (layout.Size.X > room + 2)
                {
                    yield return $"text \"{label.Text}\" is {layout.Size.X} wide in {room}";
                }
            }
            // A scroll area that does not scroll sideways cuts whatever is wider than it (a long topic title in a menu).
            if (w is ScrollViewer { ShowHorizontalScrollBar: false, Content: { Visible: true } content } viewer
                && content.Bounds.Width > viewer.Bounds.Width + 2)
            {
                yield return $"content of a scroll area is {content.Bounds.Width} wide in {viewer.Bounds.Width}";
            }
        }
    }

    /// <summary>
    /// Every widget a player can see under <paramref name="root"/> (shown and not faded out), looking inside a widget
    /// only where <paramref name="descend"/> allows it (everywhere without it).
    /// </summary>
    public static IEnumerable<Widget> Shown(Widget root, Func<Widget, bool>? descend = null)
    {
        var stack = new Stack<Widget>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            var w = stack.Pop();
            if (!w.Visible || w.Opacity <= 0.01f)
            {
                continue;
            }
            yield return w;
            if (descend != null && !descend(w))
            {
                continue;
            }
            foreach (var child in w.GetChildren())
            {
                stack.Push(child);
            }
        }
    }
}
