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
    private int gathered;

    /// <summary>
    /// The last gathering, one slot per contact of the set in its order: a report for each touching, enabled pair of
    /// solid colliders that a component of either side listens to, an empty slot (null <see cref="ContactReport.a"/>)
    /// for the others.
    /// </summary>
    public ReadOnlySpan<ContactReport> Reports => slots.AsSpan(0, gathered);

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
        }
        gathered = count;
        workers.Run(this, (count + GatherChunk - 1) / GatherChunk);
    }

    void IChunkWork.RunChunk(int chunk)
    {
        int end = Math.Min(gathered, (chunk + 1) * GatherChunk);
        for (int i = chunk * GatherChunk; i < end; i++)
        {
            Fill(ref slots[i], members[i]);
        }
    }

    private static void Fill(ref ContactReport slot, Contact c)
    {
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
        // Built on first use; two workers may both build an object's list, and both build the same one.
        ReportSides sides = (objA.CollisionListeners.Length > 0 ? ReportSides.A : ReportSides.None)
            | (objB.CollisionListeners.Length > 0 ? ReportSides.B : ReportSides.None);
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
}
