using Cellarium.App;
using Cellarium.Behaviour;
using Cellarium.Biology;
using Engine;

namespace Cellarium.WorldScene;

/// <summary>
/// A cell body's senses: the cells, food and wall within <see cref="horizon"/> of the body, plus the direction of
/// the last hit. The cell pool rebuilds the list for a slice of the bodies each world tick (by <see cref="Flush"/>, or in a
/// crowd by a look at its <see cref="SenseIndex"/> while the next physics step runs), so between rebuilds it is up to
/// a second old.
/// </summary>
public class CellHorizonComponent : CellSenses
{
    /// <summary>What a flush found (main thread only, never nested).</summary>
    private static readonly List<Sensed> Found = new();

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

    /// <summary>The cell pool's mark of the slice this body waits in to look.</summary>
    internal int chosenFor;

    /// <summary>Counts the times the body was switched on: a slice taken before it last was is not its current cell's.</summary>
    internal int Lives { get; private set; }

    protected override void OnEnable()
    {
        Lives++;
        // A reused body must not report its previous cell's last hit, nor what that cell perceived.
        hurtTime = 0f;
        points.Clear();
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
        List<Sensed> found = Found;
        Physics2D.OverlapCircle(new Vector2(position.x, position.y), horizon, Queried, layerMask);
        foreach (Collider2D collider in Queried)
        {
            found.Add(Sensed.Of(collider));
        }
        Queried.Clear();
        Perceive(pheromone, found);
    }

    /// <summary>The percepts themselves, for a look at a <see cref="SenseIndex"/> that rebuilds them on a worker thread.</summary>
    internal List<PointObject> PerceptList => points;

    /// <summary>The percept of a hit that landed at <paramref name="face"/> from the centre.</summary>
    internal static PointObject HurtPercept(Vector2 face) => new(face, PointObject.PointType.Damage, 0, false, string.Empty);

    private void Perceive(string pheromone, List<Sensed> found)
    {
        points.Clear();
        try
        {
            for (int i = 0; i < found.Count; i++)
            {
                if (found[i].Collider.gameObject != gameObject)
                {
                    points.Add(PerceptOf(found[i], pheromone));
                }
            }
        }
        finally
        {
            found.Clear();
        }
        if (hurtTime > 0f)
        {
            points.Add(HurtPercept(hurtFace));
        }
    }

    /// <summary>What this body makes of a collider it found, by the collider's tag; <paramref name="pheromone"/> is its own species tag.</summary>
    internal PointObject PerceptOf(Sensed found, string pheromone)
    {
        Collider2D collider = found.Collider;
        switch (collider.gameObject.tag)
        {
            case "Cell":
                PointObject point = TriggerCell(collider, found.Cell, pheromone);
                point.SetCollision(Touches(point, gameObject.scale, collider.gameObject.scale));
                return point;
            case "Food":
                return TriggerFood(collider, found.Food);
            case "Map":
                return TriggerMap(collider);
            default:
                return new PointObject(Vector2.zero, PointObject.PointType.None, 0, false, string.Empty);
        }
    }

    /// <summary>The percept of a cell body at <paramref name="other"/> seen from <paramref name="self"/>, not yet told whether they touch.</summary>
    internal static PointObject CellPercept(Vector3 other, Vector3 self, bool friend, int mass, string name)
        => new(Offset(other, self), friend ? PointObject.PointType.Friend : PointObject.PointType.Enemy, mass, false, name);

    /// <summary>The percept of a food particle at <paramref name="food"/> holding <paramref name="energy"/>, seen from <paramref name="self"/>.</summary>
    internal static PointObject FoodPercept(Vector3 food, Vector3 self, int energy)
        => new(Offset(food, self), PointObject.PointType.Food, energy, false, string.Empty);

    /// <summary>Two bodies touch when their centres are closer than half their scales together.</summary>
    internal static bool Touches(in PointObject point, float selfScale, float otherScale) => point.Length < selfScale * 0.5f + otherScale * 0.5f;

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
        return CellPercept(other.position, gameObject.position, friend, entry?.Mass ?? 0, other.name);
    }

    public PointObject TriggerFood(Collider2D collider) => TriggerFood(collider, collider.gameObject.GetComponent<FoodGameObject>());

    private PointObject TriggerFood(Collider2D collider, FoodGameObject? particle)
        => FoodPercept(collider.gameObject.position, gameObject.position, particle?.energy ?? 0);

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

    private static Vector2 Offset(Vector3 other, Vector3 self) => new(other.x - self.x, other.y - self.y);
}
