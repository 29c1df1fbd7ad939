using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Engine;

// Contact and trigger reports: gathered from the library's callbacks during a step, sent to components after it.
public sealed partial class PhysicsWorld
{
    private readonly List<ContactReport> contactReports = new();
    private readonly List<TriggerReport> triggerReports = new();

    private readonly Dictionary<(Collider2D, Collider2D), int> triggerOverlaps = new();

    private readonly TouchingContacts touching = new();
    private readonly Collision2D reportA = new();
    private readonly Collision2D reportB = new();
    private readonly LocalReportWork localReports = new();

    /// <summary>
    /// Reports the last step: trigger enters that began in it, then collision-stay for every touching pair of
    /// solid colliders, to the components of both objects. Handlers marked <see cref="LocalCollisionHandlerAttribute"/>
    /// get theirs afterwards, on workers, each object's in the order it would have had them here.
    /// </summary>
    internal void DispatchReports()
    {
        contactReports.Clear();
        touching.Gather(contactReports);

        // Handlers may switch objects off; a report is sent only while both colliders are still in the world. Every
        // collider of a report was in it after the step, so the test is needed only once a handler switched something.
        int switches = scene.SwitchCount;
        for (int i = 0; i < triggerReports.Count; i++)
        {
            var t = triggerReports[i];
            if (scene.SwitchCount == switches || (t.a.IsInWorld && t.b.IsInWorld))
            {
                SendTrigger(t.a.gameObject, t.b);
            }
            if (scene.SwitchCount == switches || (t.a.IsInWorld && t.b.IsInWorld))
            {
                SendTrigger(t.b.gameObject, t.a);
            }
        }
        triggerReports.Clear();

        // With one worker, or a few reports (handing them over would cost more than it saves), a local handler is
        // served in its turn, as any other.
        localReports.Begin(contactReports, WorkerCrew.Workers > 1 && contactReports.Count >= localReportsSideBySideFrom);
        for (int i = 0; i < contactReports.Count; i++)
        {
            var r = contactReports[i];
            if (scene.SwitchCount == switches || (r.a.IsInWorld && r.b.IsInWorld))
            {
                SendCollision(r.a.gameObject, reportA, i, sideB: false);
            }
            if (scene.SwitchCount == switches || (r.a.IsInWorld && r.b.IsInWorld))
            {
                SendCollision(r.b.gameObject, reportB, i, sideB: true);
            }
        }
        try
        {
            localReports.Run();
        }
        finally
        {
            contactReports.Clear();
        }
    }

    /// <summary>
    /// Serves report <paramref name="index"/> to <paramref name="obj"/>'s handlers: a local one's is set aside (whether
    /// it is switched on is settled now, as it would be were it sent now), the others' filled in only when one needs it.
    /// </summary>
    private void SendCollision(SceneObject obj, Collision2D report, int index, bool sideB)
    {
        var listeners = obj.CollisionListeners;
        bool filled = false;
        for (int i = 0; i < listeners.Length; i++)
        {
            var c = listeners[i];
            if (!c.isActiveAndEnabled)
            {
                continue;
            }
            if (c.collisionDispatch == 0)
            {
                c.collisionDispatch = LocalCollisionHandlerAttribute.IsOn(c.GetType()) ? (byte)2 : (byte)1;
            }
            if (c.collisionDispatch == 2 && localReports.SetsAside)
            {
                localReports.Defer(obj, c, index, sideB);
                continue;
            }
            if (!filled)
            {
                contactReports[index].Fill(report, sideB);
                filled = true;
            }
            c.OnCollisionStay2D(report);
        }
    }

    private static void SendTrigger(SceneObject obj, Collider2D other)
    {
        var listeners = obj.TriggerListeners;
        for (int i = 0; i < listeners.Length; i++)
        {
            var c = listeners[i];
            if (c.isActiveAndEnabled)
            {
                c.OnTriggerEnter2D(other);
            }
        }
    }

    /// <summary>
    /// Triggers are solid shapes to the physics library whose contacts are switched off before solving: their overlap
    /// then comes from the ordinary contact manifold, which (unlike the library's sensor test) allocates nothing.
    /// </summary>
    private static void OnPreSolve(Contact contact, ref Manifold oldManifold)
    {
        if (contact.FixtureA.Tag is Collider2D { isTrigger: true } || contact.FixtureB.Tag is Collider2D { isTrigger: true })
        {
            contact.Enabled = false;
        }
    }

    /// <summary>
    /// A chain touches a shape through one contact per edge, so overlaps are counted per collider pair and only the
    /// first contact of a pair reports a trigger enter.
    /// </summary>
    private bool OnBeginContact(Contact contact)
    {
        // Trigger pairs are kept too: a collider may stop being a trigger while it touches.
        touching.Began(contact);
        if (contact.FixtureA.Tag is Collider2D a && contact.FixtureB.Tag is Collider2D b && (a.isTrigger || b.isTrigger))
        {
            var key = PairKey(a, b);
            if (triggerOverlaps.TryGetValue(key, out int n))
            {
                triggerOverlaps[key] = n + 1;
            }
            else
            {
                triggerOverlaps[key] = 1;
                triggerReports.Add(new TriggerReport(a, b));
            }
        }
        return true;
    }

    private void OnEndContact(Contact contact)
    {
        touching.Ended(contact);
        if (triggerOverlaps.Count == 0 || contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b)
        {
            return;
        }
        var key = PairKey(a, b);
        if (triggerOverlaps.TryGetValue(key, out int n))
        {
            if (n <= 1)
            {
                triggerOverlaps.Remove(key);
            }
            else
            {
                triggerOverlaps[key] = n - 1;
            }
        }
    }

    private static (Collider2D, Collider2D) PairKey(Collider2D a, Collider2D b) => a.physicsId < b.physicsId ? (a, b) : (b, a);

    private readonly record struct TriggerReport(Collider2D a, Collider2D b);
}
