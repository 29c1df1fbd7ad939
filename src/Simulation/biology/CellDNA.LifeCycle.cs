using Cellarium.App;
using CellSkills;
using Engine;
using OrvikMethod;

namespace Cellarium.Biology;

public partial class CellDNA
{
    /// <summary>Action times are small integers; boxing them once keeps the per-frame hooks free of allocations.</summary>
    private static readonly object[] BoxedTimes = CreateBoxedTimes(512);

    /// <summary>
    /// The movement step's record, one per thread: frame steps run side by side on workers, the handlers fill it in
    /// within one call and none keeps it.
    /// </summary>
    [ThreadStatic]
    private static MovingData? movingData;

    private static object[] CreateBoxedTimes(int n)
    {
        var boxes = new object[n];
        for (int i = 0; i < n; i++)
        {
            boxes[i] = i;
        }
        return boxes;
    }

    private static object Box(int value) => value >= 0 && value < BoxedTimes.Length ? BoxedTimes[value] : value;

    private static bool IsZero(Vector2 v) => v.sqrMagnitude < 1e-10f;

    /// <summary>
    /// The frame step: settle pending energy, count down a pending split, or else move, run the skills' frame
    /// hooks and attack. <paramref name="actionTime"/> is whole hundredths of a second, scaled here by the
    /// activity level.
    /// </summary>
    public void Updata(BaseCell cell, float deltaTime, int actionTime)
    {
        Step(cell, deltaTime, actionTime);
        ApplyStep(cell);
    }

    /// <summary>
    /// The part of the frame step that changes only the cell's own record and pushes its own body: the world runs it
    /// for many cells side by side on workers, reading only what nobody writes meanwhile. What reaches further (the
    /// split, shots, the skills' effects on others, the look of the body) is noted in the cell's
    /// <see cref="BaseCell.effects"/> for <see cref="ApplyStep"/>.
    /// </summary>
    internal void Step(BaseCell cell, float deltaTime, int actionTime)
    {
        ref BaseCell.Data d = ref cell.data;
        // A debt is paid in whole units at once; a credit trickles in one unit per frame.
        if (d.energyLitile > 1000)
        {
            d.energy -= d.energyLitile / 1000;
            d.energyLitile %= 1000;
        }
        else if (d.energyLitile < 0)
        {
            d.energyLitile += 1000;
            d.energy += 1;
        }

        CellBody? entry = cell.entry;
        if (entry != null && entry.Stress)
        {
            cell.developDrag += deltaTime;
        }

        int level = Cytoactive(cell);
        int act = level * actionTime;
        if (cell.split >= 0f)
        {
            // A splitting cell neither moves, nor runs its frame hooks, nor attacks.
            cell.split -= act;
            if (cell.split < 0f)
            {
                cell.effects.Mark(StepEffect.Split);
            }
        }
        else
        {
            Moving(cell, level * deltaTime);
            object boxedAct = Box(act);
            cell.stepping = true;
            try
            {
                frameHooks.UpdateTime?.Invoke(cell, this, boxedAct);
                if (cell.data.size >= sizeAdult)
                {
                    frameHooks.AdultUpdateTime?.Invoke(cell, this, boxedAct);
                }
            }
            finally
            {
                cell.stepping = false;
            }
            if (!IsZero(cell.data.attackFace) && frameHooks.Attack != null)
            {
                cell.effects.Mark(StepEffect.Attack);
            }
        }

        if (NeedsRender(cell, entry))
        {
            cell.effects.Mark(StepEffect.Render);
        }
    }

    /// <summary>
    /// The rest of the frame step, on the main thread: the split, the skills' effects in the order their hooks noted
    /// them, the shot, then the body's look. Nothing the step did after noting an effect changes what the effect reads.
    /// </summary>
    internal void ApplyStep(BaseCell cell)
    {
        StepEffect marks = cell.effects.TakeMarks();
        if (marks == StepEffect.None)
        {
            return;
        }
        if ((marks & StepEffect.Split) != 0)
        {
            Split(cell);
        }
        if ((marks & StepEffect.Skills) != 0)
        {
            cell.effects.RunSkills(cell, this);
        }
        if ((marks & StepEffect.Attack) != 0)
        {
            Attack(cell);
        }
        // A split halves the armour, so the tint is asked again after it.
        CellBody? entry = cell.entry;
        if ((marks & (StepEffect.Render | StepEffect.Split)) != 0 && NeedsRender(cell, entry) && IsVisible(entry!))
        {
            Render(cell);
        }
    }

    /// <summary>
    /// Drawing refreshes the armour tint, which does nothing at an unchanged rate, and runs the render hooks; the
    /// visibility test costs more than both (and reads the scene), so it is asked only when one of them has something
    /// to do, after the step.
    /// </summary>
    private bool NeedsRender(BaseCell cell, CellBody? entry)
        => entry != null && (frameHooks.HasRenderHooks || entry.ArmoRate != ArmoRate(cell));

    private static bool IsVisible(CellBody entry) => entry.IsBodyVisible;

    /// <summary>One frame of swimming; <paramref name="deltaTime"/> is already scaled by the activity level.</summary>
    public void Moving(BaseCell cell, float deltaTime)
    {
        if (IsZero(cell.data.face) || cell.data.energy <= 0)
        {
            return;
        }
        MovingData moving = movingData ??= new MovingData();
        moving.MaxSpeed = 0f;
        moving.force = 0f;
        moving.rate = 0;
        moving.energy = 0f;
        frameHooks.Moving?.Invoke(cell, this, moving);
        cell.data.energyLitile += (int)(moving.energy * deltaTime * 0.1f);

        float k = moving.rate * 0.01f + 1f;
        if (moving.MaxSpeed * k <= 0f || moving.MaxSpeed <= 0f)
        {
            return;
        }

        Rigidbody2D? body = cell.entry?.body;
        if (body == null)
        {
            return;
        }
        // Only the speed along the wanted direction is capped: a cell pushed sideways still swims.
        if (Vector2.Dot(body.velocity, cell.data.face) > moving.MaxSpeed * k)
        {
            return;
        }
        body.AddForce(cell.data.face * (moving.force * deltaTime * k));
    }

    public void Attack(BaseCell cell) => frameHooks.Attack?.Invoke(cell, this, null);

    /// <summary>
    /// The second step: heal and rebuild armour from energy, pay upkeep, starve, suffer squeezing, grow, then let
    /// the skills feed the cell, and cap its energy.
    /// </summary>
    public void UpdataLifeTime(BaseCell cell)
    {
        LifeTime(cell);
        ShowLifeTime(cell, cell.TakeLifeEffects());
    }

    /// <summary>
    /// A cell's whole second as the world runs it beside other cells' on workers: its second step and its rules,
    /// writing only its own record. What reaches its body (a hurt shown, a growth) or the shared random stream (a
    /// rule that draws) is noted for <see cref="FinishSecond"/>.
    /// </summary>
    internal void SecondStep(BaseCell cell)
    {
        LifeTime(cell);
        cell.KeepRuleFaces();
        if (!SmartAction(cell, onWorker: true))
        {
            cell.NoteLifeEffect(LifeEffect.RulesAgain);
        }
    }

    /// <summary>On the main thread, in the cell table's order: what the cell's <see cref="SecondStep"/> noted.</summary>
    internal void FinishSecond(BaseCell cell)
    {
        LifeEffect noted = cell.TakeLifeEffects();
        ShowLifeTime(cell, noted);
        if ((noted & LifeEffect.RulesAgain) != 0)
        {
            // From where the pass on the worker began: the same pass, now with the stream's draws in their order.
            cell.RestoreRuleFaces();
            SmartAction(cell, onWorker: false);
        }
    }

    /// <summary>The body's part of the second step: the hurt shown (and the skills told of it), the growth followed.</summary>
    private void ShowLifeTime(BaseCell cell, LifeEffect noted)
    {
        if ((noted & LifeEffect.Hurt) != 0)
        {
            ShowHurt(cell);
        }
        if ((noted & LifeEffect.Grown) != 0)
        {
            cell.entry?.SetSize(cell.data.size);
        }
    }

    /// <summary>The cell's own part of the second step; the body's part is noted for <see cref="ShowLifeTime"/>.</summary>
    private void LifeTime(BaseCell cell)
    {
        ref BaseCell.Data d = ref cell.data;

        int heal = System.Math.Max(System.Math.Min(System.Math.Min(d.hpmax - d.hp, d.energy), hpRecover), 0);
        d.hp += heal;
        d.energy -= heal;

        int armour = System.Math.Max(System.Math.Min(System.Math.Min(d.armoMax - d.armo, d.energy), ArmoRecover(d.size, armoRecover)), 0);
        d.energy -= armour;
        d.armo += armour;

        d.energyLitile += complexity;

        if (d.energy <= 0)
        {
            // A starving cell cannot run up a debt: the pending upkeep is forgiven, its body pays instead.
            d.energy = 0;
            d.energyLitile = 0;
            d.hp -= 1;
        }

        if (cell.developDrag > 0.25f)
        {
            d.hp -= 1;
            RaisePressure(cell);
            cell.NoteLifeEffect(LifeEffect.Hurt);
        }
        cell.developDrag = 0f;

        if (cell.split <= 0f && d.size < sizeMax && 2 * d.energy > d.energyMax)
        {
            int c = Cytoactive(cell);
            d.energy -= c;
            d.developPorgress += c;
            int step = complexity / 4;
            if (d.developPorgress >= step)
            {
                d.developPorgress -= step;
                d.size += 1;
                d.Updata(this);
                cell.NoteLifeEffect(LifeEffect.Grown);
                d.Mutation = d.Mutation + complexity / 10;
            }
        }

        InvokeAction(ActionKey.LifeTime, cell, null);

        d.energy = System.Math.Min(d.energy, d.energyMax);
    }

    /// <summary>
    /// Divides the cell: both halves keep half of everything, the child is placed beside the parent (behind it
    /// when it moves), tested for mutation and queued into the world.
    /// </summary>
    public void Split(BaseCell cell)
    {
        cell.data.Mutation = cell.data.Mutation + complexity;
        ref BaseCell.Data d = ref cell.data;
        d.hp /= 2;
        d.size /= 2;
        d.armo /= 2;
        d.energy /= 2;

        var child = new BaseCell
        {
            data = cell.data,
            config = cell.config,
        };
        cell.data.Updata(this);
        child.data.Updata(this);

        int s = cell.data.size;
        CellBody? entry = cell.entry;
        Vector2 velocity = entry?.body != null ? entry.body.velocity : Vector2.zero;
        Vector2 offset;
        if (velocity.sqrMagnitude < 1e-10f)
        {
            cell.random ??= SimpleRandom.Create();
            float angle = cell.random.NextRange(360) * Mathf.Deg2Rad;
            offset = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (MathF.Sqrt(s) * 0.1f);
        }
        else
        {
            offset = -velocity.normalized * (s * 0.05f);
        }

        // While the cell has a body, the body holds the live position.
        if (entry != null)
        {
            Vector3 position = entry.transform.position;
            child.data.pos = new Vector2(position.x, position.y) + offset;
            entry.Place(new Vector3(position.x - offset.x, position.y - offset.y, position.z));
            entry.FastSetSize(cell.data.size);
        }
        else
        {
            Vector2 position = cell.data.pos;
            child.data.pos = position + offset;
            cell.data.pos = position - offset;
        }

        if (cell.data.Mutation >= 1 && ProbabilityMutation(child, cell.data.Mutation))
        {
            cell.data.Mutation = mutationBase;
        }

        GameApp.Instance.CellManager.AddCell(child);
    }
}
