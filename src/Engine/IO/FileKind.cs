namespace Engine;

/// <summary>What a path leads to, as <see cref="BoundedFile"/> tells them apart.</summary>
public enum FileKind
{
    Regular,
    Directory,
    Fifo,
    CharDevice,
    BlockDevice,
    Socket,
    Other,
    Missing,
}
