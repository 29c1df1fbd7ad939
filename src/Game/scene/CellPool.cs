using Cellarium.App;
using Cellarium.Behaviour;
using Cellarium.Biology;
using Engine;

namespace Cellarium.WorldScene;

/// <summary>
/// Gives every live cell a body from one pool, spreads the bodies' sensor refreshes over the world ticks, and freezes
/// the bodies while world time is stopped. The bodies are this object's children.
/// </summary>
public class CellPool : PoolContainer, IChunkWork
{
    /// <summary>
    /// Slices of at least this many bodies (a crowd of some 1900) look side by side: below it, building the index costs
    /// more than the looks it shares out.
    /// </summary>
    public const int SideBySideFrom = 32;

    /// <summary>This pool's threshold: tests lower it to send every slice through the index and its workers.</summary>
    internal int sideBySideFrom = SideBySideFrom;

    /// <summary>Bodies a worker takes at once from a slice: a look costs some tens of microseconds in a crowd.</summary>
    private const int LookChunk = 4;

    private readonly WorkerCrew crew = new();
    private readonly List<CellEntry> lookers = new();
    private SenseIndex? senses;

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
    /// A large slice's bodies look side by side on workers, at a <see cref="SenseIndex"/> of the dish built at the slice's
    /// start (the bodies' poses read on workers too): the physics' own tree answers one query at a time. Each body
    /// writes only its own percepts, and what it finds does not depend on who looked, so the world is the same for
    /// any number of workers.
    /// </remarks>
    protected override void TickUpdate()
    {
        IReadOnlyList<SceneObject> bodies = gameObject.Children;
        int n = bodies.Count;
        if (n == 0)
        {
            return;
        }
        int slice = n / FramesPerPass + 1;
        lookers.Clear();
        float reach = 0f;
        for (int i = 0; i < slice; i++)
        {
            if (p >= bodies.Count)
            {
                p = 0;
            }
            SceneObject body = bodies[p];
            if (body.activeSelf && body.activeInHierarchy && body.GetComponent<CellEntry>() is { } entry)
            {
                lookers.Add(entry);
                reach = MathF.Max(reach, entry.Horizon.horizon);
            }
            p++;
        }
        if (lookers.Count == 0 || gameObject.Scene is not { } scene)
        {
            return;
        }
        if (lookers.Count < sideBySideFrom)
        {
            // A small slice costs less than the index: the physics' own queries, one body after the other. The
            // choice follows the crowd alone, never the number of workers, so the world is the same for any number.
            foreach (CellEntry entry in lookers)
            {
                entry.Horizon.Flush(entry.Pheromone);
            }
            lookers.Clear();
            return;
        }
        // Every body's pose is worked out from this one: up to date before the workers read it.
        _ = gameObject.position;
        senses ??= new SenseIndex(crew);
        senses.Build(bodies, scene.Physics, reach, SceneLayers.FoodMask, SceneLayers.SensedMask);
        crew.Run(this, lookers.Count, LookChunk);
        lookers.Clear();
    }

    void IChunkWork.RunChunk(int from, int to)
    {
        for (int i = from; i < to; i++)
        {
            CellEntry entry = lookers[i];
            entry.Horizon.Flush(entry.Pheromone, senses!);
        }
    }
}
