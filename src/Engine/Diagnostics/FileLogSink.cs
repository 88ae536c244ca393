using System.Text;
using Gloop.Engine.IO;

namespace Gloop.Engine.Diagnostics;

/// <summary>
/// Appends log lines, time-stamped, to a file (the game's log in the user's data directory).
/// Each line goes to the file in one write, unbuffered, so a crash keeps everything logged
/// before it. The file is opened without following a link or waiting on a FIFO. A write that
/// fails (a full disk, the file-size limit) never reaches the caller: the sink says so once on
/// the standard error, stops writing the file and the run goes on. Thread-safe; once disposed
/// it ignores writes (a line logged on another thread while the sink is being removed can
/// still arrive), and disposing never throws. A run writes at most <see cref="MaxBytesPerRun"/>
/// (a last line says so), and a log grown past <see cref="MaxBytesKept"/> over many runs is
/// kept as one older log beside it (<see cref="KeepIfLarge"/>), so the log never fills a disk.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>The most one run writes to the log; the lines after it go to the console only.</summary>
    public const long MaxBytesPerRun = 16 * 1024 * 1024;

    /// <summary>A log larger than this when a run starts is kept as the older log and a new one begun.</summary>
    public const long MaxBytesKept = 16 * 1024 * 1024;

    private readonly object _gate = new();
    private readonly FileStream _stream;
    private readonly long _limit;
    private long _written;
    private bool _disposed;

    /// <summary>Opens (creating folders as needed) the log file for appending; throws IOException or UnauthorizedAccessException when it cannot.</summary>
    public FileLogSink(string path)
    {
        Path = path;
        _stream = SafeFile.OpenForWriting(path, append: true, makeFolders: true);
        _limit = MaxBytesPerRun;
    }

    /// <summary>A sink over a stream already open (tests: a stream on a full disk, a small limit).</summary>
    internal FileLogSink(string path, FileStream stream, long limit = MaxBytesPerRun)
    {
        Path = path;
        _stream = stream;
        _limit = limit;
    }

    /// <summary>
    /// When the log at <paramref name="path"/> is a log of the game's larger than
    /// <paramref name="limit"/>, renames it to the older log's name ("gloop.log" to
    /// "gloop.old.log", replacing an older log of the game's there, never anything else) so the
    /// run begins a new one; the older log's path, or null when nothing was moved.
    /// </summary>
    public static string? KeepIfLarge(string path, long limit = MaxBytesKept)
    {
        try
        {
            string full = System.IO.Path.GetFullPath(path);
            if (SafeFile.KindOf(full, out long size) != PathKind.File || size <= limit || !IsLog(full))
            {
                return null;
            }
            string old = System.IO.Path.ChangeExtension(full, ".old" + System.IO.Path.GetExtension(full));
            PathKind there = SafeFile.KindOf(old, out _);
            if (!(there == PathKind.Missing || (there == PathKind.File && IsLog(old))))
            {
                return null; // something not the game's stands there: the log goes on growing, each run within its limit
            }
            File.Move(full, old, overwrite: true);
            return old;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    private static bool IsLog(string path) =>
        SafeFile.TryRead(path, 64, out byte[] head, out _, allowLonger: true, followLinks: false) == SafeFile.ReadFailure.None && IsLogText(head);

    /// <summary>The file being written.</summary>
    public string Path { get; }

    /// <summary>Why the file stopped taking lines, or null while it takes them.</summary>
    public string? Failure { get; private set; }

    /// <summary>Whether the first bytes of a file are a log this sink wrote: a time-stamped line.</summary>
    public static bool IsLogText(byte[] head)
    {
        // "2027-01-04T08:01:54.123Z [" is how every line begins.
        ReadOnlySpan<byte> s = head;
        if (s.Length < 26)
        {
            return false;
        }
        ReadOnlySpan<byte> shape = "0000-00-00T00:00:00.000Z ["u8;
        for (int i = 0; i < shape.Length; i++)
        {
            bool ok = shape[i] == (byte)'0' ? s[i] is >= (byte)'0' and <= (byte)'9' : s[i] == shape[i];
            if (!ok)
            {
                return false;
            }
        }
        return true;
    }

    /// <inheritdoc />
    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            if (_disposed || Failure is not null)
            {
                return;
            }
            byte[] line = Encoding.UTF8.GetBytes($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} [{ConsoleLogSink.Prefix(level)}] {message}\n");
            try
            {
                if (_written + line.Length > _limit)
                {
                    Failure = $"this run's lines reached {SafeFile.Size(_limit)}, the most a run writes";
                    _stream.Write(Encoding.UTF8.GetBytes($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} [{ConsoleLogSink.Prefix(LogLevel.Warning)}] The log stops here: {Failure}; the rest goes to the console only\n"));
                    TryTell($"Log file '{Path}': {Failure}; the rest of this run's log goes to the console only");
                    return;
                }
                _stream.Write(line);
                _written += line.Length;
            }
            catch (Exception e) when (SafeFile.IsWriteFailure(e) || e is ObjectDisposedException)
            {
                Failure = SafeFile.Reason(e, "", Path);
                TryTell($"Log file '{Path}' could not be written ({Failure}); the rest of this run's log goes to the console only");
            }
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }
            _disposed = true;
            try
            {
                _stream.Dispose();
            }
            catch (Exception e) when (SafeFile.IsWriteFailure(e))
            {
                // Every line went out with its own write: there is nothing left to lose here.
            }
        }
    }

    private static void TryTell(string text)
    {
        try
        {
            Console.Error.WriteLine(text);
        }
        catch (IOException)
        {
            // No console either: nothing more can be said.
        }
    }
}
