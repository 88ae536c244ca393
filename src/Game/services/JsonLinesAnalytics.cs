using System.Text.Json;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.IO;
using Gloop.Engine.Publishing;

namespace Gloop.Services;

/// <summary>
/// Analytics kept on this machine: one JSON object per line appended to a file next to the log
/// (see docs/publisher.md for the fields). Each record is written whole or not at all: a write
/// that fails part-way is cut back off, and a half line left by a crash is cut off (and logged)
/// before the next record is appended. While the privacy switch is off nothing is written.
/// Main thread.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalytics
{
    private readonly TimeProvider _time;

    /// <summary>Analytics appended to the file at <paramref name="path"/> (created when the first record is written).</summary>
    public JsonLinesAnalytics(string path, TimeProvider? time = null)
    {
        FilePath = Path.GetFullPath(path);
        _time = time ?? TimeProvider.System;
    }

    /// <summary>Full path of the analytics file.</summary>
    internal string FilePath { get; }

    /// <inheritdoc />
    public bool Enabled { get; set; } = true;

    /// <summary>
    /// Whether records are kept at all this run: false when the file's folder cannot be made (the
    /// log beside it could not be opened either, and its warning said so once); nothing is then
    /// written, deleted or logged.
    /// </summary>
    public bool Kept { get; init; } = true;

    /// <summary>Test hook: writes a record's bytes to the stream in place of a plain write (a test makes it fail part-way).</summary>
    internal Action<Stream, byte[]>? WriteHook { get; set; }

    private int _failures;

    /// <summary>How many records could not be written this run (tests).</summary>
    internal int Failures => _failures;

    /// <inheritdoc />
    public void LevelStarted(int level, string sample) =>
        Append(new AnalyticsRecord(AnalyticsRecord.LEVEL_START, level, false, 0f, 0, 0, sample));

    /// <inheritdoc />
    public void LevelFinished(int level, bool complete, float score, double seconds, int levelsPlayed, string sample) =>
        Append(new AnalyticsRecord(AnalyticsRecord.LEVEL_FINISH, level, complete, score, seconds, levelsPlayed, sample));

    /// <inheritdoc />
    public void DeleteRecorded()
    {
        if (!Kept)
        {
            return;
        }
        try
        {
            File.Delete(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Analytics file '{0}' could not be deleted: {1}", FilePath, e.Message);
        }
    }

    /// <summary>The line of one record, newline included.</summary>
    internal byte[] Line(in AnalyticsRecord r)
    {
        var buffer = new MemoryStream(160);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", _time.GetUtcNow().UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("event", r.Event);
            w.WriteNumber("level", r.Level);
            if (r.Event == AnalyticsRecord.LEVEL_FINISH)
            {
                w.WriteBoolean("complete", r.Complete);
                if (float.IsFinite(r.Score))
                {
                    w.WriteNumber("score", r.Score);
                }
                else
                {
                    w.WriteNull("score");
                }
                w.WriteNumber("seconds", Math.Round(double.IsFinite(r.Seconds) ? r.Seconds : 0, 3));
                w.WriteNumber("levelsPlayed", r.LevelsPlayed);
            }
            w.WriteString("sample", r.Sample);
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private void Append(in AnalyticsRecord record)
    {
        if (!Enabled || !Kept)
        {
            return;
        }
        byte[] line = Line(record);
        try
        {
            SafeFile.EnsureFolder(Path.GetDirectoryName(FilePath)!);
            if (SafeFile.KindOf(FilePath, out _) is not (PathKind.Missing or PathKind.File) and var kind)
            {
                // Never opened: a FIFO would hang the game, a device or a link is not ours to write.
                throw new IOException($"it is {SafeFile.Describe(kind)}, not a file");
            }
            // Two copies of the game append to one file: each record is cut and written with the
            // file to itself, so neither takes the other's record in the middle for a half line,
            // nor writes over it from the same end.
            using FileStream? fs = OpenAlone();
            if (fs is null)
            {
                Report("Analytics file '{0}' is held by another program; the {1} record was left out{2}", record.Event, "");
                return;
            }
            long end = CutHalfLine(fs);
            fs.Position = end;
            try
            {
                if (WriteHook is { } hook)
                {
                    hook(fs, line);
                }
                else
                {
                    fs.Write(line);
                }
                fs.Flush(flushToDisk: true);
            }
            catch (Exception e) when (SafeFile.IsWriteFailure(e))
            {
                fs.SetLength(end);
                Report("Analytics file '{0}': a {1} record could not be written ({2}); it was left out", record.Event, SafeFile.Reason(e, "", FilePath));
            }
        }
        catch (Exception e) when (SafeFile.IsWriteFailure(e))
        {
            Report("Analytics file '{0}' could not be opened ({2}); the {1} record was left out", record.Event, SafeFile.Reason(e, "", FilePath));
        }
    }

    // The file with no other open handle sharing it (the runtime locks it so), waiting a little for
    // another copy's record to be written: at most 200 tries 5 ms apart; null when it stays held.
    private FileStream? OpenAlone()
    {
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                return new FileStream(FilePath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
            }
            catch (IOException e) when (IsHeld(e) && attempt < 200)
            {
                Thread.Sleep(5);
            }
            catch (IOException e) when (IsHeld(e))
            {
                return null;
            }
        }
    }

    // The runtime reports a file another handle holds as the system's error: EWOULDBLOCK (11) on
    // Linux, a sharing violation on Windows.
    private static bool IsHeld(IOException e) => e.HResult is 11 or unchecked((int)0x80070020);

    // The first few failures are logged one by one; after that the log is told once that more are not.
    private void Report(string format, string what, string why)
    {
        _failures++;
        if (_failures <= 3)
        {
            Log.Error(format, FilePath, what, why);
        }
        else if (_failures == 4)
        {
            Log.Error("Analytics file '{0}': further records that cannot be written are left out without a line each", FilePath);
        }
    }

    /// <summary>Cuts off a last line without its newline (a write cut short by a crash); returns the length kept.</summary>
    private long CutHalfLine(FileStream fs)
    {
        long length = fs.Length;
        if (length == 0)
        {
            return 0;
        }
        // Look back in blocks for the last newline; records are short, so one block is the rule.
        var block = new byte[512];
        long pos = length;
        while (pos > 0)
        {
            int n = (int)Math.Min(block.Length, pos);
            fs.Position = pos - n;
            fs.ReadExactly(block, 0, n);
            int last = Array.LastIndexOf(block, (byte)'\n', n - 1, n);
            if (last == n - 1 && pos == length)
            {
                return length;
            }
            if (last >= 0)
            {
                pos = pos - n + last + 1;
                break;
            }
            pos -= n;
        }
        fs.SetLength(pos);
        Log.Warning("Analytics file '{0}' ended in a half-written record ({1} bytes); it was cut off", FilePath, length - pos);
        return pos;
    }
}
