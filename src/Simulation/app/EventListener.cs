namespace Cellarium.App;

/// <summary>A listener bound to its event, so that an owner of several keeps them in one list and adds and removes them alike.</summary>
public readonly struct EventListener
{
    private readonly Action<MessageManager> add;
    private readonly Action<MessageManager> remove;

    internal EventListener(Action<MessageManager> add, Action<MessageManager> remove)
    {
        this.add = add;
        this.remove = remove;
    }

    public void AddTo(MessageManager bus) => add(bus);

    public void RemoveFrom(MessageManager bus) => remove(bus);
}
