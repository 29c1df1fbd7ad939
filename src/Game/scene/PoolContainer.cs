using Cellarium.App;
using Engine;
using OrvikMethod;

namespace Cellarium.WorldScene;

/// <summary>
/// A world container whose children are pooled copies of one template, and which listens on the message bus for
/// as long as it lives.
/// </summary>
public abstract class PoolContainer : Component
{
    public SceneObject? perfab;
    public GameObjectPool? pool;

    private MessageManager? bus;
    private EventListener[] listeners = Array.Empty<EventListener>();

    /// <summary>What the container is called in its error messages ("cell pool").</summary>
    protected abstract string PoolName { get; }

    /// <summary>What its template makes ("body").</summary>
    protected abstract string MemberName { get; }

    /// <summary>Makes the pool over this object's children and starts the listeners; they stop when the object is destroyed.</summary>
    protected void OpenPool(params EventListener[] listen)
    {
        if (perfab == null)
        {
            throw new InvalidOperationException($"The {PoolName} has no {MemberName} template.");
        }
        SceneLayers.Ensure();
        pool = new GameObjectPool(perfab, gameObject);
        bus = GameApp.Instance.MessageManager;
        listeners = listen;
        foreach (EventListener listener in listeners)
        {
            listener.AddTo(bus);
        }
    }

    protected GameObjectPool ThePool => pool ?? throw new InvalidOperationException($"The {PoolName} is used before Init.");

    /// <summary>The members in use, in child order.</summary>
    protected IEnumerable<SceneObject> ActiveMembers()
    {
        GameObjectPool members = ThePool;
        IReadOnlyList<SceneObject> children = members.parent.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (members.isActive(children[i]))
            {
                yield return children[i];
            }
        }
    }

    public void ClearAll() => ThePool.CloseAll();

    protected override void OnDestroy()
    {
        if (bus != null)
        {
            foreach (EventListener listener in listeners)
            {
                listener.RemoveFrom(bus);
            }
        }
    }
}
