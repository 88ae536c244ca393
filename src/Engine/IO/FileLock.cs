using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Gloop.Engine.IO;

/// <summary>
/// An advisory lock on a file of the game's own (the settings' "settings.json.lock"): held by at
/// most one process at a time, let go when disposed or when the process ends however it ends, so
/// a killed copy never leaves a stale lock. Taking it never waits.
/// </summary>
public sealed class FileLock : IDisposable
{
    private readonly SafeFileHandle? _handle;
    private readonly FileStream? _stream;

    private FileLock(SafeFileHandle? handle, FileStream? stream)
    {
        _handle = handle;
        _stream = stream;
    }

    /// <summary>
    /// Takes the lock at <paramref name="path"/> (making the file); null with the reason when
    /// another process holds it (<paramref name="heldElsewhere"/> true) or it cannot be had.
    /// </summary>
    public static FileLock? TryTake(string path, out bool heldElsewhere, out string reason)
    {
        heldElsewhere = false;
        reason = "";
        PathKind kind = SafeFile.KindOf(path, out _);
        if (kind is not (PathKind.Missing or PathKind.File))
        {
            reason = $"'{path}' is {SafeFile.Describe(kind)}, not the game's lock file";
            return null;
        }
        if (!Posix.Available)
        {
            // Elsewhere .NET's own share modes lock the file against other processes.
            try
            {
                return new FileLock(null, new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1));
            }
            catch (IOException e)
            {
                heldElsewhere = true;
                reason = e.Message;
                return null;
            }
        }
        int fd = Posix.Open(path, Posix.O_RDWR | Posix.O_CREAT | Posix.O_NONBLOCK | Posix.O_NOFOLLOW | Posix.O_NOCTTY | Posix.O_CLOEXEC, 0b110_100_100);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            reason = errno == Posix.ELOOP ? $"'{path}' is a symbolic link, not the game's lock file" : $"'{path}' cannot be opened (error {errno})";
            return null;
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (!Posix.FStat(fd, out int mode, out _, out _) || (mode & 0xF000) != 0x8000)
        {
            handle.Dispose();
            reason = $"'{path}' is not a regular file, not the game's lock file";
            return null;
        }
        if (Posix.Flock(fd, Posix.LOCK_EX | Posix.LOCK_NB) != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            handle.Dispose();
            heldElsewhere = errno == Posix.EWOULDBLOCK;
            reason = heldElsewhere ? "another copy of the game holds it" : $"it cannot be locked (error {errno})";
            return null;
        }
        return new FileLock(handle, null);
    }

    /// <summary>Lets the lock go.</summary>
    public void Dispose()
    {
        _stream?.Dispose();
        _handle?.Dispose();
    }
}
