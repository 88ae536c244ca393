/*
 * Tests the static log and its sinks: formatting, failing sinks, the file sink's size limit, the
 * keeping of an older log, and logging from several threads while sinks come and go. The log is
 * shared by the whole process, so a test removes the sinks it adds, and lines from tests running
 * beside it can turn up in them. The threaded tests use Writers, whose threads log until stopped
 * and collect any exception that gets out. They call WaitForMoreLines to be sure that logging
 * really happened between two steps.
 */
using Gloop.Engine.Diagnostics;

namespace Gloop.Tests.Diagnostics;

public sealed class LogTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test has a folder of its
    /// own, deleted in Dispose.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("gloop-log-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void FormatStringsAreFilledAndReachFileAndCaptureSinks()
    {
        // The folder "nested" does not exist yet, so the file sink has to make it.
        string path = Path.Combine(_dir, "nested", "gloop.log");
        using var capture = new LogCapture();
        using (var file = new FileLogSink(path))
        {
            Log.AddSink(file);
            Log.Error("Enum {0} not exist", 5);
            // The braces stand in the argument, not in the format, and must come through as plain
            // text.
            Log.Warning("odd {0}", "value {with braces}");
            Log.RemoveSink(file);
        }
        Assert.True(capture.Contains(LogLevel.Error, "Enum 5 not exist"));
        Assert.True(capture.Contains(LogLevel.Warning, "odd value {with braces}"));
        string text = File.ReadAllText(path);
        Assert.Contains("[error] Enum 5 not exist", text);
    }

    [Fact]
    public void ABrokenFormatStillLogsTheText()
    {
        using var capture = new LogCapture();
        // {1} asks for a second argument and there is only one, so string formatting fails and the
        // unfilled text is logged instead.
        Log.Info("missing {1}", "only one");
        Assert.True(capture.Contains(LogLevel.Info, "missing {1}"));
    }

    [Theory]
    [InlineData(typeof(IOException))]
    [InlineData(typeof(ObjectDisposedException))]
    [InlineData(typeof(InvalidOperationException))]
    public void AnExceptionFromASinkNeverEscapesAndTheSinksAfterItStillGetTheLine(Type failure)
    {
        // All three exception types have a constructor taking one string. For
        // ObjectDisposedException that string is the object's name, which makes no difference
        // here.
        var broken = new ThrowingSink((Exception)Activator.CreateInstance(failure, "sink broke")!);
        Log.AddSink(broken);
        try
        {
            using var capture = new LogCapture(); // attached after the broken sink
            Log.Warning("still {0}", "logged");
            Assert.True(capture.Contains(LogLevel.Warning, "still logged"));
            // Without this the test would also pass if the broken sink had never been called.
            Assert.True(broken.Calls > 0);
        }
        finally
        {
            Log.RemoveSink(broken);
        }
    }

    [Fact]
    public void ADisposedFileSinkIgnoresWrites()
    {
        string path = Path.Combine(_dir, "gloop.log");
        var file = new FileLogSink(path);
        file.Write(LogLevel.Info, "before");
        file.Dispose();
        // Neither this write nor the second Dispose may throw: at shutdown another thread can
        // still be logging to a sink that is already closed.
        file.Write(LogLevel.Info, "after");
        file.Dispose();
        Assert.Single(File.ReadAllLines(path), l => l.EndsWith("[info] before", StringComparison.Ordinal));
    }

    [Fact]
    public void ARunThatReachesItsLimitEndsTheFileWithALineSayingSoAndWritesNoMore()
    {
        string path = Path.Combine(_dir, "gloop.log");
        // A buffer size of 1 turns off FileStream's own buffering. The hundred lines below take
        // over 50 bytes each, more than 5000 in all, so the limit of 2000 is reached well before
        // the loop ends.
        using (var file = new FileLogSink(path, new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, 1), limit: 2000))
        {
            for (int i = 0; i < 100; i++)
            {
                file.Write(LogLevel.Info, $"line {i} of a chatty run");
            }
            Assert.Contains("the most a run writes", file.Failure);
        }
        string[] lines = File.ReadAllLines(path);
        // The upper bound leaves 200 bytes above the limit, room for the closing line.
        Assert.InRange(new FileInfo(path).Length, 1000, 2200);
        Assert.Contains("The log stops here", lines[^1]);
        Assert.Single(lines, l => l.Contains("The log stops here", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("log", "missing", true)]
    [InlineData("log", "log", true)]
    [InlineData("log", "user", false)]
    [InlineData("user", "missing", false)]
    [InlineData("small log", "missing", false)]
    public void OnlyALargeLogOfTheGamesIsKeptAsTheOlderOneAndOnlyOverAnOlderLog(string current, string older, bool kept)
    {
        string path = Path.Combine(_dir, "gloop.log");
        string old = Path.Combine(_dir, "gloop.old.log");
        string line = "2027-01-01T00:00:00.000Z [info] an earlier run\n";
        // Sixty lines of 47 bytes make 2820, over the limit of 2000, while the single line of the
        // small log stays under it. The user's file is 3000 bytes, so only its content can save it
        // from being moved.
        string body = current == "user" ? new string('x', 3000) : current == "log" ? string.Concat(Enumerable.Repeat(line, 60)) : line;
        File.WriteAllText(path, body);
        if (older != "missing")
        {
            File.WriteAllText(old, older == "log" ? line : "my own notes");
        }
        // The older file's text is remembered, because where nothing is moved it must come out
        // unchanged, or still be missing.
        string? before = older == "missing" ? null : File.ReadAllText(old);

        string? moved = FileLogSink.KeepIfLarge(path, limit: 2000);

        Assert.Equal(kept, moved is not null);
        // A kept log is moved, not copied: nothing is left at the path, and the older file holds
        // its whole text. Otherwise both files stay as they were.
        Assert.Equal(kept ? null : body, File.Exists(path) ? File.ReadAllText(path) : null);
        Assert.Equal(kept ? body : before, File.Exists(old) ? File.ReadAllText(old) : null);
    }

    // The game's own shutdown disposes its log file while other threads may still log, and
    // tests attach and detach sinks while the tests beside them log.
    [Fact]
    public void LoggingFromManyThreadsNeverThrowsWhileSinksAreAddedRemovedAndDisposed()
    {
        // Stays attached for the whole test, so the writers' calls run into a throwing sink as
        // well as into the changing file sinks.
        var broken = new ThrowingSink(new InvalidOperationException("sink broke"));
        Log.AddSink(broken);
        using var writers = new Writers(4);
        try
        {
            for (int round = 0; round < 200; round++)
            {
                // Four names are used in turn, so files from earlier rounds are opened again. Even
                // rounds always get churn-0 or churn-2, odd ones churn-1 or churn-3.
                var file = new FileLogSink(Path.Combine(_dir, $"churn-{round % 4}.log"));
                Log.AddSink(file);
                // Makes sure the writers log while the new sink is attached. Without the wait a
                // round could pass with no write at all.
                writers.WaitForMoreLines();
                if (round % 2 == 0)
                {
                    Log.RemoveSink(file);
                    file.Dispose();
                }
                else
                {
                    file.Dispose(); // disposed while still attached
                    writers.WaitForMoreLines();
                    Log.RemoveSink(file);
                }
            }
        }
        finally
        {
            writers.Stop();
            Log.RemoveSink(broken);
        }
        Assert.Empty(writers.Escaped);
        // Whole lines only (the files also hold what tests running beside this one logged).
        string[] lines = Directory.GetFiles(_dir, "churn-*.log").SelectMany(File.ReadAllLines).Where(l => l.Contains(" of writer ", StringComparison.Ordinal)).ToArray();
        // The check of every line below would pass on an empty list, so there must be some lines
        // first.
        Assert.NotEmpty(lines);
        Assert.All(lines, l => Assert.Matches(@"^\d{4}-\d\d-\d\dT[\d:.]+Z \[(info|warning)\] line \d+ of writer \d$", l));
    }

    [Fact]
    public void ASinkRemovedBeforeAWriteStartsIsNeverCalledForIt()
    {
        var sink = new EpochSink();
        Log.AddSink(sink);
        // The epoch is read anew for each message, just before the log call, so the text tells
        // whether the write began before or after the change.
        using var writers = new Writers(4, () => $"epoch {Volatile.Read(ref sink.Epoch)}");
        writers.WaitForMoreLines();
        // The order matters. The epoch changes only once RemoveSink has returned, so a line saying
        // "epoch 1" must come from a write begun after the removal. A line saying "epoch 0" may
        // still arrive late and is not counted against the sink.
        Log.RemoveSink(sink);
        Volatile.Write(ref sink.Epoch, 1); // a write that reads this started after the removal
        writers.WaitForMoreLines();
        writers.Stop();
        Assert.Empty(writers.Escaped);
        // Shows that the sink did get lines while attached, without which zero late lines would
        // mean nothing.
        Assert.True(sink.Lines > 0);
        Assert.Equal(0, sink.LateLines);
    }

    private sealed class ThrowingSink(Exception failure) : ILogSink
    {
        private int _calls;

        public int Calls => Volatile.Read(ref _calls);

        public void Write(LogLevel level, string message)
        {
            Interlocked.Increment(ref _calls);
            throw failure;
        }
    }

    private sealed class EpochSink : ILogSink
    {
        /// <summary>
        /// Fields and not properties, because Volatile and Interlocked need a reference to them.
        /// </summary>
        public int Epoch;
        public int Lines;
        public int LateLines;

        public void Write(LogLevel level, string message)
        {
            Interlocked.Increment(ref Lines);
            if (message == "epoch 1")
            {
                Interlocked.Increment(ref LateLines);
            }
        }
    }

    /// <summary>Threads that log until stopped, keeping whatever escapes a log call.</summary>
    private sealed class Writers : IDisposable
    {
        private readonly Thread[] _threads;
        private readonly object _gate = new();
        private volatile bool _stop;
        private int _lines;
        /// <summary>
        /// int.MaxValue means that nobody is waiting, which lets the writers skip the lock after
        /// each line.
        /// </summary>
        private int _target = int.MaxValue;

        public Writers(int count, Func<string>? message = null)
        {
            _threads = new Thread[count];
            for (int w = 0; w < count; w++)
            {
                // A for loop has one variable for all its rounds, so a thread that captured w
                // could read a later number. The copy gives each thread its own.
                int id = w;
                _threads[w] = new Thread(() => Run(id, message)) { IsBackground = true };
                // Without this test's logging flow, like the threads of tests running beside it.
                _threads[w].UnsafeStart();
            }
        }

        public System.Collections.Concurrent.ConcurrentBag<Exception> Escaped { get; } = [];

        /// <summary>Returns once the writers have logged a few lines more than when it was called.</summary>
        public void WaitForMoreLines()
        {
            // Must be called while the writers run, since only their pulses end the wait. The
            // check and the wait share the lock the writers pulse under, so no pulse falls between
            // them. Each line at or past the target pulses again, so one that just missed the new
            // target is made up for by the next.
            lock (_gate)
            {
                // Four lines per thread: with 4 writers and 100 lines so far, the wait ends at
                // 116.
                int target = Volatile.Read(ref _lines) + 4 * _threads.Length;
                Volatile.Write(ref _target, target);
                while (Volatile.Read(ref _lines) < target)
                {
                    Monitor.Wait(_gate);
                }
                Volatile.Write(ref _target, int.MaxValue);
            }
        }

        public void Stop()
        {
            _stop = true;
            foreach (Thread t in _threads)
            {
                t.Join();
            }
        }

        /// <summary>
        /// Stopping twice is harmless, as Join returns at once for a thread that has ended, so
        /// tests can call Stop before their checks and still use using.
        /// </summary>
        public void Dispose() => Stop();

        private void Run(int id, Func<string>? message)
        {
            for (int i = 0; !_stop; i++)
            {
                // An exception that left the thread would end the whole test process, so it is
                // kept for the test to look at.
                try
                {
                    string text = message?.Invoke() ?? $"line {i} of writer {id}";
                    if (i % 2 == 0)
                    {
                        Log.Info(text);
                    }
                    else
                    {
                        Log.Warning(text);
                    }
                }
                catch (Exception e)
                {
                    Escaped.Add(e);
                }
                // Counted outside the try, so a log call that throws still moves the count on and
                // cannot leave a waiting test stuck.
                if (Interlocked.Increment(ref _lines) >= Volatile.Read(ref _target))
                {
                    lock (_gate)
                    {
                        Monitor.PulseAll(_gate);
                    }
                }
            }
        }
    }
}
