using System.Text;
using Cellarium.App;
using Engine;
using OrvikMethod;

namespace Cellarium.WorldScene;

/// <summary>
/// The shots in flight. Projectiles are pooled children of this object, which sits at the world origin (their
/// local positions are world positions).
/// </summary>
public class ProjectilePool : Component
{
    /// <summary>One shot: damage, flight direction, start point, flight time and the tags it passes through.</summary>
    public struct ProjectileData
    {
        public int damage;
        public Vector2 face;
        public Vector2 position;
        public float life;
        public string[] friends;

        public override readonly string ToString()
            => string.Format("damage{0},face{1},position{2},life{3},friends{4}",
                damage, face, position, life, string.Join(",", friends ?? Array.Empty<string>()));
    }

    public GameObjectPool? pool;
    public SceneObject? perfab;

    private MessageManager? bus;
    private Action<object?>? onAdd, onSave;

    /// <summary>Set up once, by the world view.</summary>
    public void Init()
    {
        if (perfab == null)
        {
            throw new InvalidOperationException("The projectile pool has no projectile template.");
        }
        SceneLayers.Ensure();
        pool = new GameObjectPool(perfab, gameObject);
        bus = GameApp.Instance.MessageManager;
        onAdd = AddProjectile;
        onSave = SaveData;
        bus.AddEvent(MsgEvent.AddProjectile, onAdd);
        bus.AddEvent(MsgEvent.SaveFile, onSave);
    }

    private GameObjectPool ThePool => pool ?? throw new InvalidOperationException("The projectile pool is used before Init.");

    public void AddProjectile(object? arg)
    {
        if (arg is not ProjectileData data)
        {
            return;
        }
        ThePool.Get<ProjectileGameobject>().Init(data);
        GameApp.Instance.MessageManager.PostEvent(
            MsgEvent.PlayAudioAtPoint, new AudioController.AudioPlayData("cellShoot", data.position, 0.1f));
    }

    /// <summary>Writes one line per projectile in flight (or dying) into the folder's Projectile file.</summary>
    public void SaveData(object? arg)
    {
        string path = (arg?.ToString() ?? string.Empty) + "/Projectile";
        var text = new StringBuilder();
        IReadOnlyList<SceneObject> shots = ThePool.parent.Children;
        for (int i = 0; i < shots.Count; i++)
        {
            SceneObject shot = shots[i];
            if (!ThePool.isActive(shot))
            {
                continue;
            }
            ProjectileGameobject? projectile = shot.GetComponent<ProjectileGameobject>();
            if (projectile != null)
            {
                text.Append(projectile.GetData()).Append(Environment.NewLine);
            }
        }
        var encoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: true);
        byte[] preamble = encoding.GetPreamble();
        byte[] body = encoding.GetBytes(text.ToString());
        byte[] bytes = new byte[preamble.Length + body.Length];
        preamble.CopyTo(bytes, 0);
        body.CopyTo(bytes, preamble.Length);
        File.WriteAllBytes(path, bytes);
    }

    public void ClearAll() => ThePool.CloseAll();

    protected override void OnDestroy()
    {
        if (bus != null)
        {
            bus.RemoveEvent(MsgEvent.AddProjectile, onAdd!);
            bus.RemoveEvent(MsgEvent.SaveFile, onSave!);
        }
    }
}
