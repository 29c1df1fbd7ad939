using System.Collections;
using Myra.Graphics2D.UI;

namespace Engine.Tests.Hosting;

public sealed class GameHostWindowTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "cellarium-window-" + Guid.NewGuid().ToString("N"));

    public GameHostWindowTests()
    {
        Time.Reset();
        Input.Reset();
        PersistentData.UseFolder(folder);
    }

    public void Dispose()
    {
        Log.CloseFile();
        Directory.Delete(folder, true);
    }

    /// <summary>TestResults/screenshots at the repository root, so a failing run can be looked at.</summary>
    internal static string ScreenshotFile(string name, [System.Runtime.CompilerServices.CallerFilePath] string source = "")
    {
        // Builds may put the binaries anywhere (--artifacts-path); the source file knows where the repository is.
        var dir = new DirectoryInfo(Path.GetDirectoryName(source) ?? AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Cellarium.slnx")))
        {
            dir = dir.Parent;
        }
        string root = dir?.FullName ?? AppContext.BaseDirectory;
        return Path.Combine(root, "TestResults", "screenshots", name);
    }

    private static InputState Mouse(float x, float y, bool down = false, string typed = "")
    {
        var s = new InputState { mousePosition = new Vector2(x, y), typed = typed };
        s.buttonsHeld[0] = down;
        return s;
    }

    /// <summary>Pixels in a UI rectangle (top-left origin) clearly brighter than the dark background.</summary>
    private static int BrightPixels(Texture2D shot, int left, int top, int width, int height) =>
        Pixels(shot, left, top, width, height, c => c.r + c.g + c.b > 1.5f);

    private static int Pixels(Texture2D shot, int left, int top, int width, int height, Func<Color, bool> match)
    {
        int count = 0;
        for (int y = top; y < top + height; y++)
        {
            for (int x = left; x < left + width; x++)
            {
                if (match(shot.GetPixel(x, shot.height - 1 - y)))
                {
                    count++;
                }
            }
        }
        return count;
    }

    [WindowFact]
    public void TheWindowDrawsTheDarkBackgroundAndChineseTextAndRoutesScriptedInputToTheUI()
    {
        string file = ScreenshotFile("host-window.png");
        if (File.Exists(file))
        {
            File.Delete(file);
        }
        int clicks = 0;
        TextBox? nameBox = null;
        var overUI = new List<bool>();
        var playing = new List<bool>();

        using var host = new GameHost(h =>
        {
            h.title = "Cellarium";
            new SceneObject("camera").AddComponent<Camera>();
            var canvas = new SceneObject("canvas");
            canvas.AddComponent(new UIElement());

            var title = new SceneObject("title", canvas);
            title.AddComponent(new UIElement(new Label
            {
                Text = "细胞世界",
                Font = UIFonts.GetFont(64),
                TextColor = Microsoft.Xna.Framework.Color.White,
                Left = 100,
                Top = 300,
            }));

            var styled = new SceneObject("styled", canvas);
            styled.AddComponent(new UIElement(new Label
            {
                Text = RichText.ToUI("<color=#40FF40>绿色</color><size=48>大</size>"),
                Left = 700,
                Top = 300,
            }));

            var button = new Button { Left = 100, Top = 100, Width = 200, Height = 60, Content = new Label { Text = "确定 OK" } };
            button.Click += (_, _) => clicks++;
            new SceneObject("button", canvas).AddComponent(new UIElement(button));

            nameBox = new TextBox { Left = 400, Top = 100, Width = 300 };
            new SceneObject("name", canvas).AddComponent(new UIElement(nameBox));
        });
        host.FixedFrameTime = 1f / 60f;

        IEnumerator Script(GameHost h)
        {
            // Whether or not the machine has an audio device, a short sound plays for its length and then ends.
            var source = new SceneObject("sound").AddComponent<AudioSource>();
            source.clip = AudioClip.Create("beep", new float[2205], 1, 22050);
            source.Play();
            playing.Add(source.isPlaying);
            // A device plays in real time, and frames of a fixed length may run faster than that: wait for the end by
            // the clock (with a bound), not by scene time.
            float started = Time.realtimeSinceStartup;
            yield return 0.5f;
            while (source.isPlaying && Time.realtimeSinceStartup - started < 3f)
            {
                yield return null;
            }
            playing.Add(source.isPlaying);
            // Engine screen points have their origin at the bottom-left: the button's centre is at y = 720 - 130.
            h.ScriptedInput = Mouse(20, 20);
            yield return 2;
            overUI.Add(Input.IsPointerOverUI());
            h.ScriptedInput = Mouse(200, 590);
            yield return 2;
            overUI.Add(Input.IsPointerOverUI());
            h.ScriptedInput = Mouse(200, 590, down: true);
            yield return 2;
            h.ScriptedInput = Mouse(200, 590);
            yield return 2;

            // Focus the text box, then type Chinese text into it for one frame.
            h.ScriptedInput = Mouse(550, 610, down: true);
            yield return 2;
            h.ScriptedInput = Mouse(550, 610, typed: "新存档");
            yield return null;
            h.ScriptedInput = Mouse(20, 20);
            yield return 1.2f;

            h.RequestScreenshot(file);
            yield return 2;
            Application.Quit();
            for (int i = 0; i < 300; i++)
            {
                yield return null;
            }
            throw new TimeoutException("quitting did not close the window");
        }

        host.Script = Script;
        host.Run();

        Assert.Null(host.Failure);
        Assert.Equal(new[] { false, true }, overUI);
        Assert.Equal(new[] { true, false }, playing);
        Assert.Equal(1, clicks);
        Assert.Equal("新存档", nameBox!.Text);
        Assert.True(File.Exists(file), "screenshot written to " + file);

        var shot = host.LastScreenshot!;
        Assert.Equal((1280, 720), (shot.width, shot.height));
        var background = new Camera().backgroundColor;
        var corner = shot.GetPixel(5, 5);
        Assert.True(Math.Abs(corner.r - background.r) < 0.02f && Math.Abs(corner.g - background.g) < 0.02f && Math.Abs(corner.b - background.b) < 0.02f,
            $"background {corner}");
        // Four Chinese glyphs at 64 px leave many white pixels; with no Chinese font they would be blanks.
        Assert.True(BrightPixels(shot, 100, 300, 400, 100) > 1500, "the Chinese title was not drawn");
        // The colour tag and the size tag both took effect.
        Assert.True(Pixels(shot, 700, 300, 300, 100, c => c.g > 0.8f && c.r < 0.5f) > 50, "no green text");
        Assert.True(Pixels(shot, 700, 330, 300, 70, c => c.r + c.g + c.b > 2.4f) > 100, "no large white text");
        // The button's own label (Latin and Chinese) is drawn inside it.
        Assert.True(BrightPixels(shot, 100, 100, 200, 60) > 100, "the button label was not drawn");
        // Every frame lasted the fixed frame time.
        Assert.Equal(host.framesRun / 60f, Time.time, 3);
    }

    /// <summary>A window made straight on MonoGame, which leaves its GL context queued when it closes.</summary>
    private sealed class BareWindow : Microsoft.Xna.Framework.Game
    {
        public BareWindow() => _ = new Microsoft.Xna.Framework.GraphicsDeviceManager(this) { PreferredBackBufferWidth = 64, PreferredBackBufferHeight = 64 };

        protected override void Draw(Microsoft.Xna.Framework.GameTime gameTime)
        {
            GraphicsDevice.Clear(Microsoft.Xna.Framework.Color.Black);
            Exit();
        }
    }

    [WindowFact]
    public void AWindowNeverDeletesTheContextOfOneClosedBeforeAndDeletesItsOwnBeforeClosing()
    {
        Assert.True(GLContexts.Supported, "MonoGame's GL context queue was not found");
        using (var bare = new BareWindow())
        {
            bare.Run();
        }
        // Deleting this one through the next window's display connection is what crashed the process now and then.
        Assert.Equal(1, GLContexts.Queued);

        var host = new GameHost();
        Assert.Equal(0, GLContexts.Queued);
        using (host)
        {
            host.Script = h => Frames(2);
            host.Run();
            Assert.Null(host.Failure);
        }
        Assert.Equal(0, GLContexts.Queued);
    }

    [WindowFact]
    public void AClipKeptAcrossWindowsSoundsInEachOfThem()
    {
        AudioSystem.Reset();
        var clip = AudioClip.Create("beep", new float[22050], 1, 22050);
        var heard = new List<(bool device, bool playing)>();
        using var log = Log.Capture();
        for (int run = 0; run < 2; run++)
        {
            using var host = new GameHost();
            host.Script = Play;
            host.Run();
            Assert.Null(host.Failure);
        }

        // A sound kept from the closed window's device would fail on the next one and turn sound off for good.
        Assert.Equal(heard[0], heard[1]);
        Assert.True(heard[1].playing);
        if (heard[0].device)
        {
            Assert.DoesNotContain(log.Texts, t => t.Contains("sound is silent"));
        }

        IEnumerator Play(GameHost h)
        {
            var source = new SceneObject("sound").AddComponent<AudioSource>();
            source.clip = clip;
            source.Play();
            heard.Add((AudioSystem.available, source.isPlaying));
            yield return null;
        }
    }

    [WindowFact]
    public void HidingAnElementTakesTheKeyboardFromATextBoxInsideItOnly()
    {
        TextBox inside = null!, outside = null!;
        SceneObject form = null!;
        var focus = new List<Widget?>();
        using var host = new GameHost(h =>
        {
            form = new SceneObject("form");
            var panel = new VerticalStackPanel();
            inside = new TextBox { Width = 200 };
            panel.Widgets.Add(new Panel { Widgets = { inside } });
            form.AddComponent(new UIElement(panel));
            outside = new TextBox { Width = 200 };
            new SceneObject("other").AddComponent(new UIElement(outside));
        });
        host.Script = Steps;
        host.Run();

        Assert.Null(host.Failure);
        Assert.Equal(new Widget?[] { inside, null, outside, outside }, focus);

        IEnumerator Steps(GameHost h)
        {
            yield return null;
            h.Desktop.FocusedKeyboardWidget = inside;
            focus.Add(h.Desktop.FocusedKeyboardWidget);
            form.SetActive(false);
            focus.Add(h.Desktop.FocusedKeyboardWidget);
            form.SetActive(true);
            h.Desktop.FocusedKeyboardWidget = outside;
            focus.Add(h.Desktop.FocusedKeyboardWidget);
            form.SetActive(false);
            focus.Add(h.Desktop.FocusedKeyboardWidget);
            yield return null;
        }
    }

    private static IEnumerator Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            yield return null;
        }
    }

    [WindowFact]
    public void ASecondWindowCanRunInTheSameProcess()
    {
        for (int run = 0; run < 2; run++)
        {
            int started = 0;
            using var host = new GameHost(_ => started++);
            host.Script = h => Frames(3);
            host.Run();
            Assert.Null(host.Failure);
            Assert.Equal(1, started);
            Assert.Equal(4, host.framesRun);
        }
    }
}
