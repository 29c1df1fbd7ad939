using System.Diagnostics;
using Engine;
using OrvikMethod;

namespace Cellarium.App;

/// <summary>
/// The scene driver: creates the application root, registers the views, runs the frame loop that drives world
/// time, turns pointer, touch and keyboard input into world events, and switches world time on and off.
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

    public bool timeActive;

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
            // World time starts stopped, and the physics follows world time.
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

    private void Frame()
    {
        SimpleRandom.NextSeed();
        if (!timeActive)
        {
            return;
        }
        time += Time.deltaTime;

        stopwatch.Restart();
        Bus.PostEvent(MsgEvent.UpdateTime, null);
        stopwatch.Stop();
        stopwatchTimeSum += (float)stopwatch.Elapsed.TotalMilliseconds;

        if (time > 1f)
        {
            time -= 1f;
            stopwatch.Restart();
            Bus.PostEvent(MsgEvent.SecondTime, null);
            stopwatch.Stop();
            Log.Info(string.Format("[Info] 每秒事件执行时间{0:0.00}ms\t每帧事件执行总时间{1:0.00}ms", stopwatch.Elapsed.TotalMilliseconds, stopwatchTimeSum));
            stopwatchTimeSum = 0f;
        }

        if (Application.deviceType == DeviceType.Desktop)
        {
            ComputerInput();
        }
        else if (Application.deviceType == DeviceType.Handheld)
        {
            HanderInput();
        }

        stopwatch.Restart();
        Bus.PostTempEvent(MsgEvent.MainThreadEvent, null);
        stopwatch.Stop();
        stopwatchTimeSum += (float)stopwatch.Elapsed.TotalMilliseconds;
    }

    public void StartTime(object? arg)
    {
        timeActive = true;
        SetPhysicsMode(SimulationMode2D.Automatic);
        // Lets one-shot listeners waiting for world time to resume (paused cell velocities) run.
        Bus.PostTempEvent(MsgEvent.StartTime, null);
    }

    public void StopTime(object? arg)
    {
        timeActive = false;
        SetPhysicsMode(SimulationMode2D.Script);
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

    public void ClickScreen(Vector2 uiPos) => PostWorldPoint(MsgEvent.OnClockCellWorld, uiPos);

    public void DropScreen(Vector2 uiPos) => PostWorldPoint(MsgEvent.DropCellWorld, uiPos);

    public void DragScreen(Vector2 deltaPos)
    {
        if (Camera.main is not { } camera || !OrvikMethod.OrnelScreen.TryUnitsPerPixel(camera, out float scale))
        {
            return;
        }
        var data = new InputScreenData { worldPos = deltaPos * scale, ScreenPos = deltaPos };
        Bus.PostEvent(MsgEvent.DragCellWorld, data);
        Bus.PostTempEvent(MsgEvent.DragCellWorld, data);
    }

    /// <summary>The zoom request of one wheel notch.</summary>
    public const float ZoomStep = 10f;

    /// <summary>A zoom request; a positive value zooms out.</summary>
    public void ScanScreen(float speed)
    {
        Bus.PostEvent(MsgEvent.ScaleCellWorld, speed);
        Bus.PostTempEvent(MsgEvent.ScaleCellWorld, speed);
    }

    private void PostWorldPoint(string eventName, Vector2 uiPos)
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
        Bus.PostEvent(eventName, data);
        Bus.PostTempEvent(eventName, data);
    }

    /// <summary>Whether the point lies in the world rectangle from (0, 0) to <paramref name="size"/>, edges included.</summary>
    internal static bool InsideWorld(Vector2 point, Vector2Int size)
        => OrvikMethod.Math.LimitCube(point, new Vector2(size.x, size.y));
}
