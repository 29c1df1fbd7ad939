namespace Cellarium.App;

/// <summary>
/// A fault in the program's own set-up (a missing resource, a misconfigured view) that makes starting the game
/// pointless. Its message is written as one log line; the stack adds nothing for the player or the packager.
/// </summary>
public sealed class StartupException : Exception
{
    public StartupException(string message)
        : base(message)
    {
    }
}
