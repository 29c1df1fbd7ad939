using Engine;

namespace Cellarium.WorldScene;

/// <summary>
/// One food particle. Its object name is its index under the food parent, which is also its food id. A particle
/// swallows every other particle it overlaps whenever its energy changes, and grows with the root of its energy.
/// </summary>
public class FoodGameObject : Component
{
    /// <summary>Shared by every resize (main thread only; a resize never starts another).</summary>
    private static readonly List<Collider2D> Near = new();

    public int energy;
    private int foodMask;

    protected override void Awake()
    {
        foodMask = SceneLayers.FoodMask;
    }

    protected override void Start()
    {
        Vector3 p = gameObject.LocalPosition;
        gameObject.LocalPosition = new Vector3(p.x, p.y, -0.1f);
    }

    public void SetEnergy(int energy, Vector2 position)
    {
        this.energy = energy;
        gameObject.position = new Vector3(position.x, position.y, 0f);
        SetSize();
    }

    public void SetEnergy(int energy)
    {
        this.energy = energy;
        SetSize();
    }

    public void AddEnergy(int energy)
    {
        this.energy += energy;
        SetSize();
    }

    /// <summary>Scale a particle of this energy is drawn at: 1 up to 25, then growing with the square root.</summary>
    public static float ScaleFor(int energy) => energy <= 25 ? 1f : MathF.Sqrt(energy) * 0.2f;

    /// <summary>Takes in the particles it overlaps, then scales itself to its (merged) energy.</summary>
    public void SetSize()
    {
        float r = ScaleFor(energy) * 0.1f;
        Vector3 p = gameObject.position;
        Physics2D.OverlapCircle(new Vector2(p.x, p.y), r, Near, foodMask);
        try
        {
            for (int i = 0; i < Near.Count; i++)
            {
                SceneObject other = Near[i].gameObject;
                if (other == gameObject || !other.activeInHierarchy)
                {
                    continue;
                }
                FoodGameObject? food = other.GetComponent<FoodGameObject>();
                if (food == null)
                {
                    continue;
                }
                energy += food.energy;
                other.SetActive(false);
            }
        }
        finally
        {
            Near.Clear();
        }
        gameObject.scale = ScaleFor(energy);
    }
}
