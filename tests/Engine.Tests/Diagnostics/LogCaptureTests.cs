/*
 * Shows which log lines a LogCapture collects. A capture follows the logical flow that created it,
 * including tasks started from there, and ignores lines logged by unrelated threads. Captures can
 * be nested, and a disposed one keeps its lines but takes no more. The tests log through the
 * static Log and then inspect the capture.
 */
using Gloop.Engine.Diagnostics;

namespace Gloop.Tests.Diagnostics;

public class LogCaptureTests
{
    // Two callers stand in for two tests running at once: each logs on its own thread and from
    // a task it starts, interleaved with the other.
    [Fact]
    public void ACaptureSeesItsOwnFlowAndNotOtherThreads()
    {
        using var turn = new Barrier(2);
        // One row per caller: its own info lines, its own task's warning, and anything that leaked
        // in from the other caller.
        var counts = new int[2, 3];
        var callers = new Thread[2];
        for (int c = 0; c < callers.Length; c++)
        {
            int id = c;
            callers[c] = new Thread(() =>
            {
                using var log = new LogCapture();
                for (int i = 0; i < 50; i++)
                {
                    // Both threads leave the barrier together each round, so their 50 lines are
                    // logged side by side while both captures are open.
                    turn.SignalAndWait();
                    Log.Info($"caller {id} line {i}");
                }
                Task.Run(() => Log.Warning($"task of caller {id}")).Wait();
                // Waits until the other caller's task has logged too; counting earlier could miss
                // a leaked line.
                turn.SignalAndWait();
                counts[id, 0] = log.Count(LogLevel.Info, $"caller {id} line");
                counts[id, 1] = log.Count(LogLevel.Warning, $"task of caller {id}");
                counts[id, 2] = log.Count(LogLevel.Info, $"caller {1 - id} line") + log.Count(LogLevel.Warning, $"task of caller {1 - id}");
            });
            // Without this test's own flow, like the runner's threads.
            callers[c].UnsafeStart();
        }
        foreach (Thread t in callers)
        {
            t.Join();
        }
        Assert.Equal(new[,] { { 50, 1, 0 }, { 50, 1, 0 } }, counts);
    }

    [Fact]
    public void CapturesNestAndTheInnerOneFeedsTheOuter()
    {
        using var outer = new LogCapture();
        Log.Info("first");
        using (var inner = new LogCapture())
        {
            Log.Info("second");
            // The inner capture starts empty: it does not inherit "first" from the outer one.
            Assert.Equal(["second"], Messages(inner));
        }
        Log.Info("third");
        Assert.Equal(["first", "second", "third"], Messages(outer));
    }

    [Fact]
    public void ADisposedCaptureKeepsWhatItHad()
    {
        var log = new LogCapture();
        Log.Error("kept");
        log.Dispose();
        log.Write(LogLevel.Error, "late"); // a write that was already under way
        // Goes through Log, which no longer reaches the disposed capture, whereas the call above
        // writes to it directly.
        Log.Error("after");
        Assert.Equal(["kept"], Messages(log));
    }

    private static string[] Messages(LogCapture log) => log.Lines.Select(l => l.Message).ToArray();
}
