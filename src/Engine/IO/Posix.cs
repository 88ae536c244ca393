using System.Runtime.InteropServices;

namespace Gloop.Engine.IO;

/// <summary>
/// The few C library calls the file checks need and .NET does not offer: the kind of a path
/// without following a link, opening without blocking on a FIFO or following a link, advisory
/// locks, the access check that honours read-only mounts, the free space of a folder, and
/// ignoring the file-size signal. Linux only; every caller has a managed fallback elsewhere.
/// </summary>
internal static unsafe partial class Posix
{
    public const int EINTR = 4;
    public const int EACCES = 13;
    public const int EWOULDBLOCK = 11;
    public const int ELOOP = 40;
    public const int ENXIO = 6;

    public const int O_RDONLY = 0;
    public const int O_WRONLY = 1;
    public const int O_RDWR = 2;
    public const int O_CREAT = 0x40;
    public const int O_NOCTTY = 0x100;
    public const int O_APPEND = 0x400;
    public const int O_NONBLOCK = 0x800;
    public const int O_CLOEXEC = 0x80000;

    // The one flag whose value differs between the two architectures the game ships for.
    public static int O_NOFOLLOW => RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;

    public const int LOCK_EX = 2;
    public const int LOCK_NB = 4;
    public const int W_OK = 2;
    public const int SIGXFSZ = 25;

    private const int AT_FDCWD = -100;
    private const int AT_SYMLINK_NOFOLLOW = 0x100;
    private const int AT_EMPTY_PATH = 0x1000;
    private const uint STATX_TYPE = 0x1;
    private const uint STATX_SIZE = 0x200;

    /// <summary>Whether these calls can be made here.</summary>
    public static bool Available { get; } = OperatingSystem.IsLinux();

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int Open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    public static partial int Close(int fd);

    [LibraryImport("libc", EntryPoint = "link", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int Link(string existing, string name);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    public static partial int Flock(int fd, int operation);

    [LibraryImport("libc", EntryPoint = "access", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int Access(string path, int mode);

    [LibraryImport("libc", EntryPoint = "mkdir", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int MakeDirectory(string path, int mode);

    [LibraryImport("libc", EntryPoint = "signal", SetLastError = true)]
    public static partial nint Signal(int signal, nint handler);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int dirfd, string path, int flags, uint mask, byte* buffer);

    [LibraryImport("libc", EntryPoint = "statfs", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int StatFs(string path, byte* buffer);

    [LibraryImport("libc", EntryPoint = "statvfs", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int StatVfs(string path, byte* buffer);

    /// <summary>The file-type bits and size of a path (not following a final link), or false with errno.</summary>
    public static bool LStat(string path, out int mode, out long size, out int errno) => StatOf(AT_FDCWD, path, AT_SYMLINK_NOFOLLOW, out mode, out size, out errno);

    /// <summary>The file-type bits and size of an open file.</summary>
    public static bool FStat(int fd, out int mode, out long size, out int errno) => StatOf(fd, "", AT_EMPTY_PATH, out mode, out size, out errno);

    private static bool StatOf(int dirfd, string path, int flags, out int mode, out long size, out int errno)
    {
        // struct statx is the same on every architecture: the mode at byte 28, the size at 40.
        byte* buffer = stackalloc byte[256];
        if (Statx(dirfd, path, flags, STATX_TYPE | STATX_SIZE, buffer) != 0)
        {
            errno = Marshal.GetLastPInvokeError();
            mode = 0;
            size = 0;
            return false;
        }
        errno = 0;
        mode = *(ushort*)(buffer + 28);
        size = *(long*)(buffer + 40);
        return true;
    }

    /// <summary>
    /// Whether the folder is on one of the kernel's own file systems (/proc, /sys and the like),
    /// which take no files from anyone, root included, whatever their permissions say.
    /// </summary>
    public static bool OnSystemFileSystem(string folder)
    {
        if (!Environment.Is64BitProcess)
        {
            return false;
        }
        // struct statfs of 64-bit Linux begins with f_type, a long.
        byte* buffer = stackalloc byte[128];
        if (StatFs(folder, buffer) != 0)
        {
            return false;
        }
        long type = *(long*)buffer;
        return type is 0x9fa0 /* proc */ or 0x62656572 /* sysfs */ or 0x63677270 /* cgroup2 */ or 0x27e0eb /* cgroup */
            or 0x64626720 /* debugfs */ or 0x74726163 /* tracefs */ or 0x73636673 /* securityfs */ or 0x62656570 /* configfs */
            or 0x1cd1 /* devpts */ or 0xcafe4a11 /* bpf */ or 0x6165676c /* pstore */ or 0xde5e81e4 /* efivarfs */;
    }

    /// <summary>
    /// Bytes free for an unprivileged writer in the file system holding the folder, or null when
    /// unknown. A file system that counts no blocks at all (/proc, /sys, a tmpfs without a size)
    /// says nothing about its room, so it is unknown rather than full.
    /// </summary>
    public static long? FreeBytes(string folder)
    {
        if (!Environment.Is64BitProcess)
        {
            return null;
        }
        // struct statvfs of 64-bit Linux: unsigned longs, f_frsize at 8, f_blocks at 16, f_bavail at 32.
        byte* buffer = stackalloc byte[128];
        if (StatVfs(folder, buffer) != 0)
        {
            return null;
        }
        ulong frsize = *(ulong*)(buffer + 8), blocks = *(ulong*)(buffer + 16), avail = *(ulong*)(buffer + 32);
        if (blocks == 0)
        {
            return null;
        }
        return (long)Math.Min(frsize * avail, long.MaxValue);
    }
}
