using Cellarium.App;
using Cellarium.Behaviour;
using Cellarium.Biology;
using Engine;

namespace Cellarium.WorldScene;

/// <summary>
/// A cell body's senses: the cells, food and wall within <see cref="horizon"/> of the body, plus the direction of
/// the last hit. The list is rebuilt by <see cref="Flush"/>, which the cell pool calls for a slice of the bodies
/// each frame, so between flushes it is up to a second old.
/// </summary>
public class CellHorizonComponent : CellSenses
{
    /// <summary>What a flush found, one list per thread that flushes (never nested).</summary>
    [ThreadStatic]
    private static List<Sensed>? seen;

    /// <summary>What the physics' query found (main thread only).</summary>
    private static readonly List<Collider2D> Queried = new();

    private readonly List<PointObject> points = new();
    public Vector2 hurtFace;
    private float hurtLeft;
    private int layerMask;
    /// <summary>Sensing radius in world units; the body sets it whenever the cell's size is applied.</summary>
    public float horizon = 1f;

    /// <summary>The current percepts, in the order they were recorded.</summary>
    public IReadOnlyList<PointObject> Points => points;

    protected override void Awake()
    {
        layerMask = SceneLayers.SensedMask;
    }

    /// <summary>
    /// Seconds of world time the last hit is still remembered. The countdown runs only while there is one: the
    /// senses of an unhurt body cost a frame nothing.
    /// </summary>
    public float hurtTime
    {
        get => hurtLeft;
        set
        {
            hurtLeft = value;
            updateEnabled = value > 0f;
        }
    }

    protected override void OnEnable()
    {
        // A reused body must not report its previous cell's last hit.
        hurtTime = 0f;
    }

    protected override void TickUpdate()
    {
        // The memory of a hit runs in world time: a cell hit just before a pause still knows it when play resumes.
        if (hurtLeft > 0f)
        {
            hurtTime = hurtLeft - Time.deltaTime;
        }
    }

    /// <summary>Rebuilds the percepts from the physics' own queries; <paramref name="pheromone"/> is the perceiving cell's species tag.</summary>
    public void Flush(string pheromone)
    {
        Vector3 position = gameObject.position;
        List<Sensed> found = seen ??= new List<Sensed>();
        Physics2D.OverlapCircle(new Vector2(position.x, position.y), horizon, Queried, layerMask);
        foreach (Collider2D collider in Queried)
        {
            found.Add(Sensed.Of(collider));
        }
        Queried.Clear();
        Perceive(pheromone, found);
    }

    /// <summary>
    /// Rebuilds the percepts from what <paramref name="index"/> holds. It writes only this body's own percepts, so the
    /// bodies of a slice may flush side by side on worker threads.
    /// </summary>
    internal void Flush(string pheromone, SenseIndex index)
    {
        Vector3 position = gameObject.position;
        List<Sensed> found = seen ??= new List<Sensed>();
        index.Look(new Vector2(position.x, position.y), horizon, gameObject, found);
        Perceive(pheromone, found);
    }

    private void Perceive(string pheromone, List<Sensed> found)
    {
        float s = gameObject.scale;
        points.Clear();
        try
        {
            for (int i = 0; i < found.Count; i++)
            {
                Collider2D collider = found[i].Collider;
                if (collider.gameObject == gameObject)
                {
                    continue;
                }
                PointObject point = new(Vector2.zero, PointObject.PointType.None, 0, false, string.Empty);
                switch (collider.gameObject.tag)
                {
                    case "Cell":
                        point = TriggerCell(collider, found[i].Cell, pheromone);
                        point.SetCollision(point.Length < s * 0.5f + collider.gameObject.scale * 0.5f);
                        break;
                    case "Food":
                        point = TriggerFood(collider, found[i].Food);
                        break;
                    case "Map":
                        point = TriggerMap(collider);
                        break;
                }
                points.Add(point);
            }
        }
        finally
        {
            found.Clear();
        }
        if (hurtTime > 0f)
        {
            points.Add(new PointObject(hurtFace, PointObject.PointType.Damage, 0, false, string.Empty));
        }
    }

    public override PointObject[] GetPoints() => points.ToArray();

    public override int PointCount => points.Count;

    /// <summary>Copies the percepts into the start of <paramref name="target"/>, which has room for <see cref="PointCount"/>.</summary>
    public override void CopyPoints(PointObject[] target) => points.CopyTo(target);

    /// <summary>Records a hit: <paramref name="pos"/> is the offset from the cell's centre to where it landed.</summary>
    public override void SetDamagePoint(Vector2 pos)
    {
        hurtFace = pos;
        hurtTime = 2f;
    }

    /// <summary>
    /// The first recorded cell that touches this one, is of the asked kind and no larger than
    /// <paramref name="maxSize"/>. Records of cells that have died since the flush are dropped on the way.
    /// </summary>
    public override BaseCell? FindCollisionCell(bool isEnemy, int maxSize)
    {
        PointObject.PointType wanted = isEnemy ? PointObject.PointType.Enemy : PointObject.PointType.Friend;
        var manager = GameApp.Instance.CellManager;
        int i = 0;
        while (i < points.Count)
        {
            PointObject point = points[i];
            if (!point.isCollision || point.type != wanted || point.size > maxSize)
            {
                i++;
                continue;
            }
            BaseCell? cell = point.cell == null ? null : manager.GetCell(point.cell);
            if (cell != null && cell.survive)
            {
                return cell;
            }
            points.RemoveAt(i);
        }
        return null;
    }

    public PointObject TriggerCell(Collider2D collider, string pheromone)
        => TriggerCell(collider, collider.gameObject.GetComponent<CellEntry>(), pheromone);

    private PointObject TriggerCell(Collider2D collider, CellEntry? entry, string pheromone)
    {
        SceneObject other = collider.gameObject;
        bool friend = entry != null && string.Equals(pheromone, entry.Pheromone, StringComparison.Ordinal);
        return new PointObject(
            Offset(other),
            friend ? PointObject.PointType.Friend : PointObject.PointType.Enemy,
            entry?.Mass ?? 0,
            false,
            other.name);
    }

    public PointObject TriggerFood(Collider2D collider) => TriggerFood(collider, collider.gameObject.GetComponent<FoodGameObject>());

    private PointObject TriggerFood(Collider2D collider, FoodGameObject? particle)
    {
        SceneObject food = collider.gameObject;
        int energy = particle?.energy ?? 0;
        return new PointObject(Offset(food), PointObject.PointType.Food, energy, false, string.Empty);
    }

    /// <summary>
    /// The side of the world the cell is on: the diagonals through the border's box centre split the world into
    /// four sectors, whatever its aspect ratio.
    /// </summary>
    public PointObject TriggerMap(Collider2D collider)
    {
        Vector3 c = collider.bounds.center;
        Vector3 p = gameObject.position;
        float dx = p.x - c.x;
        float dy = p.y - c.y;
        Vector2 side;
        if (dx > dy)
        {
            side = dy > -dx ? new Vector2(1f, 0f) : new Vector2(0f, -1f);
        }
        else
        {
            side = dy > -dx ? new Vector2(0f, 1f) : new Vector2(-1f, 0f);
        }
        return new PointObject(side, PointObject.PointType.Wall, 0, false, string.Empty);
    }

    private Vector2 Offset(SceneObject other)
    {
        Vector3 a = other.position;
        Vector3 b = gameObject.position;
        return new Vector2(a.x - b.x, a.y - b.y);
    }
}
