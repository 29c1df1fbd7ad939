using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Engine;

/// <summary>
/// The library's contacts whose shapes touch, kept from its begin and end callbacks. The library's own list holds
/// every pair whose boxes overlap, touching or not (in a crowd, more of them apart than touching), and walking it
/// costs a fetch from memory per contact; the step's reports are gathered from this set instead.
/// </summary>
internal sealed class TouchingContacts : IChunkWork
{
    private readonly Dictionary<Contact, int> index = new(ReferenceEqualityComparer.Instance);
    private Contact[] members = new Contact[256];
    private int count;

    /// <summary>Contacts in the set.</summary>
    public int Count => count;

    /// <summary>The library's begin callback: the contact has started touching.</summary>
    public void Began(Contact contact)
    {
        if (!index.TryAdd(contact, count))
        {
            return;
        }
        if (count == members.Length)
        {
            Array.Resize(ref members, count * 2);
        }
        members[count++] = contact;
    }

    /// <summary>The library's end callback: the contact stopped touching, or is destroyed while touching.</summary>
    public void Ended(Contact contact)
    {
        if (!index.Remove(contact, out int i))
        {
            return;
        }
        Contact last = members[--count];
        members[count] = null!;
        if (i < count)
        {
            members[i] = last;
            index[last] = i;
        }
    }

    /// <summary>Contacts per chunk of the gathering: enough to be worth a hand-off to a worker.</summary>
    private const int GatherChunk = 128;

    private ContactReport[] slots = Array.Empty<ContactReport>();
    private int[] keys = Array.Empty<int>();
    private int gathered;
    private int workerSides;

    /// <summary>
    /// The last gathering, one slot per contact of the set in its order: a report for each touching, enabled pair of
    /// solid colliders that a component of either side listens to, an empty slot (null <see cref="ContactReport.a"/>)
    /// for the others.
    /// </summary>
    public ReadOnlySpan<ContactReport> Reports => slots.AsSpan(0, gathered);

    /// <summary>
    /// Per slot and side (2 × slot, then + 1 for side b), the receiving object's key for the workers' delivery, or −1
    /// when that side has no worker listener.
    /// </summary>
    public ReadOnlySpan<int> WorkerKeys => keys.AsSpan(0, 2 * gathered);

    /// <summary>Whether the last gathering has a side with a worker listener.</summary>
    public bool HasWorkerSides => workerSides != 0;

    /// <summary>
    /// Works out the reports of the step that just ended. The contacts are read, never changed, so the work is shared
    /// out to <paramref name="workers"/> in chunks; each slot is written by one chunk only, so the result does not
    /// depend on who did what.
    /// </summary>
    public void Gather(WorkerChunks workers)
    {
        if (slots.Length < count)
        {
            slots = new ContactReport[members.Length];
            keys = new int[2 * members.Length];
        }
        gathered = count;
        workerSides = 0;
        workers.Run(this, (count + GatherChunk - 1) / GatherChunk);
    }

    void IChunkWork.RunChunk(int chunk)
    {
        int end = Math.Min(gathered, (chunk + 1) * GatherChunk);
        bool anyOnWorkers = false;
        for (int i = chunk * GatherChunk; i < end; i++)
        {
            Fill(ref slots[i], members[i], out int keyA, out int keyB);
            keys[2 * i] = keyA;
            keys[2 * i + 1] = keyB;
            anyOnWorkers |= keyA >= 0 || keyB >= 0;
        }
        if (anyOnWorkers)
        {
            workerSides = 1;
        }
    }

    private static void Fill(ref ContactReport slot, Contact c, out int keyA, out int keyB)
    {
        keyA = keyB = -1;
        slot.a = null!;
        slot.sides = ReportSides.None;
        // A destroyed contact is never touching, so its fixtures are not read.
        if (!c.IsTouching || !c.Enabled)
        {
            return;
        }
        if (c.FixtureA.Tag is not Collider2D a || c.FixtureB.Tag is not Collider2D b || a.isTrigger || b.isTrigger)
        {
            return;
        }
        SceneObject objA = a.gameObject, objB = b.gameObject;
        ReportSides sides = Sides(objA, ReportSides.AOnMain, ReportSides.AOnWorkers, ref keyA)
            | Sides(objB, ReportSides.BOnMain, ReportSides.BOnWorkers, ref keyB);
        // A pair that no component of either side listens to (a particle resting on a wall) needs no points.
        if (sides == ReportSides.None)
        {
            return;
        }
        c.GetWorldManifold(out var normal, out var points);
        slot.a = a;
        slot.b = b;
        slot.objA = objA;
        slot.objB = objB;
        slot.sides = sides;
        slot.count = c.Manifold.PointCount;
        slot.p0 = PhysicsConvert.ToEngine(points[0]);
        slot.p1 = PhysicsConvert.ToEngine(points[1]);
        slot.normal = PhysicsConvert.DirectionToEngine(normal);
    }

    private static ReportSides Sides(SceneObject obj, ReportSides onMain, ReportSides onWorkers, ref int key)
    {
        ReportSides sides = ReportSides.None;
        if (obj.CollisionListeners.Length > 0)
        {
            sides |= onMain;
        }
        if (obj.WorkerCollisionListeners.Length > 0)
        {
            sides |= onWorkers;
            key = RuntimeHelpers.GetHashCode(obj) & int.MaxValue;
        }
        return sides;
    }
}
