using Cellarium.Behaviour;
using Cellarium.World;

namespace Cellarium.App;

/// <summary>
/// The application root: owns the six managers for the life of the process. Everything else reaches a manager as
/// <c>GameApp.Instance.&lt;Manager&gt;</c>.
/// </summary>
public sealed class GameApp : Single<GameApp>
{
    /// <summary>The program's version string, read once; new worlds record it as their <c>level</c>.</summary>
    public static readonly string LEVEL = Engine.Application.version;

    public ViewManager ViewManager = null!;
    public MessageManager MessageManager = null!;
    public CellManager CellManager = null!;
    public DecisionManager DecisionManager = null!;
    public LuangManager LuangManager = null!;
    public SurviveManager SurviveManager = null!;

    /// <summary>The world's fixed-tick clock, the scene driver's (speed, pause, world ticks run, achieved speed).</summary>
    public Engine.WorldClock Clock = new();

    /// <summary>
    /// Builds a complete, fresh set of managers and initialises them. The game calls this once, from the scene
    /// driver's start-up. Because every call replaces all six together, a test that starts a new scene driver
    /// begins from clean managers without the singleton itself ever being replaced.
    /// </summary>
    public override void Init()
    {
        base.Init();
        ViewManager = new ViewManager();
        MessageManager = new MessageManager();
        CellManager = new CellManager();
        DecisionManager = new DecisionManager();
        LuangManager = new LuangManager();
        SurviveManager = new SurviveManager();

        CellManager.Init();
        DecisionManager.Init();
        LuangManager.Init();
        SurviveManager.Init();
    }
}
