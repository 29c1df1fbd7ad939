using System.Globalization;
using Cellarium.App;
using Engine;

namespace Cellarium.WorldScene;

/// <summary>
/// One shot: flies straight at 2 units a second, hurts the first cell of another species it touches, passes
/// through friends, and dies on anything else (the wall) with the hit animation but no damage.
/// </summary>
public class ProjectileGameobject : Component
{
    /// <summary>The tag of cell bodies.</summary>
    public static readonly string p = "Cell";

    /// <summary>The tag of the world's wall.</summary>
    public static readonly string d = "Map";

    /// <summary>World units per second, whatever the length of the direction it was given.</summary>
    public const float Speed = 2f;

    /// <summary>Seconds of the hit animation (nine frames at 20 a second).</summary>
    public const float DeathTime = 0.4f;

    public string[] freinds = Array.Empty<string>();
    public int damage;
    public Sprite[] sprites = Array.Empty<Sprite>();
    public Collider2D? capsuleCollider;
    public SpriteRenderer? render;
    public float life;
    public bool attack;

    private Rigidbody2D? body;

    protected override void Start()
    {
        render ??= gameObject.GetComponent<SpriteRenderer>();
    }

    public void Init(ProjectilePool.ProjectileData data)
    {
        Vector2 face = data.face.normalized;
        if (face.sqrMagnitude > 0f)
        {
            // up = (−sin r, cos r)
            gameObject.rotation = MathF.Atan2(-face.x, face.y) * Mathf.Rad2Deg;
        }
        damage = data.damage;
        freinds = data.friends ?? Array.Empty<string>();
        life = data.life;
        gameObject.LocalPosition = new Vector3(data.position.x, data.position.y, 0f);
        attack = true;
        Body()?.simulated = true;
        ShowFrame(0);
    }

    public void Death()
    {
        Vector3 pos = gameObject.position;
        GameApp.Instance.MessageManager.PostEvent(
            SceneEvent.PlayAudioAtPoint, new AudioController.AudioPlayData("cellDamaged", new Vector2(pos.x, pos.y), 1f));
        attack = false;
        life = DeathTime;
        // Through the hit animation the shot touches nothing any more; left in the simulation, a burst of hits in a
        // crowd would keep hundreds of dead shots in contact with the cells around them.
        Body()?.simulated = false;
    }

    private Rigidbody2D? Body() => body ??= gameObject.GetComponent<Rigidbody2D>();

    /// <summary>The projectile's line of the Projectile file.</summary>
    public string GetData()
    {
        Vector3 pos = gameObject.position;
        return damage.ToString("X8", CultureInfo.InvariantCulture)
            + OrvikMethod.Math.FloatToHex8(life)
            + OrvikMethod.Math.FloatToHex8(pos.x)
            + OrvikMethod.Math.FloatToHex8(pos.y)
            + OrvikMethod.Math.FloatToHex8(Degrees(gameObject.rotation))
            + string.Join(",", freinds);
    }

    /// <summary>A rotation folded into [0, 360), with no negative zero.</summary>
    private static float Degrees(float rotation)
    {
        float r = rotation % 360f;
        if (r < 0f)
        {
            r += 360f;
        }
        if (r >= 360f || r == 0f)
        {
            r = 0f;
        }
        return r;
    }

    protected override void TickUpdate()
    {
        // Shots live in world time. While it is stopped the physics does not step, so a shot that kept moving would
        // pass through cells and the wall unseen and use up its flight.
        if (gameObject.Scene?.Physics.simulationMode == SimulationMode2D.Script)
        {
            return;
        }
        float dt = Time.deltaTime;
        if (attack)
        {
            Vector3 local = gameObject.LocalPosition;
            Vector2 up = gameObject.up;
            gameObject.LocalPosition = new Vector3(local.x + up.x * dt * Speed, local.y + up.y * dt * Speed, -2f);
            // A body at rest falls asleep, and a sleeping body meets nothing static (the wall).
            Body()?.WakeUp();
        }
        else
        {
            ShowFrame(8 - (int)(life * 20f));
        }
        life -= dt;
        if (life < 0f)
        {
            gameObject.SetActive(false);
        }
    }

    private void ShowFrame(int index)
    {
        render ??= gameObject.GetComponent<SpriteRenderer>();
        if (render != null && sprites.Length > 0)
        {
            render.sprite = sprites[System.Math.Clamp(index, 0, sprites.Length - 1)];
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!attack)
        {
            return;
        }
        SceneObject target = other.gameObject;
        if (target.tag == p)
        {
            CellEntry? entry = target.GetComponent<CellEntry>();
            if (entry != null && Array.IndexOf(freinds, entry.Pheromone) >= 0)
            {
                return;
            }
            Vector3 shot = gameObject.position;
            Vector3 cell = target.position;
            var manager = GameApp.Instance.CellManager;
            // Only a body that serves a cell of the world can be hurt; anything else just stops the shot.
            if (manager.GetCell(target.name) != null)
            {
                manager.Damaged(target.name, damage, new Vector2(shot.x - cell.x, shot.y - cell.y));
            }
        }
        Death();
    }
}
