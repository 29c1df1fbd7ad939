namespace Cellarium.App;

/// <summary>A screen of the game that the view manager opens and closes by key.</summary>
public interface IView
{
    /// <summary>One-time set-up, when the view is registered.</summary>
    void Init();

    bool ViewVisible();

    /// <summary>Shows the view; the meaning of <paramref name="args"/> is the view's own (empty when none).</summary>
    void ViewOpen(object[] args);

    void ViewClose();
}
