using Engine;

namespace OrvikMethod;

/// <summary>
/// Recycles scene objects made from one template. The pool keeps no list of its own: its members are exactly
/// the children of <see cref="parent"/>, in child order, whoever put them there. Members are released by
/// hiding them and are never destroyed; a request reuses the lowest free position before growing by one.
/// </summary>
public class GameObjectPool
{
    /// <summary>The template new members are copied from.</summary>
    public SceneObject perfab;

    /// <summary>The container whose children are the members.</summary>
    public SceneObject parent;

    /// <summary>True when a member is in use.</summary>
    public Func<SceneObject, bool> isActive;

    /// <summary>Releases a member.</summary>
    public Action<SceneObject> close;

    /// <summary>Prepares a member for use; its result is what <see cref="Get()"/> hands out.</summary>
    public Func<SceneObject, SceneObject> Init;

    public GameObjectPool(SceneObject perfab, SceneObject parent)
        : this(perfab, parent, InitDefault)
    {
    }

    /// <summary>
    /// <paramref name="init"/> replaces the default preparation entirely: it must activate the member itself
    /// if the member should count as in use.
    /// </summary>
    public GameObjectPool(SceneObject perfab, SceneObject parent, Func<SceneObject, SceneObject> init)
    {
        this.perfab = perfab;
        this.parent = parent;
        Init = init;
        isActive = GameObjectActive;
        close = CloseItem;
    }

    /// <summary>In use when active in the scene, parents included: a member of a hidden container reads as free.</summary>
    public static bool GameObjectActive(SceneObject go) => go.activeInHierarchy;

    public static void CloseItem(SceneObject go) => go.SetActive(false);

    public static SceneObject InitDefault(SceneObject o)
    {
        o.SetActive(true);
        return o;
    }

    public SceneObject Get()
    {
        var members = parent.Children;
        for (int i = 0; i < members.Count; i++)
        {
            var member = members[i];
            if (!isActive(member))
            {
                return Init(member);
            }
        }
        var copy = Instantiate(perfab, parent);
        // Named by creation position; users may rename (cell bodies take their cell's key).
        copy.name = (parent.childCount - 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return Init(copy);
    }

    /// <summary>The component <typeparamref name="T"/> of the member <see cref="Get()"/> hands out.</summary>
    public T Get<T>() where T : class
    {
        var member = Get();
        return member.GetComponent<T>()
            ?? throw new InvalidOperationException($"Pool member '{member.name}' under '{parent.name}' has no {typeof(T).Name} component.");
    }

    public void Close(int index) => close(parent.GetChild(index));

    public void CloseAll()
    {
        var members = parent.Children;
        for (int i = 0; i < members.Count; i++)
        {
            close(members[i]);
        }
    }

    public int GetActiveCount()
    {
        var members = parent.Children;
        int count = 0;
        for (int i = 0; i < members.Count; i++)
        {
            if (isActive(members[i]))
            {
                count++;
            }
        }
        return count;
    }

    /// <summary>The child positions of the members in use, ascending.</summary>
    public List<int> GetActiveIndex()
    {
        var members = parent.Children;
        var result = new List<int>();
        for (int i = 0; i < members.Count; i++)
        {
            if (isActive(members[i]))
            {
                result.Add(i);
            }
        }
        return result;
    }

    /// <summary>Copies the template as the new last child of <paramref name="parent"/>.</summary>
    public virtual SceneObject Instantiate(SceneObject perfab, SceneObject parent) => SceneObject.Instantiate(perfab, parent);
}
