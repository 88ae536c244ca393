namespace Gloop.Engine.IO;

/// <summary>What stands at a path, the final link not followed.</summary>
public enum PathKind
{
    /// <summary>Nothing: the path is free.</summary>
    Missing,

    /// <summary>A regular file.</summary>
    File,

    /// <summary>A folder.</summary>
    Folder,

    /// <summary>A symbolic link (wherever it points).</summary>
    Link,

    /// <summary>A FIFO (named pipe).</summary>
    Fifo,

    /// <summary>A character or block device.</summary>
    Device,

    /// <summary>A socket.</summary>
    Socket,

    /// <summary>Something that cannot be looked at (a folder of its path cannot be entered).</summary>
    Unknown,
}
