namespace Cellarium.App;

/// <summary>
/// Process-wide singleton base: the one instance is made with the default constructor the first time the type is
/// touched and is never replaced, so every part of the game reaches the same object through <see cref="Instance"/>.
/// </summary>
public abstract class Single<T> where T : Single<T>, new()
{
    protected static readonly T instance = new();

    public static T Instance => instance;

    public virtual void Init()
    {
    }

    public virtual void Destroy()
    {
    }
}
