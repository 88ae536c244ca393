/*
 * Tests SolverRunner's handling of versions with a judge that can be held up at will. Want asks
 * for a level under a version number, Poll starts work without waiting for it, and Settle waits
 * until the work is done. The gate keeps the first run unfinished while the test asks for a newer
 * level or drops the request, so the order of events does not depend on thread timing.
 */
using System.Numerics;
using Gloop.Editor;
using Gloop.Gameplay.LevelData;

namespace Gloop.Tests.Editor;

/// <summary>The solver runs beside the frame: off the main thread, the newest level judged last, an older run's verdict never shown for a newer level.</summary>
public sealed class SolverRunnerTests
{
    private sealed class GateJudge : ILevelJudge
    {
        public readonly ManualResetEventSlim Gate = new(false);
        public readonly List<(string Name, int Thread)> Judged = [];

        public LevelVerdict Judge(LevelDefinition level, CancellationToken cancel)
        {
            if (level.Name == "first")
            {
                // Holds up the level named "first" until the test opens the gate, with a limit of
                // 30 seconds so a failed test cannot hang. The cancel token is not looked at, so
                // an outdated run still finishes and returns a verdict, which the runner has to
                // discard.
                Gate.Wait(TimeSpan.FromSeconds(30));
            }
            // Judge runs off the test's thread, and the list is not made for use by several
            // threads.
            lock (Judged)
            {
                Judged.Add((level.Name, Environment.CurrentManagedThreadId));
            }
            // A null problem makes the sequence winnable, so Verdict.All is true for "second"
            // alone and tells whose verdict is shown.
            return new LevelVerdict([new SequenceVerdict([global::Gloop.Gameplay.MetaballColor.Yellow], [], level.Name == "second" ? null : "stuck", [], 1f, float.PositiveInfinity, Vector2.Zero, -1)]);
        }
    }

    [Fact]
    public void AnEditWhileTheSolverWorksGetsItsOwnVerdictAndTheOldOneIsNeverShown()
    {
        var judge = new GateJudge();
        using var runner = new SolverRunner(judge);
        LevelDefinition level = EditorDocument.NewLevel("t.json");
        runner.Want(level with { Name = "first" }, 1);
        Assert.False(runner.Poll()); // started, held at the gate: Poll returns at once
        Assert.True(runner.Busy);
        runner.Want(level with { Name = "second" }, 2);
        judge.Gate.Set();
        runner.Settle(TimeSpan.FromSeconds(30));
        Assert.Equal(2, runner.VerdictVersion);
        Assert.True(runner.Verdict!.All);
        Assert.DoesNotContain(judge.Judged, j => j.Thread == Environment.CurrentManagedThreadId);
        Assert.Contains(judge.Judged, j => j.Name == "second");
    }

    [Fact]
    public void ALevelThatBecameUnplayableDropsTheRunItWanted()
    {
        var judge = new GateJudge();
        using var runner = new SolverRunner(judge);
        runner.Want(EditorDocument.NewLevel("t.json") with { Name = "first" }, 1);
        runner.Poll();
        // Version 2 has nothing to judge, yet it makes version 1 outdated. When the gate opens,
        // the held run's result must be dropped: no verdict, and the version stays at -1.
        runner.Drop(2);
        judge.Gate.Set();
        runner.Settle(TimeSpan.FromSeconds(30));
        Assert.Null(runner.Verdict);
        Assert.Equal(-1, runner.VerdictVersion);
    }
}
