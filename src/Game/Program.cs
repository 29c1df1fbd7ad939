using Cellarium.App;
using Engine;

namespace Cellarium;

internal static class Program
{
    public const string Title = "Cellarium";

    /// <summary>The per-user data folder's name and the log file's: settings, saves and the log live there.</summary>
    public const string DataFolderName = "Cellarium";
    public const string LogFileName = "Cellarium.log";

    private static int Main()
    {
        Configure();
        // The first line says which build wrote the log, so a player's log tells its version.
        Log.Info(StartLine);
        using var host = CreateHost();
        host.Run();
        if (host.Failure != null)
        {
            Log.Exception(host.Failure);
            return 1;
        }
        return host.Scene.FindAll<GameScene>().Any(d => d.IsStarted) ? 0 : 1;
    }

    /// <summary>The game's own version (the project's), whichever program runs it: the game, a test host, the Lab.</summary>
    public static readonly string Version = Application.VersionOf(typeof(Program).Assembly);

    internal static string StartLine => $"[Info] {Title} {Version} ({System.Runtime.InteropServices.RuntimeInformation.OSDescription}, .NET {Environment.Version})";

    /// <summary>The game's window, which builds the main scene once the graphics device exists.</summary>
    internal static GameHost CreateHost() => new(onStart: host =>
    {
        host.title = Title;
        if (!BuildMainScene().IsStarted)
        {
            // The reason is already in the log; a game that could not start has nothing to show.
            Application.Quit();
            return;
        }
        RestoreWindow(host);
    });

    /// <summary>Opens the window where the player left it and remembers it again when the game closes.</summary>
    private static void RestoreWindow(GameHost host)
    {
        var settings = GameApp.Instance.SurviveManager;
        if (settings.RememberedWindow is { } state)
        {
            host.ApplyWindowState(state);
        }
        else
        {
            host.FitFirstWindow();
        }
        host.Exiting += (_, _) =>
        {
            try
            {
                settings.SettingWindow(host.windowState);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"[IO] 窗口位置无法保存: {e.Message}");
            }
        };
    }

    /// <summary>
    /// The main scene: the camera and the scene driver with the views. World time starts stopped; the start menu
    /// opens on the first frame.
    /// </summary>
    internal static GameScene BuildMainScene()
    {
        Configure();
        var cameraObject = new SceneObject("Main Camera");
        cameraObject.position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.backgroundColor = new Color(0.05f, 0.06f, 0.08f, 1f);

        // Sounds of the world play through one controller for the whole run.
        Cellarium.WorldScene.AudioController.Create();

        var driver = new GameScene { views = CreateViews() };
        var root = new SceneObject("GameScene");
        root.AddComponent(driver);
        Cellarium.UI.UIScale.Create(root);
        root.AddComponent<Cellarium.UI.EveryScreenKeys>();
        return driver;
    }

    /// <summary>What the engine leaves to the program: where its files live and the world's physics layers.</summary>
    internal static void Configure()
    {
        PersistentData.FolderName = DataFolderName;
        Log.FileName = LogFileName;
        Cellarium.WorldScene.SceneLayers.Ensure();
    }

    /// <summary>
    /// Every view of the main scene, in the order their one-time Init runs. This is the one place the scene lists
    /// its views: each is an object whose component class is named after its <see cref="ViewKey"/>.
    /// </summary>
    internal static BaseView[] CreateViews() => new BaseView[]
    {
        // First: its frame hook runs before the others', so the Escape that closes it opens no menu.
        Cellarium.UI.ShortcutsView.Create(),
        Cellarium.UI.StartMenuView.Create(),
        Cellarium.UI.MessageView.Create(),
        Cellarium.UI.LogView.Create(),
        Cellarium.UI.GameMenuView.Create(),
        Cellarium.UI.CellView.Create(),
        Cellarium.UI.CreateDNAView.Create(),
        Cellarium.WorldScene.WorldViewBuilder.Create(),
        Cellarium.UI.DNAView.Create(),
        Cellarium.UI.SettingView.Create(),
        Cellarium.UI.TimeBarView.Create(),
        Cellarium.UI.ChartView.Create(),
        Cellarium.UI.EnvironmentView.Create(),
    };
}
