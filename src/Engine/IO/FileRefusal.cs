namespace Engine;

/// <summary>Why <see cref="BoundedFile"/> refused a file.</summary>
public enum FileRefusal
{
    /// <summary>A folder, a device, a pipe or a socket: nothing a game file can be.</summary>
    NotRegular,

    /// <summary>More bytes than the caller's bound.</summary>
    TooLarge,
}
