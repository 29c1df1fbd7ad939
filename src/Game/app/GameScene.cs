using System.Diagnostics;
using Cellarium.World;
using Engine;
using OrvikMethod;

namespace Cellarium.App;

/// <summary>
/// The scene driver: creates the application root, registers the views, drives world time in the fixed ticks of
/// its <see cref="clock"/> (the world's events run per tick, input and the views once per frame), turns pointer, touch
/// and keyboard input into world events, and switches world time on and off. World time runs while no dialog holds
/// it and the player has not paused it: the two switches are separate, so closing a dialog keeps a player's pause.
/// </summary>
public class GameScene : Component
{
    /// <summary>The payload of the click, drop and drag events.</summary>
    public struct InputScreenData
    {
        /// <summary>Position (click, drop) or displacement (drag) in world units.</summary>
        public Vector2 worldPos;

        /// <summary>The same in screen pixels.</summary>
        public Vector2 ScreenPos;
    }

    public GameApp gameApp = null!;

    /// <summary>World time (seconds) gathered toward the next second tick; survives pauses.</summary>
    public float time;

    /// <summary>The view objects of the scene, set by the scene's set-up before the driver starts.</summary>
    public BaseView[] views = Array.Empty<BaseView>();

    /// <summary>Milliseconds spent in the per-frame events since the last second tick.</summary>
    public float stopwatchTimeSum;

    /// <summary>The dialogs' switch of world time (<see cref="MsgEvent.StartTime"/> / <see cref="MsgEvent.StopTime"/>).</summary>
    public bool timeActive;

    /// <summary>The player's own pause (Space, the top bar); posted with <see cref="PlayerSwitch"/> as the argument.</summary>
    public bool playerPaused;

    /// <summary>The argument of the player's start and stop of world time, telling them from a dialog's.</summary>
    public static readonly TimeSwitch PlayerSwitch = new();

    /// <summary>The speeds of keys 1 to 5: x1, x2, x4, x8, as fast as it goes.</summary>
    public static readonly int[] Speeds = { 1, 2, 4, 8, WorldClock.AsFastAsPossible };

    /// <summary>The world's fixed-tick clock; the scene advances the world in its ticks.</summary>
    public readonly WorldClock clock = new();

    /// <summary>Whether world time runs now (both switches on, or a single step under way).</summary>
    public bool WorldRunning { get; private set; }

    /// <summary>Last screen position of the right mouse button, in pixels.</summary>
    public Vector2 mouse2;

    /// <summary>Last screen position of the left mouse button, in pixels.</summary>
    public Vector2 mouse1;

    private readonly Stopwatch stopwatch = new();

    /// <summary>False when start-up stopped on a configuration fault; the driver then stays idle.</summary>
    public bool IsStarted { get; private set; }

    private MessageManager Bus => gameApp.MessageManager;

    protected override void Awake()
    {
        try
        {
            foreach (var view in views)
            {
                view.gameObject.SetActive(false);
            }
            Init();
            RegisterViews();
            Bus.AddEvent(MsgEvent.StartTime, StartTime);
            Bus.AddEvent(MsgEvent.StopTime, StopTime);
            Bus.AddEvent(MsgEvent.WorldOpened, NewWorld);
            Bus.AddEvent(MsgEvent.ToggleWorldPause, TogglePause);
            Bus.AddEvent(MsgEvent.StepWorld, StepSecond);
            Bus.AddEvent(MsgEvent.SetWorldSpeed, SetSpeed);
            (gameObject.Scene ?? Scene.Active).Clock = clock;
            // World time starts stopped, and the physics follows world time.
            clock.paused = true;
            SetPhysicsMode(SimulationMode2D.Script);
            IsStarted = true;
        }
        catch (StartupException e)
        {
            Log.Error(e.Message);
        }
    }

    public void Init()
    {
        gameApp = GameApp.Instance;
        gameApp.Init();
        gameApp.Clock = clock;
    }

    private void RegisterViews()
    {
        foreach (var view in views)
        {
            string name = view.GetType().Name;
            if (!Enum.TryParse(name, ignoreCase: false, out ViewKey key) || !Enum.IsDefined(key) || name != key.ToString())
            {
                throw new StartupException($"[View] 视图类 {name} 不是 ViewKey 的成员，启动中止");
            }
            if (gameApp.ViewManager.ViewActive((int)key))
            {
                throw new StartupException($"[View] 视图 {name} 重复注册，启动中止");
            }
            gameApp.ViewManager.RegisterView((int)key, view);
        }
    }

    protected override void Start()
    {
        if (!IsStarted)
        {
            return;
        }
        Application.targetFrameRate = 60;
        gameApp.ViewManager.ViewOpen(ViewKey.StartMenuView, Array.Empty<object>());
    }

    protected override void Update()
    {
        if (!IsStarted)
        {
            return;
        }
        try
        {
            Frame();
        }
        catch (Exception e)
        {
            // A failing one-shot listener reaches its poster, which is this loop: report it and keep the game
            // running; the listener stays registered and is tried again next frame.
            Log.Exception(e);
        }
    }

    /// <summary>One world tick: the shared random seed, the per-tick events and, each world second, the second tick.</summary>
    protected override void TickUpdate()
    {
        if (!IsStarted)
        {
            return;
        }
        try
        {
            Tick();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private void Tick()
    {
        SimpleRandom.NextSeed();
        time += Time.deltaTime;

        stopwatch.Restart();
        Bus.PostEvent(MsgEvent.UpdateTime);
        stopwatch.Stop();
        stopwatchTimeSum += (float)stopwatch.Elapsed.TotalMilliseconds;

        if (time > 1f)
        {
            time -= 1f;
            stopwatch.Restart();
            Bus.PostEvent(MsgEvent.SecondTime);
            stopwatch.Stop();
            Log.Info(string.Format("[Info] 每秒事件执行时间{0:0.00}ms\t每帧事件执行总时间{1:0.00}ms", stopwatch.Elapsed.TotalMilliseconds, stopwatchTimeSum));
            stopwatchTimeSum = 0f;
        }
    }

    private void Frame()
    {
        if (clock.LimitReached)
        {
            // A single step has run its world second: back to the player's pause.
            clock.RunFor(-1);
            Bus.PostEvent(MsgEvent.StopTime, PlayerSwitch);
        }
        if (!timeActive)
        {
            return;
        }

        if (Application.deviceType == DeviceType.Desktop)
        {
            TimeKeys();
            ComputerInput();
        }
        else if (Application.deviceType == DeviceType.Handheld)
        {
            HanderInput();
        }

        stopwatch.Restart();
        Bus.PostTempEvent(MsgEvent.MainThreadEvent);
        stopwatch.Stop();
        stopwatchTimeSum += (float)stopwatch.Elapsed.TotalMilliseconds;
    }

    /// <summary>Space pauses and resumes, period steps one world second, 1 to 5 choose the speed.</summary>
    private void TimeKeys()
    {
        if (UIRoot.IsKeyboardFocused)
        {
            return;
        }
        if (Input.GetKeyDown(KeyCode.Space))
        {
            Input.UseKey(KeyCode.Space);
            TogglePause();
        }
        if (Input.GetKeyDown(KeyCode.Period))
        {
            Input.UseKey(KeyCode.Period);
            StepSecond();
        }
        for (int i = 0; i < Speeds.Length; i++)
        {
            if (Input.GetKeyDown(KeyCode.Alpha1 + i))
            {
                Input.UseKey(KeyCode.Alpha1 + i);
                SetSpeed(Speeds[i]);
            }
        }
    }

    /// <summary>The player's pause or resume; a single step under way ends paused.</summary>
    public void TogglePause()
    {
        bool resume = playerPaused && clock.tickLimit < 0;
        Bus.PostEvent(resume ? MsgEvent.StartTime : MsgEvent.StopTime, PlayerSwitch);
    }

    /// <summary>A world is opened: it starts unpaused by the player, at x1, from tick zero.</summary>
    public void NewWorld(WorldInfo world)
    {
        clock.Reset();
        // Every world counts its seconds from the same phase, so a seeded world ticks its seconds alike in every run.
        time = 0f;
        playerPaused = false;
        ApplyWorldState();
    }

    /// <summary>While the player has paused the world (and no dialog holds it), runs exactly one world second.</summary>
    public void StepSecond()
    {
        if (!timeActive || !playerPaused)
        {
            return;
        }
        clock.RunFor(WorldClock.TicksPerSecond);
        playerPaused = false;
        ApplyWorldState();
    }

    /// <summary>Sets the world speed (a multiple of real time, or <see cref="WorldClock.AsFastAsPossible"/>).</summary>
    public void SetSpeed(int speed)
    {
        clock.speed = speed;
        Bus.PostEvent(MsgEvent.WorldSpeedChanged, speed);
    }

    public void StartTime(TimeSwitch? arg)
    {
        if (arg == PlayerSwitch)
        {
            playerPaused = false;
        }
        else
        {
            timeActive = true;
        }
        ApplyWorldState();
    }

    public void StopTime(TimeSwitch? arg)
    {
        if (arg == PlayerSwitch)
        {
            playerPaused = true;
            clock.RunFor(-1);
        }
        else
        {
            timeActive = false;
        }
        ApplyWorldState();
    }

    /// <summary>Follows the two switches: the clock, the physics and, when time starts again, the frozen velocities.</summary>
    private void ApplyWorldState()
    {
        bool running = timeActive && !playerPaused;
        clock.paused = !running;
        if (running == WorldRunning)
        {
            return;
        }
        WorldRunning = running;
        SetPhysicsMode(running ? SimulationMode2D.Automatic : SimulationMode2D.Script);
        if (running)
        {
            // Lets one-shot listeners waiting for world time to resume (paused cell velocities) run.
            Bus.PostTempEvent(MsgEvent.StartTime, null);
        }
        Bus.PostEvent(MsgEvent.WorldSpeedChanged, clock.speed);
    }

    private void SetPhysicsMode(SimulationMode2D mode) => (gameObject.Scene ?? Scene.Active).Physics.simulationMode = mode;

    public void ComputerInput()
    {
        if (Input.IsPointerOverUI())
        {
            return;
        }
        Vector2 mouse = Input.mousePosition;
        if (Input.GetMouseButtonDown(0))
        {
            ClickScreen(mouse);
            mouse1 = mouse;
        }
        if (Input.GetMouseButton(0))
        {
            if ((mouse - mouse1).magnitude > 0.1f)
            {
                DropScreen(mouse);
            }
            mouse1 = mouse;
        }
        if (Input.GetMouseButtonDown(1))
        {
            mouse2 = mouse;
        }
        Vector2 offset = Vector2.zero;
        if (Input.GetMouseButton(1))
        {
            offset = mouse - mouse2;
            mouse2 = mouse;
        }
        // Letters typed into a text box (a name) are not also steering keys.
        Vector2 keys = UIRoot.IsKeyboardFocused ? Vector2.zero : new Vector2(Input.GetAxis("Horizontal"), Input.GetAxis("Vertical"));
        Vector2 move = keys * 4f - offset;
        if (move.magnitude > 0.001f)
        {
            DragScreen(move);
        }
        float scroll = Input.mouseScrollDelta.y;
        if (scroll != 0f)
        {
            // The wheel turned up zooms in, as on a map, unless the player asked for the other way.
            float direction = gameApp.SurviveManager.Config.invertZoom ? 1f : -1f;
            ScanScreen(scroll * ZoomStep * direction);
        }
    }

    public void HanderInput()
    {
        if (Input.touchCount == 0 || Input.IsPointerOverUI(0))
        {
            return;
        }
        if (Input.touchCount == 1)
        {
            Touch touch = Input.GetTouch(0);
            if (touch.phase == TouchPhase.Began)
            {
                ClickScreen(touch.position);
            }
            else if (touch.phase == TouchPhase.Moved)
            {
                DropScreen(touch.position);
            }
            return;
        }
        if (Input.IsPointerOverUI(1))
        {
            return;
        }
        Touch t0 = Input.GetTouch(0);
        Touch t1 = Input.GetTouch(1);
        float current = (t0.position - t1.position).magnitude;
        float previous = ((t0.position - t0.deltaPosition) - (t1.position - t1.deltaPosition)).magnitude;
        ScanScreen(previous - current);
        DragScreen((t0.deltaPosition + t1.deltaPosition) * -0.5f);
    }

    public void ClickScreen(Vector2 uiPos) => PostWorldPoint(SceneEvent.OnClockCellWorld, uiPos);

    public void DropScreen(Vector2 uiPos) => PostWorldPoint(SceneEvent.DropCellWorld, uiPos);

    public void DragScreen(Vector2 deltaPos)
    {
        if (Camera.main is not { } camera || !OrvikMethod.OrnelScreen.TryUnitsPerPixel(camera, out float scale))
        {
            return;
        }
        var data = new InputScreenData { worldPos = deltaPos * scale, ScreenPos = deltaPos };
        Bus.PostEvent(SceneEvent.DragCellWorld, data);
        Bus.PostTempEvent(SceneEvent.DragCellWorld, data);
    }

    /// <summary>The zoom request of one wheel notch.</summary>
    public const float ZoomStep = 10f;

    /// <summary>A zoom request; a positive value zooms out.</summary>
    public void ScanScreen(float speed)
    {
        Bus.PostEvent(MsgEvent.ScaleCellWorld, speed);
        Bus.PostTempEvent(MsgEvent.ScaleCellWorld, speed);
    }

    private void PostWorldPoint(EventKey<InputScreenData> key, Vector2 uiPos)
    {
        Camera? camera = Camera.main;
        if (camera == null)
        {
            return;
        }
        Vector2 world = camera.ScreenToWorldPoint(new Vector3(uiPos.x, uiPos.y, 0f));
        if (!InsideWorld(world, gameApp.CellManager.WorldInfo.size))
        {
            return;
        }
        var data = new InputScreenData { worldPos = world, ScreenPos = uiPos };
        Bus.PostEvent(key, data);
        Bus.PostTempEvent(key, data);
    }

    /// <summary>Whether the point lies in the world rectangle from (0, 0) to <paramref name="size"/>, edges included.</summary>
    internal static bool InsideWorld(Vector2 point, Vector2Int size)
        => OrvikMethod.Math.LimitCube(point, new Vector2(size.x, size.y));
}
