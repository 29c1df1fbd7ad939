using Cellarium.App;
using Engine;

namespace Game.Tests.App;

/// <summary>
/// A fresh main scene for one test: a camera that maps one screen pixel to one world unit (screen point = world
/// point), the scene driver with the views made by the given factory (called once the scene exists), a fresh persistent folder and log capture.
/// </summary>
internal sealed class AppHarness : IDisposable
{
    private readonly int screenWidth = Screen.width;
    private readonly int screenHeight = Screen.height;
    private readonly DeviceType deviceType = Application.deviceType;
    private readonly string resourceRoot = Resources.root;

    public AppHarness(Func<BaseView[]>? views = null, string? resourceFolder = null, Action<string>? prepareFolder = null)
    {
        Folder = Path.Combine(Path.GetTempPath(), "cellarium-app-" + Guid.NewGuid().ToString("N"));
        Scene = Scene.CreateActive();
        Time.Reset();
        Input.Reset();
        PersistentData.UseFolder(Folder);
        prepareFolder?.Invoke(Folder);
        Screen.width = 200;
        Screen.height = 200;
        Application.deviceType = DeviceType.Desktop;
        if (resourceFolder != null)
        {
            Resources.root = resourceFolder;
        }

        CameraObject = new SceneObject("Main Camera");
        CameraObject.position = new Vector3(100f, 100f, -10f);
        Camera = CameraObject.AddComponent<Camera>();
        Camera.orthographicSize = 100f;
        Assert.Same(Camera, Camera.main);

        Log = Engine.Log.Capture();
        Driver = new GameScene { views = views?.Invoke() ?? Array.Empty<BaseView>() };
        new SceneObject("GameScene").AddComponent(Driver);
        // A test's long frame runs every tick it owes, so one frame of a second is a world second.
        Driver.clock.maxFrameSeconds = float.MaxValue;
    }

    public string Folder { get; }

    public Scene Scene { get; }

    public SceneObject CameraObject { get; }

    public Camera Camera { get; }

    public GameScene Driver { get; }

    public LogCapture Log { get; }

    public MessageManager Bus => GameApp.Instance.MessageManager;

    /// <summary>Records every persistent post of the event with its argument.</summary>
    public List<T> Record<T>(EventKey<T> key)
    {
        var seen = new List<T>();
        Bus.AddEvent(key, seen.Add);
        return seen;
    }

    /// <summary>Records every persistent post of an event without payload, one entry a post.</summary>
    public List<EventKey> Record(EventKey key)
    {
        var seen = new List<EventKey>();
        Bus.AddEvent(key, () => seen.Add(key));
        return seen;
    }

    public void Frame(float dt = 0.02f, InputState? input = null)
    {
        Input.NextFrame(input ?? new InputState());
        Scene.RunFrame(dt);
    }

    public void StartWorldTime() => Bus.PostEvent(MsgEvent.StartTime, null);

    public void Dispose()
    {
        // The main camera is process-wide; letting go of it lets the next test's camera take the role.
        CameraObject.SetActive(false);
        Log.Dispose();
        Screen.width = screenWidth;
        Screen.height = screenHeight;
        Application.deviceType = deviceType;
        Resources.root = resourceRoot;
        Engine.Log.CloseFile();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
