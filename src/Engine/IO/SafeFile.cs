using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Gloop.Engine.IO;

/// <summary>
/// How the game touches files the player can name: it looks at what stands at a path without
/// following a link, reads only regular files (never blocking on a FIFO, never past a size
/// limit), checks an output before the work it records (its folder exists and takes files, the
/// path holds nothing or a file of the game's own), and writes whole or not at all: a temporary
/// file of this process beside the target, flushed, then renamed over it. Any thread.
/// </summary>
public static class SafeFile
{
    private static int s_temps;

    /// <summary>Why a read failed.</summary>
    public enum ReadFailure
    {
        /// <summary>The read worked.</summary>
        None,

        /// <summary>Nothing at the path.</summary>
        Missing,

        /// <summary>Something that is not a regular file (a folder, a link, a FIFO, a device).</summary>
        NotAFile,

        /// <summary>Larger than the limit.</summary>
        TooLarge,

        /// <summary>A passing reason: no permission, an input/output error, a lock.</summary>
        Unreadable,
    }

    /// <summary>What stands at <paramref name="path"/>, the final link not followed, and its size when a file.</summary>
    public static PathKind KindOf(string path, out long size)
    {
        size = 0;
        if (Posix.Available)
        {
            try
            {
                if (!Posix.LStat(path, out int mode, out size, out int errno))
                {
                    return errno is 2 or 20 ? PathKind.Missing : PathKind.Unknown; // ENOENT, ENOTDIR
                }
                return KindOfMode(mode);
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                // No statx in this C library: the managed look below.
            }
        }
        var info = new FileInfo(path);
        if (info.LinkTarget is not null)
        {
            return PathKind.Link;
        }
        if (Directory.Exists(path))
        {
            return PathKind.Folder;
        }
        if (!info.Exists)
        {
            return PathKind.Missing;
        }
        size = info.Length;
        return PathKind.File;
    }

    /// <summary>
    /// The full path a symbolic link finally leads to, through any links on the way (a relative
    /// link read from its own folder), or null when the links go round in a loop.
    /// </summary>
    public static string? LinkTarget(string link)
    {
        try
        {
            return File.ResolveLinkTarget(link, returnFinalTarget: true)?.FullName;
        }
        catch (IOException)
        {
            return null; // a loop of links
        }
    }

    /// <summary>The kind with its article, for messages ("a FIFO (named pipe)").</summary>
    public static string Describe(PathKind kind) => kind switch
    {
        PathKind.File => "a file",
        PathKind.Folder => "a folder",
        PathKind.Link => "a symbolic link",
        PathKind.Fifo => "a FIFO (named pipe)",
        PathKind.Device => "a device",
        PathKind.Socket => "a socket",
        PathKind.Missing => "nothing",
        _ => "something that cannot be looked at",
    };

    /// <summary>
    /// Why a file the run will write cannot be written at <paramref name="path"/>, or null. The
    /// path must hold nothing or a regular file that <paramref name="isOurs"/> recognises from its
    /// first bytes (an empty file always passes); its folder must exist (or be one the game may
    /// make), take new files and have room. Looks only: it creates and changes nothing.
    /// </summary>
    /// <param name="path">The file to be written.</param>
    /// <param name="what">What the file is, for the message ("a PNG screenshot", "a replay").</param>
    /// <param name="isOurs">Whether the first bytes (at most 64 KB) are a file of that kind; null accepts any regular file.</param>
    /// <param name="folderMayBeMade">Whether missing folders are made by the write (the game's own places).</param>
    public static string? CheckOutput(string path, string what, Func<byte[], bool>? isOurs, bool folderMayBeMade) =>
        TargetProblem(path, what, isOurs) ?? FolderProblem(path, folderMayBeMade);

    /// <summary>
    /// The first half of <see cref="CheckOutput"/>: why what stands at <paramref name="path"/> must
    /// not be written over (a folder, a link, a FIFO, a device, a file that is not of the kind), or null.
    /// </summary>
    public static string? TargetProblem(string path, string what, Func<byte[], bool>? isOurs)
    {
        if (Unusable(path, out string full) is { } unusable)
        {
            return unusable;
        }
        if (full.EndsWith('/') || Path.GetFileName(full).Length == 0)
        {
            return $"'{path}' names a folder, not a file";
        }
        PathKind kind = KindOf(full, out _);
        switch (kind)
        {
            case PathKind.Missing:
                return null;
            case PathKind.File:
                if (isOurs is not null)
                {
                    ReadFailure failure = TryRead(full, 64 * 1024, out byte[] head, out string error, allowLonger: true);
                    if (failure != ReadFailure.None)
                    {
                        return $"'{path}' cannot be checked ({error}); it is left as it is";
                    }
                    if (head.Length > 0 && !isOurs(head))
                    {
                        return $"'{path}' holds something that is not {what}; it is left as it is (give another path, or remove it yourself)";
                    }
                }
                return null;
            case PathKind.Folder:
                return $"'{path}' is a folder, not a file";
            case PathKind.Unknown:
                return $"'{path}' cannot be looked at (a folder on its way cannot be entered)";
            default:
                return $"'{path}' is {Describe(kind)}, not a file; it is left as it is";
        }
    }

    /// <summary>
    /// The second half of <see cref="CheckOutput"/>: why no new file can be made at
    /// <paramref name="path"/> (its folder is missing and may not be made, is not a folder, takes no
    /// new files, or its disk is full), or null.
    /// </summary>
    public static string? FolderProblem(string path, bool folderMayBeMade)
    {
        if (Unusable(path, out string full) is { } unusable)
        {
            return unusable;
        }
        return FolderProblem(path, Path.GetDirectoryName(full) ?? "/", folderMayBeMade);
    }

    // The folder a new file goes into: there (or makeable), a folder, writable, with room.
    private static string? FolderProblem(string path, string folder, bool mayBeMade)
    {
        string existing = folder;
        while (KindOf(existing, out _) == PathKind.Missing)
        {
            string? up = Path.GetDirectoryName(existing);
            if (up is null)
            {
                break;
            }
            existing = up;
        }
        PathKind kind = KindOf(existing, out _);
        if (kind == PathKind.Link && Directory.Exists(existing))
        {
            kind = PathKind.Folder; // a linked folder on the way is fine: only the file itself must not be a link
        }
        if (kind != PathKind.Folder)
        {
            return $"'{path}' cannot be written: '{existing}' is {Describe(kind)}, not a folder";
        }
        if (existing != folder && !mayBeMade)
        {
            return $"'{path}' cannot be written: its folder '{folder}' does not exist";
        }
        if (Posix.Available && Posix.OnSystemFileSystem(existing))
        {
            return $"'{path}' cannot be written: '{existing}' is a folder of the system's own, which takes no new files";
        }
        if (Posix.Available && Posix.Access(existing, Posix.W_OK | 1) != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            return errno == 30
                ? $"'{path}' cannot be written: '{existing}' is on a read-only file system"
                : $"'{path}' cannot be written: the folder '{existing}' does not take new files (permission denied)";
        }
        if (Posix.Available && Posix.FreeBytes(existing) is 0)
        {
            return $"'{path}' cannot be written: the disk holding '{existing}' is full";
        }
        return null;
    }

    /// <summary>
    /// Makes <paramref name="folder"/> and the folders missing on its way; null when it is there
    /// afterwards, else what really stopped it, in a few words from the system's own answer: the
    /// folder it would go in is a file, takes no new folders (/proc), is on a read-only file system,
    /// lets this user make nothing (permission denied), or its disk is full.
    /// </summary>
    public static string? MakeFolder(string folder)
    {
        string full;
        try
        {
            full = Path.GetFullPath(folder);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"'{folder}' is not a usable path ({e.Message})";
        }
        if (!Posix.Available)
        {
            try
            {
                Directory.CreateDirectory(full);
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return Reason(e, "", full);
            }
        }
        var missing = new Stack<string>();
        string existing = full;
        while (KindOf(existing, out _) == PathKind.Missing && Path.GetDirectoryName(existing) is { } up)
        {
            missing.Push(existing);
            existing = up;
        }
        if (!IsFolder(existing, out PathKind kind))
        {
            return kind == PathKind.Unknown
                ? $"'{existing}' cannot be entered"
                : $"'{existing}' is {Describe(kind)}, not a folder";
        }
        while (missing.TryPop(out string? next))
        {
            if (Posix.MakeDirectory(next, 0b111_101_101) == 0)
            {
                existing = next;
                continue;
            }
            int errno = Marshal.GetLastPInvokeError();
            if (errno == 17 && IsFolder(next, out _))
            {
                existing = next; // made meanwhile by another copy
                continue;
            }
            return FolderError(errno, existing, next);
        }
        return null;
    }

    /// <summary>
    /// <see cref="MakeFolder"/>, throwing an IOException whose message says what stopped it
    /// ("the folder '…' cannot be made: '/proc' takes no new folders …").
    /// </summary>
    public static void EnsureFolder(string folder)
    {
        if (MakeFolder(folder) is { } problem)
        {
            throw new IOException($"the folder '{folder}' cannot be made: {problem}");
        }
    }

    /// <summary>What a failed mkdir(2) of <paramref name="folder"/> in <paramref name="parent"/> means, in a few words.</summary>
    internal static string FolderError(int errno, string parent, string folder) => errno switch
    {
        1 or Posix.EACCES => $"'{parent}' does not let this user make folders in it: permission denied",
        2 => $"'{parent}' is a folder of the system's own, which takes no new folders",
        17 => $"'{folder}' is there already and is not a folder",
        20 => $"'{parent}' is not a folder",
        28 => $"the disk holding '{parent}' is full",
        30 => $"'{parent}' is on a read-only file system",
        31 => $"'{parent}' holds as many folders as it can",
        36 => "a name in it is longer than the system takes",
        122 => $"the disk quota of '{parent}' is used up",
        _ => $"the system refused it (error {errno})",
    };

    // A folder, or a link that leads to one.
    private static bool IsFolder(string path, out PathKind kind)
    {
        kind = KindOf(path, out _);
        if (kind == PathKind.Link && Directory.Exists(path))
        {
            kind = PathKind.Folder;
        }
        return kind == PathKind.Folder;
    }

    // Why the path cannot be used at all (malformed, or longer than the system takes), or null with its full form.
    private static string? Unusable(string path, out string full)
    {
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            full = path;
            return $"'{path}' is not a usable path ({e.Message})";
        }
        return TooLong(full);
    }

    /// <summary>The longest path the system takes, in bytes.</summary>
    public const int MaxPathBytes = 4095;

    /// <summary>The longest name of one file or folder the system takes, in bytes.</summary>
    public const int MaxNameBytes = 255;

    /// <summary>Why the system would refuse <paramref name="full"/> for its length, or null; the path is shortened in the message.</summary>
    public static string? TooLong(string full)
    {
        if (System.Text.Encoding.UTF8.GetByteCount(full) > MaxPathBytes)
        {
            return $"'{Shorten(full)}' is not a usable path: it is longer than {MaxPathBytes} bytes";
        }
        foreach (string name in full.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            if (System.Text.Encoding.UTF8.GetByteCount(name) > MaxNameBytes)
            {
                return $"'{Shorten(full)}' is not a usable path: a name in it is longer than {MaxNameBytes} bytes";
            }
        }
        return null;
    }

    // A path too long to be told whole in one line: its beginning and its end.
    private static string Shorten(string path) => path.Length <= 100 ? path : path[..60] + "…" + path[^30..];

    /// <summary>
    /// Reads a whole regular file of at most <paramref name="limit"/> bytes. Follows a final link
    /// only when <paramref name="followLinks"/> (to a regular file), never blocks on a FIFO or
    /// reads a device; the error says why in a few words.
    /// </summary>
    public static ReadFailure TryRead(string path, long limit, out byte[] bytes, out string error, bool allowLonger = false, bool followLinks = true)
    {
        bytes = [];
        error = "";
        PathKind kind = KindOf(path, out long size);
        if (kind == PathKind.Unknown && TooLong(Path.GetFullPath(path)) is { } tooLong)
        {
            error = tooLong[(tooLong.IndexOf(": ", StringComparison.Ordinal) + 2)..];
            return ReadFailure.NotAFile;
        }
        if (kind == PathKind.Missing)
        {
            error = "no such file";
            return ReadFailure.Missing;
        }
        bool link = kind == PathKind.Link && followLinks;
        if (kind != PathKind.File && !link)
        {
            error = $"it is {Describe(kind)}, not a file";
            return ReadFailure.NotAFile;
        }
        if (size > limit && !allowLonger)
        {
            error = $"it is {Size(size)}; the most this file may be is {Size(limit)}";
            return ReadFailure.TooLarge;
        }
        try
        {
            // A link is followed for reading only; what it leads to must be a regular file too.
            using FileStream stream = OpenRead(path, link, out kind);
            if (kind != PathKind.File)
            {
                error = $"it is {Describe(kind)}, not a file";
                return ReadFailure.NotAFile;
            }
            var buffer = new MemoryStream();
            var chunk = new byte[16384];
            int n;
            while ((n = stream.Read(chunk)) > 0)
            {
                buffer.Write(chunk, 0, n);
                if (buffer.Length > limit)
                {
                    if (allowLonger)
                    {
                        break;
                    }
                    error = $"it is larger than {Size(limit)}, the most this file may be";
                    return ReadFailure.TooLarge;
                }
            }
            bytes = buffer.ToArray();
            return ReadFailure.None;
        }
        catch (NotAFileException e)
        {
            error = $"it is {Describe(e.Kind)}, not a file";
            return ReadFailure.NotAFile;
        }
        catch (FileNotFoundException)
        {
            error = "no such file";
            return ReadFailure.Missing;
        }
        catch (DirectoryNotFoundException)
        {
            error = "no such file";
            return ReadFailure.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e is UnauthorizedAccessException || e.HResult == Posix.EACCES ? "permission denied" : Reason(e, path, path);
            return ReadFailure.Unreadable;
        }
    }

    // Opens for reading without following a link or waiting for a FIFO's writer; the kind is the open file's own.
    private static FileStream OpenRead(string path, bool followLink, out PathKind kind)
    {
        if (!Posix.Available)
        {
            kind = PathKind.File;
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.None);
        }
        int flags = Posix.O_RDONLY | Posix.O_NONBLOCK | Posix.O_NOCTTY | Posix.O_CLOEXEC | (followLink ? 0 : Posix.O_NOFOLLOW);
        SafeFileHandle handle = OpenHandle(path, flags, 0, out kind);
        return new FileStream(handle, FileAccess.Read, 1);
    }

    /// <summary>
    /// Opens a file for writing, appending to it or emptying it first, making it (and its folders,
    /// when <paramref name="makeFolders"/>) if missing; refuses a link, a FIFO, a device or a
    /// folder with an IOException naming it, and never waits for a FIFO's reader.
    /// </summary>
    public static FileStream OpenForWriting(string path, bool append, bool makeFolders)
    {
        string full = Path.GetFullPath(path);
        if (makeFolders && Path.GetDirectoryName(full) is { Length: > 0 } dir)
        {
            EnsureFolder(dir);
        }
        if (!Posix.Available)
        {
            return new FileStream(full, append ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.ReadWrite, 1);
        }
        if (KindOf(full, out _) is not (PathKind.Missing or PathKind.File) and var kind)
        {
            throw new IOException($"'{path}' is {Describe(kind)}, not a file");
        }
        int flags = Posix.O_WRONLY | Posix.O_CREAT | Posix.O_NONBLOCK | Posix.O_NOFOLLOW | Posix.O_NOCTTY | Posix.O_CLOEXEC;
        SafeFileHandle handle = OpenHandle(full, flags | (append ? Posix.O_APPEND : 0), 0b110_100_100, out _);
        if (!append)
        {
            RandomAccess.SetLength(handle, 0); // emptied once it is known to be a regular file
        }
        return new FileStream(handle, FileAccess.Write, 1);
    }

    private static SafeFileHandle OpenHandle(string path, int flags, int mode, out PathKind kind)
    {
        int fd;
        int errno;
        do
        {
            fd = Posix.Open(path, flags, mode);
            errno = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
        }
        while (fd < 0 && errno == Posix.EINTR);
        if (fd < 0)
        {
            throw errno switch
            {
                2 => new FileNotFoundException($"no such file: '{path}'", path),
                20 => new DirectoryNotFoundException($"a folder on the way of '{path}' is missing"),
                Posix.ELOOP => new IOException($"'{path}' is a symbolic link, not a file", errno),
                Posix.ENXIO => new IOException($"'{path}' is a FIFO (named pipe), not a file", errno),
                Posix.EACCES or 1 => new UnauthorizedAccessException($"permission denied: '{path}'"),
                _ => new IOException($"'{path}' cannot be opened (error {errno})", errno),
            };
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        kind = Posix.FStat(fd, out int fileMode, out _, out _) ? KindOfMode(fileMode) : PathKind.Unknown;
        if (kind != PathKind.File)
        {
            handle.Dispose();
            throw new NotAFileException(path, kind);
        }
        return handle;
    }

    /// <summary>
    /// Writes a file whole or not at all: the content goes to a temporary file of this process
    /// beside <paramref name="path"/>, is flushed to disk, and is renamed over the path only once
    /// complete. A full disk, a size limit or a vanished folder leaves the path as it was and no
    /// temporary file; the error says why. The path must hold nothing or a regular file.
    /// </summary>
    public static bool WriteWhole(string path, Action<Stream> write, out string error, bool makeFolders = false)
    {
        error = "";
        string temp = "";
        try
        {
            string full = Path.GetFullPath(path);
            string folder = Path.GetDirectoryName(full) ?? "/";
            if (makeFolders)
            {
                EnsureFolder(folder);
            }
            if (NotAFile(full) is { } kind)
            {
                error = $"it is {Describe(kind)}, not a file";
                return false;
            }
            temp = TempPath(full);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            // Looked at again just before the rename: something else may have been put there meanwhile.
            if (NotAFile(full) is { } now)
            {
                error = $"it is {Describe(now)} now, not a file";
                Delete(temp);
                return false;
            }
            File.Move(temp, full, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = Reason(e, temp, path);
            Delete(temp);
            return false;
        }
    }

    /// <summary>Writes bytes whole or not at all (see <see cref="WriteWhole(string, Action{Stream}, out string, bool)"/>).</summary>
    public static bool WriteWhole(string path, byte[] bytes, out string error, bool makeFolders = false) =>
        WriteWhole(path, s => s.Write(bytes), out error, makeFolders);

    /// <summary>
    /// Keeps the file at <paramref name="path"/> under a second name (<paramref name="keep"/>, a
    /// hard link: no copy, no moment without the file), so a write that replaces it can be undone.
    /// False when it cannot (then the caller keeps a copy).
    /// </summary>
    public static bool TryKeep(string path, string keep)
    {
        if (Posix.Available)
        {
            try
            {
                return Posix.Link(path, keep) == 0;
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                // No link call: the copy below.
            }
        }
        try
        {
            File.Copy(path, keep, overwrite: false);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>A temporary file's name beside <paramref name="full"/>, unique to this process and call.</summary>
    public static string TempPath(string full) =>
        Path.Combine(Path.GetDirectoryName(full) ?? "/", $".{Path.GetFileName(full)}.{Environment.ProcessId}-{Interlocked.Increment(ref s_temps)}.tmp");

    /// <summary>Whether a name is one of <see cref="TempPath"/>'s for the file named <paramref name="fileName"/>.</summary>
    public static bool IsTempOf(string name, string fileName) =>
        name.StartsWith("." + fileName + ".", StringComparison.Ordinal) && name.EndsWith(".tmp", StringComparison.Ordinal);

    /// <summary>
    /// Makes writes past the file-size limit fail with an error instead of ending the process
    /// (SIGXFSZ ignored): the writer reports it and the game goes on. Once, at start-up.
    /// </summary>
    public static void IgnoreFileSizeSignal()
    {
        if (Posix.Available)
        {
            try
            {
                Posix.Signal(Posix.SIGXFSZ, 1); // SIG_IGN
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                // No such call here: the limit would end the process as before.
            }
        }
    }

    /// <summary>Whether an exception is a failed write: .NET reports the file-size limit (EFBIG) as an argument out of range, the rest as IO errors.</summary>
    public static bool IsWriteFailure(Exception e) => e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException or NotSupportedException;

    /// <summary>A failed file operation in a few words, naming the path the player gave (never a temporary file).</summary>
    public static string Reason(Exception e, string temp, string path) => e is ArgumentOutOfRangeException ? "the file size limit was reached" : e.HResult switch
    {
        28 => "the disk is full",
        27 => "the file size limit was reached",
        122 => "the disk quota is used up",
        30 => "the file system is read-only",
        _ => e switch
        {
            DirectoryNotFoundException => "its folder does not exist",
            UnauthorizedAccessException => "permission denied",
            _ => temp.Length > 0 ? e.Message.Replace(temp, path, StringComparison.Ordinal) : e.Message,
        },
    };

    /// <summary>A size for messages: bytes, KB or MB.</summary>
    public static string Size(long bytes) => bytes switch
    {
        < 1024 => $"{bytes} bytes",
        < 1024 * 1024 => $"{bytes / 1024} KB",
        _ => $"{bytes / (1024 * 1024)} MB",
    };

    private static PathKind? NotAFile(string full) => KindOf(full, out _) is var k && k is PathKind.Missing or PathKind.File ? null : k;

    private static PathKind KindOfMode(int mode) => (mode & 0xF000) switch
    {
        0x8000 => PathKind.File,
        0x4000 => PathKind.Folder,
        0xA000 => PathKind.Link,
        0x1000 => PathKind.Fifo,
        0x2000 or 0x6000 => PathKind.Device,
        0xC000 => PathKind.Socket,
        _ => PathKind.Unknown,
    };

    private static void Delete(string path)
    {
        try
        {
            if (path.Length > 0)
            {
                File.Delete(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The failure that brought us here is what gets reported.
        }
    }
}

/// <summary>An open file turned out to be something else than a regular file (a folder, a FIFO, a device).</summary>
internal sealed class NotAFileException(string path, PathKind kind) : IOException($"'{path}' is {SafeFile.Describe(kind)}, not a file")
{
    /// <summary>What it is.</summary>
    public PathKind Kind { get; } = kind;
}
