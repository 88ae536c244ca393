using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.UI;

namespace Gloop.Bots;

/// <summary>
/// Plays a <see cref="Replay"/> back in the slot its recorder had: each frame it makes the
/// joystick read the recorded direction (set as the joystick's override one frame ahead, the
/// way a bot steers), presses the recorded buttons at the same point of the same frame, and
/// after the late update compares the world's digest with the recorded one. The first frame
/// that differs is logged; the playback goes on to the end of the recording. Main thread.
/// </summary>
public sealed class ReplayDriver : Component
{
    private int _frame;
    private int _current = -1;
    private int _nextAction;
    private Joystick? _stick;

    /// <summary>The replay played back.</summary>
    public Replay Replay { get; set; } = new();

    /// <summary>The attempt it is played back in (handed in by the session; else the world's current one, taken at start).</summary>
    internal LevelAttempt? Attempt { get; set; }

    /// <summary>Called once when the playback ends (the last recorded frame, or the attempt's scene went away).</summary>
    internal Action<ReplayDriver>? Finished { get; set; }

    /// <summary>Frames played back so far.</summary>
    public int FramesPlayed => _frame;

    /// <summary>The first frame whose digest differed from the recording, or −1.</summary>
    public int FirstMismatch { get; private set; } = -1;

    /// <summary>Whether every recorded frame was played and matched.</summary>
    public bool Matched => Done && FirstMismatch < 0 && _frame == Replay.Frames;

    /// <summary>Whether the playback has ended.</summary>
    public bool Done { get; private set; }

    /// <summary>Whether the run stopped the playback before the recording's end (<see cref="Stop"/>): the frames not played are not a difference.</summary>
    public bool StoppedEarly { get; private set; }

    /// <summary>The digests of the frames played back (the low 32 bits of <see cref="WorldStateHash"/>).</summary>
    internal List<uint> Hashes { get; } = [];

    /// <inheritdoc />
    protected override void Start()
    {
        Attempt ??= LevelAttempt.Of(World);
        PressButtons(-1);
        Steer(0);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (Done)
        {
            return;
        }
        _current = _frame;
        _stick = Attempt?.Joystick; // kept for the end, which may come as the scene is torn down
        _ = _stick?.Direction; // the frame's reading, taken now if nothing took it yet
        PressButtons(_current);
        Steer(_current + 1);
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (Done || _current != _frame)
        {
            return;
        }
        uint hash = (uint)WorldStateHash.Compute(Attempt ??= LevelAttempt.Of(World));
        Hashes.Add(hash);
        if (FirstMismatch < 0 && _frame < Replay.Hashes.Count && hash != Replay.Hashes[_frame])
        {
            FirstMismatch = _frame;
            Log.Error("Replay of {0}: frame {1} differs from the recording (digest {2:x8}, recorded {3:x8})", Replay.Level, _frame, hash, Replay.Hashes[_frame]);
        }
        _frame++;
        if (_frame >= Replay.Frames)
        {
            End();
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy() => End();

    /// <summary>
    /// The run stops here (a frame limit, a quit, a closed window): the playback ends, and the
    /// recorded frames not reached are not counted as a difference, unlike an attempt that
    /// ended before its recording did.
    /// </summary>
    public void Stop()
    {
        if (!Done)
        {
            StoppedEarly = _frame < Replay.Frames;
            End();
        }
    }

    private void PressButtons(int frame)
    {
        while (_nextAction < Replay.Actions.Count && Replay.Actions[_nextAction].Frame == frame)
        {
            FlowActions.Apply(Attempt!, Replay.Actions[_nextAction++].Action);
        }
    }

    private void Steer(int frame)
    {
        if ((_stick ??= Attempt?.Joystick) is { } stick)
        {
            stick.Override = frame < Replay.Frames ? Replay.Stick[frame] : Vector2.Zero;
        }
    }

    private void End()
    {
        if (Done)
        {
            return;
        }
        Done = true;
        if (_frame < Replay.Frames && FirstMismatch < 0 && !StoppedEarly)
        {
            FirstMismatch = _frame;
            Log.Error("Replay of {0}: the attempt ended after {1} of {2} recorded frames", Replay.Level, _frame, Replay.Frames);
        }
        if (_stick is { } stick)
        {
            stick.Override = null;
        }
        Finished?.Invoke(this);
    }
}
