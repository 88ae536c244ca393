using Gloop.Engine.Diagnostics;
using Gloop.Gameplay.LevelData;

namespace Gloop.Editor;

/// <summary>
/// Runs the judge on the level as it is edited, on a worker thread, one level at a time: a
/// change while it works lets that run finish (its verdict shows, faded, while the newest level
/// is judged next): the verdict always catches up with the last edit, follows a drag a run behind,
/// and the frame never waits for it. A level that became unplayable cancels the run. The main thread asks
/// with <see cref="Want"/> and collects with <see cref="Poll"/>.
/// </summary>
internal sealed class SolverRunner(ILevelJudge? judge) : IDisposable
{
    private Task<(LevelVerdict Verdict, double Milliseconds)>? _running;
    private int _runningVersion = -1;
    private CancellationTokenSource? _cancel;
    private (LevelDefinition Level, int Version)? _next;
    private int _wanted = -1;
    private bool _dropped;

    /// <summary>Whether a judge was given (without one the panel says so).</summary>
    public bool HasJudge => judge is not null;

    /// <summary>The verdict on <see cref="VerdictVersion"/>, the last level judged.</summary>
    public LevelVerdict? Verdict { get; private set; }

    /// <summary>The document version the verdict is about; -1 before the first.</summary>
    public int VerdictVersion { get; private set; } = -1;

    /// <summary>How long the judge took over the verdict on show (on its worker thread).</summary>
    public double Milliseconds { get; private set; }

    /// <summary>What went wrong in the last run, or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>Whether a run is under way or waiting.</summary>
    public bool Busy => _running is not null || _next is not null;

    /// <summary>Asks for a verdict on this version of the level (a newer call replaces an older one).</summary>
    public void Want(LevelDefinition level, int version)
    {
        if (judge is null || version == _wanted)
        {
            return;
        }
        _wanted = version;
        _next = (level, version);
        _dropped = false;
    }

    /// <summary>Forgets the wanted level (it became one the loader refuses).</summary>
    public void Drop(int version)
    {
        _wanted = version;
        _dropped = true;
        _next = null;
        _cancel?.Cancel();
    }

    /// <summary>Takes a finished run's verdict and starts the next; true when a new verdict arrived.</summary>
    public bool Poll()
    {
        bool arrived = false;
        if (_running is { IsCompleted: true } done)
        {
            // An older level's verdict still shows (faded) until the newest one's comes, so a
            // route follows a drag; a level dropped as unplayable shows none.
            if (done.IsCompletedSuccessfully && !_dropped)
            {
                Verdict = done.Result.Verdict;
                Milliseconds = done.Result.Milliseconds;
                VerdictVersion = _runningVersion;
                Failure = null;
                arrived = _runningVersion == _wanted;
            }
            else if (done.IsFaulted && _runningVersion == _wanted)
            {
                Failure = done.Exception?.GetBaseException().Message ?? "the solver failed";
                Log.Error("Editor: the solver failed on version {0}: {1}", _runningVersion, Failure);
            }
            _running = null;
            _cancel?.Dispose();
            _cancel = null;
        }
        if (_running is null && _next is { } next && judge is { } j)
        {
            _next = null;
            _cancel = new CancellationTokenSource();
            CancellationToken token = _cancel.Token;
            _runningVersion = next.Version;
            _running = Task.Run(() =>
            {
                long began = System.Diagnostics.Stopwatch.GetTimestamp();
                LevelVerdict verdict = j.Judge(next.Level, token);
                return (verdict, System.Diagnostics.Stopwatch.GetElapsedTime(began).TotalMilliseconds);
            }, token);
        }
        return arrived;
    }

    /// <summary>Waits for the run under way (tests and the editor's end).</summary>
    public void Settle(TimeSpan patience)
    {
        for (int i = 0; i < 4 && Busy; i++)
        {
            try
            {
                _running?.Wait(patience);
            }
            catch (AggregateException)
            {
                // Poll reports it.
            }
            Poll();
        }
    }

    public void Dispose()
    {
        _cancel?.Cancel();
        _next = null;
    }
}
