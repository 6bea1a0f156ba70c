namespace Velmoro.Engine.SystemServices;

/// <summary>What stands under a file's name, looked at without opening anything that could block.</summary>
public enum FileKind
{
    /// <summary>Nothing there.</summary>
    None,
    Regular,
    /// <summary>A symbolic link, dangling or not: never read or written through.</summary>
    Link,
    Folder,
    /// <summary>A FIFO, socket or device.</summary>
    Special,
}

/// <summary>The kind of entry under a name; the length for a regular file, the target for a link.</summary>
public readonly record struct FileCheck(FileKind Kind, long Length, string? LinkTarget);
