using Cellarium.App;
using Cellarium.Behaviour;
using Cellarium.Biology;
using Engine;

namespace Cellarium.WorldScene;

/// <summary>
/// Gives every live cell a body from one pool, spreads the bodies' sensor refreshes over the world ticks, and freezes
/// the bodies while world time is stopped. The bodies are this object's children.
/// </summary>
public class CellPool : PoolContainer
{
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
    /// The slice asks the physics' own tree one body at a time. An index of every disc rebuilt per tick, to answer the
    /// slice side by side on workers, costs more than the queries it replaces: a full dish's bodies are read from
    /// memory to build it (about 2 ms at 3000 bodies), for some fifty queries that the tree answers in 1 to 1.5 ms.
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
        for (int i = 0; i < slice; i++)
        {
            if (p >= bodies.Count)
            {
                p = 0;
            }
            SceneObject body = bodies[p];
            if (body.activeSelf && body.activeInHierarchy)
            {
                CellEntry? entry = body.GetComponent<CellEntry>();
                entry?.Horizon.Flush(entry.Pheromone);
            }
            p++;
        }
    }
}
