using System.Globalization;

namespace Velmoro.Engine.SystemServices;

/// <summary>
/// Every file the program writes goes through here: whole files through a fresh temporary name
/// (<see cref="WholeFileWriter"/>), appends that never follow a planted link, copies into new
/// files, bad or special entries set aside as NAME.bad-&lt;UTC time&gt;, and outputs that stop on a
/// full disk (<see cref="OutputWriter"/>). A fault found in one writer is fixed here for all of them.
/// </summary>
public static class SafeFiles
{
    /// <summary>Writes <paramref name="bytes"/> as the whole of <paramref name="path"/>, through a fresh temporary name.</summary>
    public static void WriteWhole(string path, ReadOnlySpan<byte> bytes) => new WholeFileWriter(path, flushToDisk: false).Write(bytes);

    /// <summary>
    /// What is under <paramref name="path"/>. Only a zero-length entry is opened, to tell an empty
    /// file from a FIFO or device, in a way that waits for neither.
    /// </summary>
    public static FileCheck Inspect(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is { } target)
            return new FileCheck(FileKind.Link, 0, target);
        if (Directory.Exists(path))
            return new FileCheck(FileKind.Folder, 0, null);
        if (!info.Exists)
            return new FileCheck(FileKind.None, 0, null);
        long length = info.Length;
        if (length == 0 && !OpensAsAFile(path))
            return new FileCheck(FileKind.Special, 0, null);
        return new FileCheck(FileKind.Regular, length, null);
    }

    /// <summary>A free name beside <paramref name="path"/> for an entry set aside: path.bad-&lt;UTC time&gt;.</summary>
    public static string AsideName(string path)
    {
        string stamp = SystemClock.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = path + ".bad-" + stamp;
        // Two bad starts within one second must not overwrite the first entry kept aside.
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
            aside = path + ".bad-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        return aside;
    }

    /// <summary>Moves the entry itself to <paramref name="aside"/>: a link moves, not what it points to.</summary>
    public static void MoveAside(string path, string aside)
    {
        if (Directory.Exists(path) && new FileInfo(path).LinkTarget == null)
            Directory.Move(path, aside);
        else
            File.Move(path, aside);
    }

    /// <summary>
    /// Moves the file <paramref name="source"/> to the new name <paramref name="target"/>, making
    /// its folder: never over another entry (a link included), and a link moves as itself.
    /// </summary>
    public static void MoveNew(string source, string target)
    {
        if (Path.GetDirectoryName(Path.GetFullPath(target)) is { Length: > 0 } folder)
            Directory.CreateDirectory(folder);
        if (Inspect(target).Kind != FileKind.None)
            throw new IOException($"{target} is taken");
        File.Move(source, target, overwrite: false);
    }

    /// <summary>Moves the entry under <paramref name="path"/> to a free <see cref="AsideName"/> and returns that name.</summary>
    public static string SetAside(string path)
    {
        string aside = AsideName(path);
        MoveAside(path, aside);
        return aside;
    }

    /// <summary>
    /// Keeps a growing file bounded: a regular file at <paramref name="path"/> larger than
    /// <paramref name="maxBytes"/> is renamed to path.1, replacing the entry there (a link itself,
    /// never what it points to). Returns path.1 when it moved, else null.
    /// </summary>
    public static string? KeepOneOlder(string path, long maxBytes)
    {
        var found = Inspect(path);
        if (found.Kind != FileKind.Regular || found.Length <= maxBytes)
            return null;
        string older = path + ".1";
        File.Move(path, older, overwrite: true);
        return older;
    }

    /// <summary>
    /// Opens <paramref name="path"/> to append to it. A link (to another file, or to a FIFO that
    /// would block) or a special file found there is set aside first, with <paramref name="aside"/>
    /// named before the move, and a fresh file made in its place.
    /// </summary>
    public static FileStream OpenAppend(string path, out FileCheck found, out string? aside)
    {
        aside = null;
        found = Inspect(path);
        if (found.Kind is FileKind.Link or FileKind.Special)
        {
            aside = AsideName(path);
            MoveAside(path, aside);
        }
        else if (found.Kind == FileKind.Regular)
        {
            return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        }
        // Created exclusively: fails, rather than follows, if something took the name meanwhile.
        return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite);
    }

    /// <summary>
    /// Copies <paramref name="source"/> into a new file <paramref name="target"/>: never over another
    /// entry (a link included), and a copy cut short (a full disk) is removed, never left half written.
    /// </summary>
    public static void CopyNew(string source, string target)
    {
        using var from = new FileStream(source, FileMode.Open, FileAccess.Read, FileShare.Read);
        bool created = false;
        try
        {
            using var to = new FileStream(target, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            created = true;
            from.CopyTo(to);
        }
        catch
        {
            if (created)
                TryDelete(target);
            throw;
        }
    }

    /// <summary>Deletes the temporary files a crash mid-write of <paramref name="path"/> left behind.</summary>
    public static void RemoveStaleTemporaryFiles(string path)
    {
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder))
                return;
            foreach (string stale in Directory.EnumerateFiles(folder, Path.GetFileName(path) + WholeFileWriter.TemporaryMark + "*"))
                TryDelete(stale);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Leftovers cost only disk space.
        }
    }

    internal static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stale temporary file is harmless; the next write picks a name of its own.
        }
    }

    // Zero bytes: an empty file, or a FIFO, socket or device. Opening for reading and writing does
    // not wait for the other end of a FIFO, and only a regular file can seek.
    private static bool OpensAsAFile(string path)
    {
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite, bufferSize: 0);
            return probe.CanSeek;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true; // read-only or odd: taken as an empty file, which no reader reads
        }
    }
}
