namespace Engine;

/// <summary>A file is there but could not be read: no permission, not a regular file, or too large to be one of ours.</summary>
public sealed class UnreadableFileException : IOException
{
    /// <summary>The file that could not be read.</summary>
    public string Path { get; }

    /// <summary>Why it could not be read, in a few words.</summary>
    public string Reason { get; }

    public UnreadableFileException(string path, string reason, Exception? inner = null)
        : base($"{path} cannot be read: {reason}", inner)
    {
        Path = path;
        Reason = reason;
    }
}
