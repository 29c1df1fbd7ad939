namespace Cellarium.Behaviour;

/// <summary>Registry of condition and decision keys; being built out, see the behaviour folder.</summary>
public class DecisionManager
{
    public virtual void Init()
    {
    }
}
