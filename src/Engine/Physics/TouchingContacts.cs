using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Engine;

/// <summary>
/// The library's contacts whose shapes touch, kept from its begin and end callbacks. The library's own list holds
/// every pair whose boxes overlap, touching or not (in a crowd, more of them apart than touching), and walking it
/// costs a fetch from memory per contact; the step's reports are gathered from this set instead.
/// </summary>
internal sealed class TouchingContacts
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

    /// <summary>
    /// Adds to <paramref name="into"/> one report per touching, enabled pair of solid colliders that a component of
    /// either side listens to, in the order of this set.
    /// </summary>
    public void Gather(List<ContactReport> into)
    {
        for (int i = 0; i < count; i++)
        {
            Contact c = members[i];
            // A destroyed contact is never touching, so its fixtures are not read.
            if (!c.IsTouching || !c.Enabled)
            {
                continue;
            }
            if (c.FixtureA.Tag is not Collider2D a || c.FixtureB.Tag is not Collider2D b || a.isTrigger || b.isTrigger)
            {
                continue;
            }
            // A pair that no component of either side listens to (a particle resting on a wall) needs no points.
            if (a.gameObject.CollisionListeners.Length == 0 && b.gameObject.CollisionListeners.Length == 0)
            {
                continue;
            }
            c.GetWorldManifold(out var normal, out var points);
            into.Add(new ContactReport(
                a, b, c.Manifold.PointCount,
                PhysicsConvert.ToEngine(points[0]), PhysicsConvert.ToEngine(points[1]), PhysicsConvert.DirectionToEngine(normal)));
        }
    }
}
