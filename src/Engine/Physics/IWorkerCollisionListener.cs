namespace Engine;

/// <summary>
/// A component whose <c>OnCollisionStay2D</c> changes nothing but its own state and reads nothing but its own object
/// (pose included), the report and the other side's name and tag. The physics world may then send its reports on
/// worker threads, the reports of several objects side by side; one object's reports still come from one thread, in
/// the order of the pairs. It must not switch objects on or off, move bodies, add components or post messages. Such
/// listeners get a step's reports before the main-thread listeners do.
/// </summary>
public interface IWorkerCollisionListener
{
}
