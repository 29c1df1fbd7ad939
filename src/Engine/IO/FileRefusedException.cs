namespace Engine;

/// <summary>A file <see cref="BoundedFile"/> would not read; an <see cref="IOException"/>, so callers that report a file
/// they cannot read report this one the same way.</summary>
public sealed class FileRefusedException : IOException
{
    public FileRefusedException(string path, FileRefusal refusal, FileKind kind, int limit, string message)
        : base(message)
    {
        Path = path;
        Refusal = refusal;
        Kind = kind;
        Limit = limit;
    }

    /// <summary>What the path led to (a pipe, a device ...); <see cref="FileKind.Regular"/> for a file too large.</summary>
    public FileKind Kind { get; }

    /// <summary>The bound in bytes a file too large passed.</summary>
    public int Limit { get; }

    public string Path { get; }

    public FileRefusal Refusal { get; }
}
