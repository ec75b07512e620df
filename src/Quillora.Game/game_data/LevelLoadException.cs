namespace Quillora;

/// <summary>
/// A packaged level file (or pack-title file) that is missing or cannot be read: the resource path,
/// when known, and what is wrong with it. The play screen catches this to go back to the level list.
/// </summary>
public sealed class LevelLoadException : Exception
{
    public LevelLoadException(string? resourcePath, string reason, Exception? inner = null)
        : base(resourcePath == null ? reason : $"{resourcePath}: {reason}", inner)
    {
        ResourcePath = resourcePath;
        Reason = reason;
    }

    /// <summary>The resource that failed, or null when the failure came from a record not read from a resource.</summary>
    public string? ResourcePath { get; }

    /// <summary>What is wrong, without the path.</summary>
    public string Reason { get; }

    /// <summary>The same failure, tied to the resource it came from.</summary>
    internal LevelLoadException WithPath(string path) =>
        ResourcePath != null ? this : new LevelLoadException(path, Reason, InnerException ?? this);
}
