using Cellarium.App;
using Cellarium.Behaviour;
using Cellarium.Biology;
using Engine;
using OrvikMethod;

namespace Cellarium.WorldScene;

/// <summary>
/// Gives every live cell a body from one pool, spreads the bodies' sensor refreshes over the frames, and freezes
/// the bodies while world time is stopped. The bodies are this object's children.
/// </summary>
public class CellPool : Component
{
    /// <summary>One full pass over all bodies' senses takes at most this many frames.</summary>
    public const int FramesPerPass = 60;

    public SceneObject? perfab;
    public GameObjectPool? pool;
    public int p;

    private MessageManager? bus;
    private Action<object?>? onRemove, onAdd, onStop;

    /// <summary>Set up once, by the world view.</summary>
    public void Init()
    {
        if (perfab == null)
        {
            throw new InvalidOperationException("The cell pool has no body template.");
        }
        SceneLayers.Ensure();
        pool = new GameObjectPool(perfab, gameObject);
        bus = GameApp.Instance.MessageManager;
        onRemove = RemoveCell;
        onAdd = AddCell;
        onStop = TimeStop;
        bus.AddEvent(MsgEvent.RemoveCellObject, onRemove);
        bus.AddEvent(MsgEvent.AddCellObject, onAdd);
        bus.AddEvent(MsgEvent.StopTime, onStop);
    }

    private GameObjectPool ThePool => pool ?? throw new InvalidOperationException("The cell pool is used before Init.");

    /// <summary>A cell the world manager has just added gets a body named by its key, at its stored position.</summary>
    public void AddCell(object? arg)
    {
        if (arg is not string key)
        {
            return;
        }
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
        body.LocalPosition = cell.data.GetPosition();
        entry.Init(context);
    }

    public void RemoveCell(object? arg)
    {
        if (arg is not string key)
        {
            return;
        }
        SceneObject? body = gameObject.Find(key);
        if (body != null)
        {
            ThePool.close(body);
        }
    }

    public void ClearAll() => ThePool.CloseAll();

    /// <summary>Freezes every body in use; each gets back its velocity at the next start of world time.</summary>
    public void TimeStop(object? arg)
    {
        IReadOnlyList<SceneObject> bodies = gameObject.Children;
        for (int i = 0; i < bodies.Count; i++)
        {
            SceneObject body = bodies[i];
            if (!ThePool.isActive(body))
            {
                continue;
            }
            Rigidbody2D? rb = body.GetComponent<CellEntry>()?.body ?? body.GetComponent<Rigidbody2D>();
            if (rb == null)
            {
                continue;
            }
            Vector2 velocity = rb.velocity;
            rb.velocity = Vector2.zero;
            GameApp.Instance.MessageManager.AddTemEvent(MsgEvent.StartTime, _ => rb.velocity = velocity);
        }
    }

    /// <summary>Refreshes the senses of ⌊n ÷ 60⌋ + 1 consecutive bodies, hidden ones using up their share.</summary>
    protected override void Update()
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

    protected override void OnDestroy()
    {
        if (bus != null)
        {
            bus.RemoveEvent(MsgEvent.RemoveCellObject, onRemove!);
            bus.RemoveEvent(MsgEvent.AddCellObject, onAdd!);
            bus.RemoveEvent(MsgEvent.StopTime, onStop!);
        }
    }
}
