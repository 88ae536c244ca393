using Gloop.Engine;
using Gloop.Engine.UI;
using Gloop.Shell;

namespace Gloop.Bots;

/// <summary>
/// Records the attempt it is part of into <see cref="Replay"/>: each frame the joystick's
/// direction as the game read it (the joystick keeps one reading per frame, taken before any
/// bot steers for the next), the flow's buttons pressed through <see cref="FlowActions"/> (and a
/// start of play by the person at the keys), and after the frame's late update the digest of the
/// world's state. Placed by <see cref="BotSession"/> among the scene's last objects, before the
/// bot, which is the slot a <see cref="ReplayDriver"/> takes in the playback. The attempt ends
/// with its scene (a reload or the end of the run). Main thread.
/// </summary>
public sealed class ReplayRecorder : Component
{
    private int _frame;
    private int _current = -1;
    private bool _startSeen;
    private bool _done;
    private UI? _controller;

    /// <summary>The replay being filled (its start fields set by whoever placed the recorder).</summary>
    internal Replay Replay { get; set; } = new();

    /// <summary>The attempt recorded (handed in by the session; else the world's current one, taken once).</summary>
    internal LevelAttempt? Attempt { get; set; }

    /// <summary>Called once with the finished replay when the attempt ends.</summary>
    internal Action<Replay>? Finished { get; set; }

    /// <summary>Notes a button pressed now; called by <see cref="FlowActions"/>.</summary>
    internal void Note(FlowAction action)
    {
        if (_done)
        {
            return;
        }
        if (action == FlowAction.BeginPlay)
        {
            _startSeen = true;
        }
        Replay.Actions.Add((_current, action));
        if (action is FlowAction.Restart or FlowAction.NextLevel)
        {
            Replay.Result = action == FlowAction.Restart ? "restart" : "next";
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (_done)
        {
            return;
        }
        if (Replay.Frames >= ReplayFile.MaxFrames)
        {
            Finish();
            return;
        }
        _current = _frame;
        LevelAttempt attempt = Attempt ??= LevelAttempt.Of(World);
        _controller = attempt.Controller; // kept for the end, which may come as the scene is torn down
        Joystick? stick = attempt.Joystick;
        Replay.Stick.Add(stick?.Direction ?? default);
        if (!_startSeen && attempt.StartScreen is { Started: true })
        {
            Note(FlowAction.BeginPlay); // started from the keys, the pointer or the pad
        }
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (_done || _current != _frame)
        {
            return;
        }
        Replay.Hashes.Add((uint)WorldStateHash.Compute(Attempt ??= LevelAttempt.Of(World)));
        _frame++;
    }

    /// <inheritdoc />
    protected override void OnDestroy() => Finish();

    private void Finish()
    {
        if (_done)
        {
            return;
        }
        _done = true;
        // A frame cut short before its late update has no digest: drop its stick too.
        if (Replay.Stick.Count > Replay.Hashes.Count)
        {
            Replay.Stick.RemoveRange(Replay.Hashes.Count, Replay.Stick.Count - Replay.Hashes.Count);
            Replay.Actions.RemoveAll(a => a.Frame >= Replay.Hashes.Count);
        }
        if (Replay.Result == "unfinished" && _controller is { } ui)
        {
            Replay.Result = ui.VictoryCanvas is { ActiveSelf: true } ? "victory" : ui.IsFailed ? "fail" : "unfinished";
        }
        Finished?.Invoke(Replay);
    }
}
