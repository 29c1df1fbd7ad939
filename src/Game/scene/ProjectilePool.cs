using System.Text;
using Cellarium.App;
using Cellarium.World;
using Engine;

namespace Cellarium.WorldScene;

/// <summary>
/// The shots in flight. Projectiles are pooled children of this object, which sits at the world origin (their
/// local positions are world positions).
/// </summary>
public class ProjectilePool : PoolContainer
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

    protected override string PoolName => "projectile pool";

    protected override string MemberName => "projectile";

    /// <summary>Set up once, by the world view.</summary>
    public void Init() => OpenPool(
        SceneEvent.AddProjectile.Bind(AddProjectile),
        MsgEvent.SaveFile.Bind(SaveData));

    public void AddProjectile(ProjectileData data)
    {
        ThePool.Get<ProjectileGameobject>().Init(data);
        GameApp.Instance.MessageManager.PostEvent(
            SceneEvent.PlayAudioAtPoint, new AudioController.AudioPlayData("cellShoot", data.position, 0.1f));
    }

    /// <summary>
    /// Writes one line per projectile in flight (or dying) into the folder's Projectile file: at once, or inside a
    /// <see cref="SaveJobs.Collect"/> later on a worker, from the lines made now.
    /// </summary>
    public void SaveData(string folder)
    {
        string path = folder + SaveFolder.ProjectileFile;
        var text = new StringBuilder();
        foreach (SceneObject shot in ActiveMembers())
        {
            ProjectileGameobject? projectile = shot.GetComponent<ProjectileGameobject>();
            if (projectile != null)
            {
                text.Append(projectile.GetData()).Append(Environment.NewLine);
            }
        }
        string lines = text.ToString();
        SaveJobs.Defer(() =>
        {
            var encoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: true);
            byte[] preamble = encoding.GetPreamble();
            byte[] body = encoding.GetBytes(lines);
            byte[] bytes = new byte[preamble.Length + body.Length];
            preamble.CopyTo(bytes, 0);
            body.CopyTo(bytes, preamble.Length);
            SafeFile.WriteAllBytes(path, bytes);
        });
    }
}
