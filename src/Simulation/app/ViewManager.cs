namespace Cellarium.App;

/// <summary>Registry of the views by integer key; opening or closing a key with no view does nothing.</summary>
public class ViewManager
{
    private readonly Dictionary<int, IView> views = new();

    /// <summary>Adds the view under a key that must be new, then runs its one-time <see cref="IView.Init"/>.</summary>
    public void RegisterView(int key, IView view)
    {
        if (!views.TryAdd(key, view))
        {
            throw new InvalidOperationException($"[View] key {key} is already registered");
        }
        view.Init();
    }

    public bool ViewActive(int key) => views.ContainsKey(key);

    public bool ViewVisible(int key) => views.TryGetValue(key, out var view) && view.ViewVisible();

    /// <summary>The view registered under <paramref name="key"/> when it is a <typeparamref name="T"/>, else null.</summary>
    public T? Get<T>(ViewKey key) where T : class => views.TryGetValue((int)key, out var view) ? view as T : null;

    public void ViewRemove(int key) => views.Remove(key);

    public void ViewOpen(int key, object[] args)
    {
        if (views.TryGetValue(key, out var view))
        {
            view.ViewOpen(args);
        }
    }

    public void ViewOpen(ViewKey key, object[] args) => ViewOpen((int)key, args);

    public void ViewClose(int key)
    {
        if (views.TryGetValue(key, out var view))
        {
            view.ViewClose();
        }
    }

    public void ViewClose(ViewKey key) => ViewClose((int)key);
}
