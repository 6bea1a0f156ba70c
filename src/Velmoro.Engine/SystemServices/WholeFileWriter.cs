namespace Velmoro.Engine.SystemServices;

/// <summary>
/// Writes one file whole through a temporary file renamed over it, so a reader never sees half of
/// it. The temporary name is fresh and created exclusively: an entry planted under it (a link to
/// some other file) is never opened or written through, and the rename replaces whatever held the
/// target's name, a link included.
/// </summary>
public sealed class WholeFileWriter
{
    /// <summary>Between the target's name and the random part of its temporary names.</summary>
    public const string TemporaryMark = ".tmp-";

    private readonly bool _flushToDisk;
    // Kept from one write to the next, made again after a write that could not create it.
    private string? _temporary;
    private string? _failedTemporary;

    /// <param name="flushToDisk">Data on disk before the rename, so a power cut leaves the old file or the new one.</param>
    public WholeFileWriter(string path, bool flushToDisk)
    {
        ArgumentNullException.ThrowIfNull(path);
        Path = path;
        _flushToDisk = flushToDisk;
    }

    public string Path { get; }

    /// <summary>Replaces the file with <paramref name="bytes"/>; on failure the file is as it was and the error is thrown.</summary>
    public void Write(ReadOnlySpan<byte> bytes)
    {
        string temporary = _temporary ??= Path + TemporaryMark + Guid.NewGuid().ToString("N");
        bool created = false;
        try
        {
            using (var file = File.OpenHandle(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                created = true;
                RandomAccess.Write(file, bytes, 0);
                if (_flushToDisk)
                    RandomAccess.FlushToDisk(file);
            }
            File.Move(temporary, Path, overwrite: true);
        }
        catch
        {
            _failedTemporary = temporary;
            if (created)
                SafeFiles.TryDelete(temporary);
            else
                _temporary = null; // taken by something else: the next write picks another name
            throw;
        }
    }

    /// <summary>
    /// The message of a failed <see cref="Write"/> with its temporary name shown as
    /// <c>NAME.tmp-*</c>: the same fault names a new temporary file each time.
    /// </summary>
    public string Describe(Exception e)
    {
        ArgumentNullException.ThrowIfNull(e);
        return _failedTemporary is null ? e.Message
            : e.Message.Replace(_failedTemporary, Path + TemporaryMark + "*", StringComparison.Ordinal);
    }
}
