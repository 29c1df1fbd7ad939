namespace Engine;

/// <summary>Automatic: the scene steps physics every fixed step. Script: physics does not advance on its own.</summary>
public enum SimulationMode2D
{
    Automatic,
    Script,
}
