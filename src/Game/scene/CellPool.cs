using Cellarium.App;
using Cellarium.Behaviour;
using Cellarium.Biology;
using Engine;

namespace Cellarium.WorldScene;

/// <summary>
/// Gives every live cell a body from one pool, spreads the bodies' sensor refreshes over the world ticks, and freezes
/// the bodies while world time is stopped. The bodies are this object's children.
/// </summary>
public class CellPool : PoolContainer, IChunkWork, IBesideStep
{
    /// <summary>
    /// Slices of at least this many bodies (a crowd of some 1900) look side by side: below it, copying the crowd costs
    /// more than the looks it takes off the main thread.
    /// </summary>
    public const int SideBySideFrom = 32;

    /// <summary>This pool's threshold: tests lower it to send every slice through the index and its workers.</summary>
    internal int sideBySideFrom = SideBySideFrom;

    /// <summary>Bodies a worker takes at once from a slice: a look costs some tens of microseconds in a crowd.</summary>
    private const int LookChunk = 4;

    private readonly WorkerCrew crew = new();
    private readonly List<CellEntry> lookers = new();
    private SenseIndex? senses;

    /// <summary>Marks the bodies waiting in <see cref="lookers"/>: a new one is counted for each slice taken.</summary>
    private int choice = 1;

    /// <summary>The slice waiting in <see cref="lookers"/> has waited through a tick without a physics step.</summary>
    private bool waited;

    /// <summary>A slice has been taken whose bodies have not looked yet.</summary>
    private bool looksPending;

    /// <summary>This pool waits in its scene's queue for the next physics step.</summary>
    private bool queuedBesideStep;

    /// <summary>One full pass over all bodies' senses takes at most this many world ticks.</summary>
    public const int FramesPerPass = 60;

    public int p;

    private bool frozen;

    protected override string PoolName => "cell pool";

    protected override string MemberName => "body";

    /// <summary>Set up once, by the world view.</summary>
    public void Init() => OpenPool(
        MsgEvent.AddCellObject.Bind(AddCell),
        MsgEvent.StopTime.Bind(TimeStop));

    /// <summary>
    /// A cell the world manager has just added gets a body named by its key, at its stored position (brought inside
    /// the wall when it lies beyond).
    /// </summary>
    public void AddCell(string key)
    {
        var manager = GameApp.Instance.CellManager;
        BaseCell? cell = manager.GetCell(key);
        if (cell == null || !cell.survive)
        {
            return;
        }
        // Built before the body is attached: it carries no percepts, Init reads only genome values and the size.
        CellContext context = manager.GetCellContext(key);
        CellEntry entry = ThePool.Get<CellEntry>();
        cell.entry = entry;
        SceneObject body = entry.gameObject;
        body.name = key;
        entry.Place(cell.data.GetPosition());
        entry.Init(context);
    }

    /// <summary>
    /// Freezes every body in use; each gets back its velocity at the next start of world time, unless by then it
    /// serves another cell or none (the world was left, or its cell died and the body was reused).
    /// </summary>
    public void TimeStop(TimeSwitch? holder)
    {
        // The player's pause and a dialog may both stop time: the velocities are kept once, at the first stop.
        if (frozen)
        {
            return;
        }
        frozen = true;
        // What the bodies perceive at the pause is complete, as the player may look at it.
        FinishSlice();
        GameApp.Instance.MessageManager.AddTemEvent(MsgEvent.StartTime, _ => frozen = false);
        foreach (SceneObject body in ActiveMembers())
        {
            Rigidbody2D? rb = body.GetComponent<CellEntry>()?.body ?? body.GetComponent<Rigidbody2D>();
            if (rb == null)
            {
                continue;
            }
            Vector2 velocity = rb.velocity;
            string owner = body.name;
            rb.velocity = Vector2.zero;
            GameApp.Instance.MessageManager.AddTemEvent(MsgEvent.StartTime, _ =>
            {
                if (ThePool.isActive(body) && body.name == owner)
                {
                    rb.velocity = velocity;
                }
            });
        }
    }

    /// <summary>
    /// Refreshes the senses of ⌊n ÷ 60⌋ + 1 consecutive bodies per world tick (not per frame, so the speed does not
    /// change how often a cell looks), hidden ones using up their share.
    /// </summary>
    /// <remarks>
    /// A large slice's bodies look side by side on workers while the next physics step runs (see
    /// <see cref="FixedUpdate"/>). The physics steps a little less often than the world ticks, so a slice chosen at
    /// a tick without a step waits with the next tick's for the step after; when the physics stands still for a
    /// second tick, the waiting bodies look at once.
    /// </remarks>
    protected override void TickUpdate()
    {
        if (lookers.Count == 0)
        {
            waited = false;
        }
        else if (!waited)
        {
            waited = true;
        }
        else
        {
            FinishSlice();
            waited = false;
        }
        IReadOnlyList<SceneObject> bodies = gameObject.Children;
        int n = bodies.Count;
        if (n == 0)
        {
            return;
        }
        int slice = n / FramesPerPass + 1;
        int start = lookers.Count;
        for (int i = 0; i < slice; i++)
        {
            if (p >= bodies.Count)
            {
                p = 0;
            }
            SceneObject body = bodies[p];
            // A body already waiting in the slice before (a small dish's pass is short) looks once.
            if (body.activeSelf && body.activeInHierarchy && body.GetComponent<CellEntry>() is { } entry && entry.Horizon.chosenFor != choice)
            {
                lookers.Add(entry);
            }
            p++;
        }
        int chosen = lookers.Count - start;
        if (chosen >= sideBySideFrom)
        {
            for (int i = start; i < lookers.Count; i++)
            {
                lookers[i].Horizon.chosenFor = choice;
            }
            return;
        }
        // A small slice costs less than the copy of the crowd: the physics' own queries, one body after the other,
        // at once. The choice follows the crowd alone, never the number of workers, so the world is the same for any.
        for (int i = start; i < lookers.Count; i++)
        {
            lookers[i].Horizon.Flush(lookers[i].Pheromone);
        }
        lookers.RemoveRange(start, chosen);
    }

    /// <summary>
    /// Before the physics steps, the waiting slice copies the dish (a <see cref="SenseIndex"/>) and its bodies look at
    /// the copy on workers while the step runs: the physics' own tree answers one query at a time, and the step moves
    /// the bodies. Each body writes only its own percepts, and what it finds is the dish as it was before the step,
    /// whoever looked: the world is the same for any number of workers. Nothing reads percepts until the step's
    /// reports.
    /// </summary>
    protected override void FixedUpdate()
    {
        if (lookers.Count == 0 || gameObject.Scene is not { } scene)
        {
            return;
        }
        Take(scene);
        if (looksPending && !queuedBesideStep)
        {
            queuedBesideStep = true;
            scene.QueueBesideStep(this);
        }
    }

    /// <summary>Runs on a worker while the physics steps: it reads only the copy, and writes only the lookers' percepts.</summary>
    void IBesideStep.RunBesideStep()
    {
        queuedBesideStep = false;
        Look();
    }

    /// <summary>The waiting slice looks now, on the main thread's crew.</summary>
    private void FinishSlice()
    {
        if (lookers.Count > 0 && gameObject.Scene is { } scene)
        {
            Take(scene);
        }
        Look();
    }

    /// <summary>Copies what the chosen slice sees; bodies that have left the world since it was chosen do not look.</summary>
    private void Take(Scene scene)
    {
        float reach = 0f;
        lookers.RemoveAll(entry => !entry.gameObject.activeInHierarchy);
        foreach (CellEntry entry in lookers)
        {
            reach = MathF.Max(reach, entry.Horizon.horizon);
        }
        if (lookers.Count > 0)
        {
            // Every body's pose is worked out from this one.
            _ = gameObject.position;
            senses ??= new SenseIndex();
            senses.Take(gameObject.Children, lookers, scene.Physics, reach, SceneLayers.FoodMask, SceneLayers.SensedMask);
            looksPending = true;
        }
        lookers.Clear();
        choice++;
    }

    /// <summary>The bodies of the slice taken last look at its copy, side by side.</summary>
    private void Look()
    {
        if (!looksPending)
        {
            return;
        }
        looksPending = false;
        senses!.Sort();
        crew.Run(this, senses.LookerCount, LookChunk);
    }

    void IChunkWork.RunChunk(int from, int to)
    {
        for (int i = from; i < to; i++)
        {
            senses!.Look(i);
        }
    }
}
