namespace Tilvo.Engine.Storage;

/// <summary>What <see cref="StoredFile.Read"/> found: nothing, the file's bytes, or why it cannot be used.</summary>
public readonly struct StoredFileRead
{
    private StoredFileRead(byte[]? bytes, string? problem)
    {
        Bytes = bytes;
        Problem = problem;
    }

    public static StoredFileRead Absent => default;

    public static StoredFileRead Of(byte[] bytes) => new(bytes, null);

    public static StoredFileRead Unusable(string problem) => new(null, problem);

    /// <summary>The whole file; null when there is none or it cannot be used.</summary>
    public byte[]? Bytes { get; }

    /// <summary>Why what is at the path cannot be used; null when it was read or nothing is there.</summary>
    public string? Problem { get; }

    public bool IsAbsent => Bytes is null && Problem is null;
}
