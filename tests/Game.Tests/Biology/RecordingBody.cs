using Cellarium.Behaviour;
using Cellarium.Biology;
using Engine;

namespace Game.Tests.Biology;

/// <summary>
/// A cell's body without a scene: it sits where it is put and records the shots and sounds the simulation asks of it,
/// so the simulation's side of the body is tested apart from the scene's.
/// </summary>
internal sealed class RecordingBody : CellBody
{
    public readonly List<(int damage, Vector2 face, Vector2 position, float life, string[] friends)> Shots = new();
    public readonly List<(string name, float volume)> Sounds = new();

    /// <summary>Gives the cell a recording body at its recorded position.</summary>
    public static RecordingBody On(BaseCell cell)
    {
        var body = new SceneObject("body").AddComponent<RecordingBody>();
        body.gameObject.position = new Vector3(cell.data.pos.x, cell.data.pos.y, 0f);
        cell.entry = body;
        return body;
    }

    public override CellSenses Horizon => throw new NotSupportedException("a recording body has no senses");

    public override bool IsBodyVisible => false;

    public override void Init(CellContext context)
    {
    }

    public override void Place(Vector3 at) => gameObject.position = at;

    public override void SetSize(int size)
    {
    }

    public override void FastSetSize(int size)
    {
    }

    public override void SetColor(Color color)
    {
    }

    public override void SetArmo(int rate) => armorate = rate;

    public override void Display(SkillImage name)
    {
    }

    public override void DamageAnim()
    {
    }

    public override void PlayAnim(float[] values)
    {
    }

    public override void Removed() => gameObject.SetActive(false);

    public override void Shoot(int damage, Vector2 face, Vector2 position, float life, string[] friends)
        => Shots.Add((damage, face, position, life, friends));

    public override void PlaySound(string name, float volume) => Sounds.Add((name, volume));
}
