using Engine;

namespace Cellarium.App;

/// <summary>
/// Base of every view: a scene component shown and hidden by activating its object. Views that override
/// <see cref="ViewOpen"/> or <see cref="ViewClose"/> call the base as part of theirs.
/// </summary>
public class BaseView : Component, IView
{
    public virtual bool ViewVisible() => gameObject.activeInHierarchy;

    public virtual void Init()
    {
    }

    public virtual void ViewClose() => gameObject.SetActive(false);

    public virtual void ViewOpen(object[] args) => gameObject.SetActive(true);

    /// <summary>Whether a dialog is up: it has the player's attention, and the keys are its own.</summary>
    public static bool DialogShown => GameApp.Instance.ViewManager.ViewVisible((int)ViewKey.MessageView);

    /// <summary>
    /// The back key for a screen: pressed this frame, not yet used (by a dialog that closed on it) and with no dialog
    /// over the screen. Views update in creation order, so both halves are needed.
    /// </summary>
    public static bool BackKeyDown => Input.BackKeyDown && !DialogShown;

    public void AddEvent<T>(EventKey<T> key, Action<T> action) => GameApp.Instance.MessageManager.AddEvent(key, action);

    public void AddEvent(EventKey key, Action action) => GameApp.Instance.MessageManager.AddEvent(key, action);

    public void PostMsg<T>(EventKey<T> key, T arg) => GameApp.Instance.MessageManager.PostEvent(key, arg);

    public void PostMsg(EventKey key) => GameApp.Instance.MessageManager.PostEvent(key);

    public void OpenView(ViewKey key, object[] args) => GameApp.Instance.ViewManager.ViewOpen(key, args);

    public void CloseView(ViewKey key) => GameApp.Instance.ViewManager.ViewClose(key);
}
