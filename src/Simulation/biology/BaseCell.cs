using System.Globalization;
using System.Xml.Serialization;
using Cellarium.App;
using Cellarium.Behaviour;
using Engine;
using OrvikMethod;

namespace Cellarium.Biology;

/// <summary>
/// The state of one live cell. It only holds numbers: what happens to a cell every frame and every second is
/// computed by its species' genome and skills. Saved in Cells.xml; element names are the field names.
/// </summary>
public class BaseCell : ILuang
{
    /// <summary>The cell's numbers. A value record: assigning it copies it.</summary>
    public struct Data
    {
        public int hp;
        public int hpmax;
        public int size;
        public int developPorgress;
        /// <summary>Mutation pressure in hundredths of a percent. Not saved: a loaded cell starts from 0.</summary>
        internal int mutation;
        public Vector2 pos;
        public int armo;
        public int armoMax;
        public int energy;
        public int energyMax;
        /// <summary>Pending energy change in thousandths: positive is spent but not yet taken off, negative is gained but not yet added.</summary>
        public int energyLitile;
        public Vector2 face;
        public Vector2 attackFace;

        /// <summary>The world's mutation lock: while set, the pressure of every cell is frozen.</summary>
        public static bool MutationLock;

        /// <summary>Every change of a live cell's pressure goes through here, so the world's lock can freeze it.</summary>
        [XmlIgnore]
        public int Mutation
        {
            readonly get => mutation;
            set
            {
                if (!MutationLock)
                {
                    mutation = value;
                }
            }
        }

        public Data(CellDNA config, Vector2 position)
            : this(config, position, config.sizeAdult)
        {
        }

        /// <summary>A fresh cell of the given size with full hit points, armour and energy.</summary>
        public Data(CellDNA config, Vector2 position, int size)
        {
            this.size = size;
            mutation = config.mutationBase;
            hp = hpmax = size * config.hpmax;
            armo = armoMax = size * config.armoMax;
            energy = energyMax = size * config.energyMax;
            developPorgress = 0;
            energyLitile = 0;
            face = attackFace = Vector2.zero;
            pos = position;
        }

        public readonly Vector3 GetPosition() => new(pos.x, pos.y, 0f);

        /// <summary>Recomputes the maxima from the current size. The current values are left alone: capping is the second step's job.</summary>
        public void Updata(CellDNA config)
        {
            hpmax = config.hpmax * size;
            energyMax = size * config.energyMax;
            armoMax = size * config.armoMax;
        }
    }

    /// <summary>A named integer slot; skills keep their per-cell counters here.</summary>
    public class SkillData
    {
        public string name = string.Empty;
        public int value;

        public SkillData()
        {
        }

        public SkillData(string name, int value)
        {
            this.name = name;
            this.value = value;
        }
    }

    /// <summary>Present only while the player inspects this cell: the last rule evaluation is kept here.</summary>
    [XmlIgnore]
    public CellTestInfo? testInfo;

    /// <summary>
    /// What each rule did in the cell's last evaluation (none before the first): kept for every cell, so a cell the
    /// player picks while the world is paused shows its rules at once. Written only by the evaluation; read only by
    /// views.
    /// </summary>
    [XmlIgnore]
    public DecisionResult? lastRules;

    /// <summary>What the cell is doing, from its last evaluation (for the activity marks); never saved.</summary>
    [XmlIgnore]
    public CellActivity activity;

    /// <summary>The cell's random ticket, renewed when it enters the world and when a newborn is tested for mutation.</summary>
    [XmlIgnore]
    public SimpleRandom.IntRandom? random;

    public Data data;
    public List<SkillData> skillData;
    /// <summary>The cell's scene body; absent until the cell pool attaches one.</summary>
    [XmlIgnore]
    public CellBody? entry;
    public string config = string.Empty;
    public bool survive;
    /// <summary>Split countdown: −1 while no split is pending, counting down from a value ≥ 0 while splitting.</summary>
    public float split;
    /// <summary>Seconds of stress accumulated since the last world second.</summary>
    public float developDrag;

    /// <summary>What the cell's current frame step does beyond its own record, waiting to be done in the table's order.</summary>
    internal StepEffects effects;

    /// <summary>True while the cell's frame step runs (perhaps on a worker): effects on others wait in <see cref="effects"/>.</summary>
    internal bool stepping;

    /// <summary>The cell's place in the frame tick's walk over the table; only meaningful during a frame tick.</summary>
    internal int stepSlot = -1;

    /// <summary>What the cell's second, run on a worker, left for the main thread.</summary>
    private LifeEffect lifeEffects;

    // The rules' writes as they stood before a pass on a worker, for a pass made again on the main thread.
    private Vector2 faceBeforeRules;
    private Vector2 attackFaceBeforeRules;
    private float splitBeforeRules;

    internal void NoteLifeEffect(LifeEffect effect) => lifeEffects |= effect;

    internal LifeEffect TakeLifeEffects()
    {
        LifeEffect taken = lifeEffects;
        lifeEffects = LifeEffect.None;
        return taken;
    }

    /// <summary>Keeps what the rules may write (the only writes decisions have, through <see cref="DecisionSettings"/>).</summary>
    internal void KeepRuleFaces()
    {
        faceBeforeRules = data.face;
        attackFaceBeforeRules = data.attackFace;
        splitBeforeRules = split;
    }

    internal void RestoreRuleFaces()
    {
        data.face = faceBeforeRules;
        data.attackFace = attackFaceBeforeRules;
        split = splitBeforeRules;
    }

    /// <summary>
    /// Does what a skill's frame hook does to another cell or to the world (a prey swallowed, a bud queued, a random
    /// draw from a shared stream): at once outside a frame step, and after the step inside one, on the main thread
    /// in the cell table's order. Whatever the effect reads of this cell must be left as it is by the rest of the step.
    /// </summary>
    internal void AfterStep(Action<BaseCell, IDNASkillAction> effect, IDNASkillAction dna)
    {
        if (stepping)
        {
            effects.Add(effect);
        }
        else
        {
            effect(this, dna);
        }
    }

    public BaseCell()
    {
        skillData = new List<SkillData>();
        survive = true;
        split = -1f;
    }

    public void SetValue(string name, int value)
    {
        foreach (SkillData slot in skillData)
        {
            if (string.Equals(slot.name, name, StringComparison.Ordinal))
            {
                slot.value = value;
                return;
            }
        }
        skillData.Add(new SkillData(name, value));
    }

    /// <summary>The slot's value, or 0 for a slot never set (reading does not create it).</summary>
    public int GetValue(string name)
    {
        foreach (SkillData slot in skillData)
        {
            if (string.Equals(slot.name, name, StringComparison.Ordinal))
            {
                return slot.value;
            }
        }
        return 0;
    }

    public override string ToString()
        => string.Format(CultureInfo.InvariantCulture, "生命={0},护盾={1},能量={2},体积={3}", data.hp, data.armo, data.energy, data.size);

    public string ToLuangString()
    {
        float exactEnergy = MathF.Max(data.energy - data.energyLitile * 0.001f, 0f);
        string text = string.Format(
            "#Cell.Hp# {0}/{1}\n#Cell.Armo# {2}/{3}\n#Cell.Energy# {4}/{5}\n#Cell.Size# {6}\n#Cell.Mutation# {7}%\n#Cell.State# ",
            data.hp, data.hpmax, data.armo, data.armoMax,
            exactEnergy.ToString("0.00", CultureInfo.CurrentCulture), data.energyMax, data.size,
            (data.mutation * 0.01f).ToString("0.00", CultureInfo.CurrentCulture));
        if (split >= 0f)
        {
            return text + "#Cell.State.Split# ";
        }
        if (data.face.sqrMagnitude >= 1e-10f)
        {
            text += "#Cell.State.Move# ";
        }
        if (data.attackFace.sqrMagnitude >= 1e-10f)
        {
            text += "#Cell.State.Attack# ";
        }
        return text;
    }
}
