namespace Tidehaven.Engine;

/// <summary>
/// A content file that cannot be loaded. The message always reads
/// "<c>file: path: member: reason</c>", for example
/// "<c>content/scenes/Sample.json: Camera/Main: Camera.orthographicSiz: unknown field</c>".
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string path, string member, string reason)
        : base($"{file}: {path}: {member}: {reason}")
    {
        File = file;
        ObjectPath = path;
        Member = member;
        Reason = reason;
    }

    /// <summary>The file as written in messages: the content folder's name, then the path inside it.</summary>
    public string File { get; }
    /// <summary>Object names from the root down ("Root/Child"), an asset's id, or "-" for the file as a whole.</summary>
    public string ObjectPath { get; }
    /// <summary>The key or field that failed ("Camera.orthographicSize", "transform.position", "$type").</summary>
    public string Member { get; }
    public string Reason { get; }
}
