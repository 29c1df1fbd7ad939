using System.Collections;
using System.Diagnostics;
using System.Text;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Myra;
using Myra.Graphics2D.UI;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Engine;

/// <summary>
/// The window: runs one scene at the target frame rate, in the engine's frame order (input, scene frame), then draws
/// it (background colour, the scene, the UI on top). The start-up callback builds the game's scene once the graphics
/// device exists. Tests may give a <see cref="Script"/> that runs frame by frame, replaces the sampled input with
/// <see cref="ScriptedInput"/>, takes screenshots and ends the run by finishing.
/// </summary>
public sealed class GameHost : Game
{
    private static readonly XnaColor DefaultBackground = new(13, 15, 20);

    private readonly GraphicsDeviceManager graphics;
    private readonly FrameDriver driver;
    private readonly Action<GameHost>? onStart;
    private readonly StringBuilder typed = new();
    private readonly Stopwatch frameClock = new();
    private readonly Stopwatch partClock = new();

    /// <summary>Milliseconds the last frame's update took on the main thread: input, the scene's frame with its world ticks.</summary>
    public double lastUpdateMilliseconds { get; private set; }

    /// <summary>
    /// Milliseconds the last frame's drawing took on the main thread: the scene (batching, meshes) and the UI, up to
    /// the hand-over to the graphics device (what the device then does on its own is not in it).
    /// </summary>
    public double lastDrawMilliseconds { get; private set; }

    /// <summary>The last drawn frame's calls, uploads and split of time (see <see cref="FrameDrawStats"/>).</summary>
    public FrameDrawStats lastDrawStats { get; private set; }

    private readonly FrameCapture capture = new();
    private Desktop? desktop;
    private SceneRenderer? sceneRenderer;
    private int lastWheel;
    private int lastHorizontalWheel;
    private string typedThisFrame = string.Empty;
    private float uiWheel;
    private readonly Action hostKeys;
    private WindowState windowed;

    /// <param name="onStart">Builds the scene; runs once, after the graphics device and the UI exist.</param>
    /// <param name="scene">The scene to run; a fresh active scene when null.</param>
    public GameHost(Action<GameHost>? onStart = null, Scene? scene = null, int width = 1280, int height = 720)
    {
        this.onStart = onStart;
        int dropped = GLContexts.ForgetClosed();
        if (dropped > 0)
        {
            Log.Info($"[Render] {dropped} GL context(s) left queued by a window closed earlier were dropped");
        }
        Application.isHeadless = false;
        driver = new FrameDriver(scene ?? Scene.CreateActive());
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            PreferMultiSampling = false,
        };
        // One update per drawn frame, paced by the host, so UI input (handled while drawing) sees every frame's input.
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.TextInput += OnTextInput;
        Application.QuitRequested += OnQuitRequested;
        hostKeys = ReadHostKeys;
        windowed = new WindowState(0, 0, width, height);
        Screen.width = width;
        Screen.height = height;
    }

    public Scene Scene => driver.Scene;

    /// <summary>The UI desktop (exists from start-up on).</summary>
    public Desktop Desktop => desktop ?? throw new InvalidOperationException("The UI exists once the host has started.");

    public string title
    {
        get => Window.Title;
        set => Window.Title = value;
    }

    /// <summary>When set, every frame lasts exactly this many seconds of scene time (tests); else the measured time.</summary>
    public float? FixedFrameTime { get; set; }

    /// <summary>While set, every frame uses this input instead of the window's (mouse, keys, wheel, touches, text).</summary>
    public InputState? ScriptedInput
    {
        get => driver.ScriptedInput;
        set => driver.ScriptedInput = value;
    }

    /// <summary>
    /// A routine run one step per frame before the frame's input is read; it yields null for one frame, an int for
    /// frames, a float for seconds of scene time or a Func&lt;bool&gt; to wait for. The window closes when it ends.
    /// </summary>
    public Func<GameHost, IEnumerator>? Script { get; set; }

    /// <summary>An exception thrown by the script or a frame while a script runs; the run then stops.</summary>
    public Exception? Failure { get; private set; }

    public int framesRun => driver.FramesRun;

    /// <summary>The last screenshot taken, as a CPU texture (pixel (0, 0) at the bottom-left, like screen points).</summary>
    public Texture2D? LastScreenshot => capture.Last;

    /// <summary>Whether the window covers its display, borderless (F11 or Alt+Enter toggles it).</summary>
    public bool isFullScreen => fullScreen;

    private bool fullScreen;

    /// <summary>
    /// The window's place and size as it would be remembered: while full screen, the windowed bounds it returns to.
    /// </summary>
    public WindowState windowState
    {
        get
        {
            if (!fullScreen)
            {
                RememberWindowed();
            }
            return new WindowState(windowed.x, windowed.y, windowed.width, windowed.height, fullScreen);
        }
    }

    /// <summary>
    /// Puts the window where a remembered state says, moved and shrunk onto a display that exists now if needed.
    /// </summary>
    public void ApplyWindowState(WindowState state)
    {
        var placed = WindowPlacement.OnScreen(state, Displays.All());
        if (fullScreen)
        {
            SetFullScreen(false);
        }
        Resize(placed.width, placed.height);
        Window.Position = new Point(placed.x, placed.y);
        windowed = placed;
        if (placed.fullScreen)
        {
            SetFullScreen(true);
        }
    }

    /// <summary>
    /// Opens the window at a size that fits the display it opens on (<see cref="WindowPlacement.FirstWindow"/>), for a
    /// first start with no remembered place.
    /// </summary>
    public void FitFirstWindow()
    {
        var displays = Displays.All();
        if (displays.Count > 0)
        {
            ApplyWindowState(WindowPlacement.FirstWindow(windowed.width, windowed.height, displays));
        }
    }

    /// <summary>Changes the window's drawing size (the player can also drag its edges).</summary>
    public void Resize(int width, int height)
    {
        graphics.PreferredBackBufferWidth = Math.Max(1, width);
        graphics.PreferredBackBufferHeight = Math.Max(1, height);
        graphics.ApplyChanges();
        UpdateScreenSize();
    }

    /// <summary>
    /// Switches between the window and full screen on the window's display. Full screen is a borderless window that
    /// covers the display: the platform's own full screen mode leaves the drawing surface at the window's old size
    /// where no window manager resizes it (the interface was laid out for the display and its top cut off), while a
    /// window the program sizes itself is drawn whole everywhere.
    /// </summary>
    public void SetFullScreen(bool on)
    {
        if (on == fullScreen)
        {
            return;
        }
        if (on)
        {
            RememberWindowed();
            var displays = Displays.All();
            Rect display = displays.Count > 0
                ? WindowPlacement.DisplayOf(windowed, displays)
                : new Rect(0, 0, GraphicsAdapter.DefaultAdapter.CurrentDisplayMode.Width, GraphicsAdapter.DefaultAdapter.CurrentDisplayMode.Height);
            fullScreen = true;
            Window.IsBorderless = true;
            Window.Position = new Point((int)display.x, (int)display.y);
            Resize((int)display.width, (int)display.height);
        }
        else
        {
            fullScreen = false;
            Window.IsBorderless = false;
            Resize(windowed.width, windowed.height);
            Window.Position = new Point(windowed.x, windowed.y);
        }
        UpdateScreenSize();
    }

    public void ToggleFullScreen() => SetFullScreen(!fullScreen);

    private void RememberWindowed()
    {
        var bounds = Window.ClientBounds;
        if (bounds.Width > 0 && bounds.Height > 0)
        {
            windowed = new WindowState(bounds.X, bounds.Y, bounds.Width, bounds.Height);
        }
    }

    /// <summary>F11 and Alt+Enter belong to the window; the scene does not see them.</summary>
    private void ReadHostKeys()
    {
        bool alt = Input.GetKey(KeyCode.LeftAlt) || Input.GetKey(KeyCode.RightAlt);
        if (Input.GetKeyDown(KeyCode.F11) || (alt && Input.GetKeyDown(KeyCode.Return)))
        {
            Input.UseKey(KeyCode.F11);
            Input.UseKey(KeyCode.Return);
            ToggleFullScreen();
        }
    }

    /// <summary>Reads back the frame drawn next (scene and UI) and saves it as a PNG when a file is given.</summary>
    public void RequestScreenshot(string? file = null, Action<Texture2D>? done = null) => capture.Request(new FrameRequest(true, 0, 0, shot =>
    {
        if (file != null)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
            File.WriteAllBytes(file, shot.EncodeToPNG());
        }
        done?.Invoke(shot);
    }, null));

    protected override void Initialize()
    {
        base.Initialize();
        Application.isHeadless = false;
        Application.deviceType = DeviceType.Desktop;
        ApplyFrameRate();
        UpdateScreenSize();
        sceneRenderer = new SceneRenderer(GraphicsDevice);
        ScreenCapture.source = capture;
        StartUI();
        onStart?.Invoke(this);
        if (Script != null)
        {
            driver.SetScript(Script(this));
        }
        frameClock.Restart();
    }

    private void StartUI()
    {
        MyraEnvironment.Game = this;
        UIFonts.ReloadForNewDevice();
        UIDeviceState.Forget();
        UITheme.ApplyFonts(Myra.Graphics2D.UI.Styles.Stylesheet.Current, UIFonts.GetFont);
        FontStashSharp.RichText.RichTextDefaults.FontResolver = RichText.ResolveFont;
        desktop = new Desktop
        {
            Root = UIRoot.For(Scene),
            HasExternalTextInput = true,
            // The scene shows through wherever no widget is.
            Background = null,
            BoundsFetcher = UIRoot.LayoutBounds,
        };
        UIRoot.desktop = desktop;
        UIRoot.scale = UIRoot.scale;
        MyraEnvironment.MouseInfoGetter = MouseForUI;
        MyraEnvironment.DownKeysGetter = KeysForUI;
        Input.PointerOverUI = UIRoot.IsPointerOverUI;
    }

    protected override void Update(GameTime gameTime)
    {
        if (Failure != null)
        {
            return;
        }
        ApplyFrameRate();
        float dt = FixedFrameTime ?? FrameDuration();
        UpdateScreenSize();
        partClock.Restart();
        try
        {
            driver.Frame(SampleInput, dt, hostKeys);
        }
        catch (Exception e)
        {
            Fail(e);
            return;
        }
        lastUpdateMilliseconds = partClock.Elapsed.TotalMilliseconds;
        typedThisFrame = driver.LastInput.typed;
        if (driver.ScriptFinished)
        {
            Exit();
        }
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        int uploads = Texture2D.Uploads;
        long uploaded = Texture2D.UploadedBytes;
        partClock.Restart();
        try
        {
            if (Camera.main != null && sceneRenderer != null)
            {
                // Clears to the camera's background colour, then draws the scene.
                sceneRenderer.Draw(Scene);
            }
            else
            {
                GraphicsDevice.Clear(DefaultBackground);
            }
        }
        catch (Exception e)
        {
            Fail(e);
            return;
        }
        double sceneMilliseconds = partClock.Elapsed.TotalMilliseconds;
        if (capture.HasRequests)
        {
            capture.AfterScene(GraphicsDevice);
        }
        if (desktop != null)
        {
            foreach (char c in typedThisFrame)
            {
                desktop.OnChar(c);
            }
            typedThisFrame = string.Empty;
            try
            {
                desktop.Render();
            }
            catch (Exception e)
            {
                Fail(e);
                return;
            }
        }
        lastDrawMilliseconds = partClock.Elapsed.TotalMilliseconds;
        var metrics = GraphicsDevice.Metrics;
        var pp = GraphicsDevice.PresentationParameters;
        lastDrawStats = new FrameDrawStats(sceneMilliseconds, lastDrawMilliseconds - sceneMilliseconds,
            sceneRenderer?.LastRendererCount ?? 0, sceneRenderer?.LastDrawCalls ?? 0, (int)metrics.DrawCount, metrics.PrimitiveCount,
            metrics.TextureCount, Texture2D.Uploads - uploads, Texture2D.UploadedBytes - uploaded, pp.BackBufferWidth, pp.BackBufferHeight, sceneRenderer?.LastDriverMilliseconds ?? 0);
        if (capture.HasRequests)
        {
            capture.AfterInterface(GraphicsDevice);
        }
        base.Draw(gameTime);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            Application.QuitRequested -= OnQuitRequested;
            if (ScreenCapture.source == capture)
            {
                ScreenCapture.source = null;
            }
            Window.TextInput -= OnTextInput;
            if (UIRoot.desktop == desktop)
            {
                UIRoot.desktop = null;
                UIRoot.scale = 1f;
                Input.PointerOverUI = static _ => false;
                MyraEnvironment.MouseInfoGetter = MyraEnvironment.DefaultMouseInfoGetter;
                MyraEnvironment.DownKeysGetter = MyraEnvironment.DefaultDownKeysGetter;
            }
            // The panel outlives the desktop (it belongs to the scene); free it for a later host.
            desktop?.Widgets.Clear();
            sceneRenderer?.Dispose();
            // The platform shuts sound down and closes the display in the base class; release what needs them first.
            AudioSystem.EndSession();
            ReleaseGLContext();
            Application.isHeadless = true;
            // Later headless runs in the process see the default surface again, whatever size this window had.
            Screen.width = 1280;
            Screen.height = 720;
            Log.Flush();
        }
        base.Dispose(disposing);
    }

    /// <summary>The GL context must be deleted while this window and its display connection still exist (see <see cref="GLContexts"/>).</summary>
    private void ReleaseGLContext()
    {
        graphics.Dispose();
        GLContexts.DeleteQueued();
    }

    /// <summary>
    /// Under a test script an error ends the run (the test reads <see cref="Failure"/>). A player's game logs it and
    /// keeps running; the same error repeating every frame is logged once.
    /// </summary>
    private void Fail(Exception e)
    {
        string text = e.ToString();
        if (text != lastError)
        {
            lastError = text;
            Log.Exception(e);
        }
        if (Script != null)
        {
            Failure = e;
            Exit();
        }
    }

    private string? lastError;

    private void OnQuitRequested() => Exit();

    private void OnTextInput(object? sender, TextInputEventArgs e)
    {
        if (!char.IsControl(e.Character))
        {
            typed.Append(e.Character);
        }
    }

    private void ApplyFrameRate()
    {
        int fps = Math.Max(1, Application.targetFrameRate);
        var target = TimeSpan.FromSeconds(1.0 / fps);
        if (TargetElapsedTime != target)
        {
            TargetElapsedTime = target;
        }
    }

    /// <summary>Waits out the rest of the frame at the target rate and returns the frame's length in seconds.</summary>
    private float FrameDuration()
    {
        double target = TargetElapsedTime.TotalSeconds;
        double elapsed = frameClock.Elapsed.TotalSeconds;
        if (elapsed < target)
        {
            Thread.Sleep(TimeSpan.FromSeconds(target - elapsed));
            elapsed = frameClock.Elapsed.TotalSeconds;
        }
        frameClock.Restart();
        // A stall (window dragged, debugger) counts as a short frame rather than a jump of the world.
        return (float)Math.Min(elapsed, 0.1);
    }

    private void UpdateScreenSize()
    {
        var pp = GraphicsDevice.PresentationParameters;
        Screen.width = Math.Max(1, pp.BackBufferWidth);
        Screen.height = Math.Max(1, pp.BackBufferHeight);
    }

    private InputState SampleInput()
    {
        var state = new InputState();
        var mouse = Mouse.GetState();
        state.mousePosition = new Vector2(mouse.X, Screen.height - mouse.Y);
        if (IsActive)
        {
            state.buttonsHeld[0] = mouse.LeftButton == ButtonState.Pressed;
            state.buttonsHeld[1] = mouse.RightButton == ButtonState.Pressed;
            state.buttonsHeld[2] = mouse.MiddleButton == ButtonState.Pressed;
        }
        // The platform counts 120 per wheel notch; the engine counts 1.
        state.mouseScrollDelta = new Vector2((mouse.HorizontalScrollWheelValue - lastHorizontalWheel) / 120f, (mouse.ScrollWheelValue - lastWheel) / 120f);
        lastWheel = mouse.ScrollWheelValue;
        lastHorizontalWheel = mouse.HorizontalScrollWheelValue;

        foreach (var key in Keyboard.GetState().GetPressedKeys())
        {
            if (KeyMap.TryGetCode(key, out var code))
            {
                state.keysHeld.Add(code);
            }
        }
        SampleTouches(state);
        state.typed = typed.ToString();
        typed.Clear();
        return state;
    }

    private static void SampleTouches(InputState state)
    {
        if (!TouchPanel.GetCapabilities().IsConnected)
        {
            return;
        }
        foreach (var t in TouchPanel.GetState())
        {
            var position = new Vector2(t.Position.X, Screen.height - t.Position.Y);
            var delta = Vector2.zero;
            if (t.TryGetPreviousLocation(out var previous) && previous.State != TouchLocationState.Invalid)
            {
                delta = new Vector2(t.Position.X - previous.Position.X, previous.Position.Y - t.Position.Y);
            }
            var phase = t.State switch
            {
                TouchLocationState.Pressed => TouchPhase.Began,
                TouchLocationState.Moved => delta.sqrMagnitude > 0f ? TouchPhase.Moved : TouchPhase.Stationary,
                TouchLocationState.Released => TouchPhase.Ended,
                _ => TouchPhase.Canceled,
            };
            state.touches.Add(new Touch { fingerId = t.Id, position = position, deltaPosition = delta, phase = phase });
        }
    }

    /// <summary>The UI reads the same input as the scene (scripted input included), in its own top-left pixels.</summary>
    private MouseInfo MouseForUI()
    {
        var s = driver.LastInput;
        var p = UIRoot.ScreenToUI(s.mousePosition);
        return new MouseInfo
        {
            Position = p,
            IsLeftButtonDown = s.buttonsHeld[0],
            IsRightButtonDown = s.buttonsHeld[1],
            IsMiddleButtonDown = s.buttonsHeld[2],
            Wheel = uiWheel += s.mouseScrollDelta.y * 120f,
        };
    }

    private void KeysForUI(bool[] keys)
    {
        Array.Clear(keys);
        foreach (var code in driver.LastInput.keysHeld)
        {
            if (KeyMap.TryGetKey(code, out var key) && (int)key < keys.Length)
            {
                keys[(int)key] = true;
            }
        }
    }
}
