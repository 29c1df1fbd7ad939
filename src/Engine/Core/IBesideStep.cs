namespace Engine;

/// <summary>
/// Work a component hands to the next physics step to run on a worker thread while the world steps. It may touch
/// only data that belongs to the object that queued it: no transforms, no physics, no other scene objects, no
/// message bus. Queued items of one step run in any order and side by side.
/// </summary>
public interface IBesideStep
{
    void RunBesideStep();
}
