using System.Numerics;
using System.Runtime.InteropServices;
using Gloop.Engine;
using Gloop.Engine.Mathematics;
using Gloop.Gameplay;
using Gloop.Shell;

namespace Gloop.Bots;

/// <summary>
/// Plays a level the way a person at the keyboard does: W, A, S and D in eight directions (held
/// through <see cref="BotKeys"/>, so the game reads them as real keys), going for the nearest
/// blob of its colour around walls and the blobs of other colours, but not for long in a
/// straight line: it turns sharply, stops and starts again, runs in circles, walks back into its
/// own chain, now and then goes for a blob of another colour while it carries several (a hurt
/// mid-chain), and keeps moving while its colour changes. Under the start screen it presses a
/// key or the play button; on the fail screen it asks for a second life or restarts; after a
/// victory it goes on; an attempt that drags on is restarted. Every decision comes from the
/// session's random source. Main thread.
/// </summary>
internal sealed class PersonBot : Component
{
    /// <summary>Game seconds after which an attempt is given up with a restart.</summary>
    public float GiveUpSeconds = 90f;

    /// <summary>The attempt played (handed in by the session; else the world's current one, taken at start).</summary>
    public LevelAttempt? Attempt { get; set; }

    // Steps of 45° a sharp turn takes: back the way it came, or most of the way round either side.
    private static readonly int[] SharpTurns = [4, 3, -3, 2, -2];

    private readonly List<Vector2> _avoid = [];
    private readonly List<Vector2> _goals = [];
    private GameRandom _random = new(1);
    private BotTally _tally = new();
    private BotKeys _keys = new();
    private RoutePlanner? _planner;
    private List<Vector2>? _path;
    private int _pathIndex;
    private int _replanIn;
    private double _begun;
    private double _wait;
    private bool _started;
    private Habit _habit;
    private double _habitEnds;
    private double _nextKeys;
    private int _heading = -1;
    private int _turn = 1;

    /// <summary>What the bot is doing with the keys for a while.</summary>
    public enum Habit
    {
        /// <summary>Heading for the nearest blob of its colour.</summary>
        Seek,

        /// <summary>A sudden turn: back the way it came, or two or three steps of 45° round.</summary>
        SharpTurn,

        /// <summary>Hands off the keys.</summary>
        Pause,

        /// <summary>Round and round, one step of 45° at a time.</summary>
        Circle,

        /// <summary>Toward the last blob it took: through its own chain.</summary>
        BackIntoChain,

        /// <summary>For the nearest blob of another colour while it carries two or more.</summary>
        HurtMidChain,

        /// <summary>Any direction for a moment.</summary>
        Wander,
    }

    /// <summary>What the bot does now.</summary>
    public Habit Doing => _habit;

    /// <summary>Times each habit was taken up in this attempt, by <see cref="Habit"/>.</summary>
    public int[] HabitCounts { get; } = new int[7];

    /// <inheritdoc />
    protected override void Start()
    {
        Attempt ??= LevelAttempt.Of(World);
        BotSession? session = BotSession.Of(World);
        _random = session?.Random ?? new GameRandom(World.Services.Random.Seed);
        _tally = session?.Tally ?? new BotTally();
        _keys = session?.Keys ?? _keys;
        _keys.Release();
        _wait = Clock.UnscaledTime + _random.Range(0.2f, 1.2f);
        _begun = Clock.Time;
    }

    /// <inheritdoc />
    protected override void OnDestroy() => _keys.Release();

    /// <inheritdoc />
    protected override void Update()
    {
        if (Attempt is not { } attempt)
        {
            return;
        }
        UI? ui = attempt.Controller;
        Player? player = attempt.Player;
        BlobSpawner? spawner = attempt.Spawner;
        if (ui is null || player is null || spawner is null)
        {
            return;
        }
        if (_planner is null && attempt.Layout?.Definition is { } level)
        {
            _planner = new RoutePlanner(level); // the level is placed in the attempt's first frame
        }
        double now = Clock.UnscaledTime;
        if (FlowActions.AdvertCanClose(attempt) && _random.Value < 0.003f && Press(FlowAction.CloseAdvert))
        {
            _tally.AdvertsClosed++;
        }
        if (!_started)
        {
            BeforePlay(now);
            return;
        }
        if (ui.FailCanvas is { ActiveSelf: true } || ui.VictoryCanvas is { ActiveSelf: true })
        {
            _keys.Release();
            AtEndScreen(ui, now);
            return;
        }
        if (Clock.Time - _begun > GiveUpSeconds && AnyFree(spawner))
        {
            _keys.Release();
            if (Press(FlowAction.Restart))
            {
                _tally.Restarts++;
            }
            return;
        }
        Play(player, spawner);
    }

    private void BeforePlay(double now)
    {
        if (Attempt?.StartScreen is { Started: true })
        {
            _started = true;
            _habitEnds = 0;
            return;
        }
        if (now < _wait)
        {
            return;
        }
        // A person starts with a key as often as with the play button.
        if (_random.Value < 0.5f)
        {
            _keys.HoldDirection(_random.Range(0, 8));
        }
        else
        {
            Press(FlowAction.BeginPlay);
        }
        _wait = now + _random.Range(0.2f, 0.6f);
    }

    private void AtEndScreen(UI ui, double now)
    {
        if (_wait > now + 5.0 || _wait < now - 5.0)
        {
            _wait = now + _random.Range(0.4f, 1.5f);
        }
        if (now < _wait)
        {
            return;
        }
        _wait = now + _random.Range(0.4f, 1.5f);
        if (ui.VictoryCanvas is { ActiveSelf: true })
        {
            if (Press(FlowAction.NextLevel))
            {
                _tally.NextLevels++;
            }
        }
        else if (_random.Value < 0.5f)
        {
            if (Press(FlowAction.SecondLife))
            {
                _tally.SecondLives = _tally.SecondLives with { Asked = _tally.SecondLives.Asked + 1 };
            }
        }
        else if (Press(FlowAction.Restart))
        {
            _tally.Restarts++;
        }
    }

    private void Play(Player player, BlobSpawner spawner)
    {
        double t = Clock.Time;
        if (t >= _habitEnds)
        {
            Choose(player, spawner, t);
        }
        if (t < _nextKeys)
        {
            return; // fingers stay where they are for a moment: a person does not change keys every frame
        }
        Vector2 at = Flat(player.Transform.Position);
        int direction = _habit switch
        {
            Habit.Pause => -1,
            Habit.Circle => _heading < 0 ? _random.Range(0, 8) : _heading + _turn,
            Habit.BackIntoChain => player.Blobs.Count > 0 ? BotKeys.Nearest(Flat(player.Blobs[^1].Transform.Position) - at) : _heading,
            Habit.Seek => Toward(at, player, spawner, wrong: false),
            Habit.HurtMidChain => Toward(at, player, spawner, wrong: true),
            _ => _heading,
        };
        if (_habit == Habit.HurtMidChain && player.Blobs.Count < 2)
        {
            _habitEnds = t; // hurt, or not carrying enough: something else next frame
        }
        if (_habit == Habit.BackIntoChain && direction < 0)
        {
            direction = _heading;
        }
        _heading = direction < 0 ? _heading : direction & 7;
        _keys.HoldDirection(direction);
        _nextKeys = t + (_habit == Habit.Circle ? _random.Range(0.1f, 0.25f) : _random.Range(0.05f, 0.18f));
    }

    private void Choose(Player player, BlobSpawner spawner, double t)
    {
        float roll = _random.Value;
        int carried = player.Blobs.Count;
        Habit next = roll switch
        {
            < 0.12f => Habit.SharpTurn,
            < 0.22f => Habit.Pause,
            < 0.32f => Habit.Circle,
            < 0.40f => Habit.Wander,
            < 0.50f when carried > 0 => Habit.BackIntoChain,
            < 0.56f when carried >= 2 && AnyWrong(player, spawner) => Habit.HurtMidChain,
            _ => Habit.Seek,
        };
        float seconds = next switch
        {
            Habit.SharpTurn => _random.Range(0.25f, 0.7f),
            Habit.Pause => _random.Range(0.15f, 1.2f),
            Habit.Circle => _random.Range(1f, 3f),
            Habit.Wander => _random.Range(0.3f, 1f),
            Habit.BackIntoChain => _random.Range(0.5f, 1.5f),
            Habit.HurtMidChain => 4f,
            _ => _random.Range(1.5f, 4f),
        };
        if (next == Habit.SharpTurn)
        {
            _heading = ((_heading < 0 ? _random.Range(0, 8) : _heading) + SharpTurns[_random.Range(0, SharpTurns.Length)]) & 7;
        }
        else if (next == Habit.Wander)
        {
            _heading = _random.Range(0, 8);
        }
        else if (next == Habit.Circle)
        {
            _turn = _random.Value < 0.5f ? 1 : -1;
        }
        _habit = next;
        _habitEnds = t + seconds;
        _nextKeys = t;
        _path = null;
        HabitCounts[(int)next]++;
    }

    // The first key of a planned way to the nearest free blob of its colour (or of another colour), or a wander when there is none.
    private int Toward(Vector2 at, Player player, BlobSpawner spawner, bool wrong)
    {
        if (_planner is null)
        {
            return _heading;
        }
        if (_path is null || --_replanIn <= 0)
        {
            _goals.Clear();
            _avoid.Clear();
            foreach (Blob b in spawner.blobs)
            {
                if (b.Follow || !b.GameObject.ActiveInHierarchy)
                {
                    continue;
                }
                bool other = b.blobColor != player.blobColor;
                if (other == wrong)
                {
                    _goals.Add(Flat(b.Transform.Position));
                }
                else if (other)
                {
                    _avoid.Add(Flat(b.Transform.Position));
                }
            }
            _path = _goals.Count == 0 ? null : _planner.Path(at, CollectionsMarshal.AsSpan(_goals), LevelSolver.Reach * 0.8f, CollectionsMarshal.AsSpan(_avoid), LevelSolver.Clearance, out _);
            _pathIndex = 1;
            _replanIn = 6; // about every half second, at the rate the keys change
        }
        if (_path is null || _path.Count < 2)
        {
            // Nothing of its colour to go for (the colour is about to change) or no way there: keep moving.
            return _heading < 0 ? _random.Range(0, 8) : _heading;
        }
        while (_pathIndex < _path.Count - 1 && Vector2.Distance(at, _path[_pathIndex]) < 0.3f)
        {
            _pathIndex++;
        }
        return BotKeys.Nearest(_path[Math.Min(_pathIndex, _path.Count - 1)] - at);
    }

    private bool Press(FlowAction action) => Attempt is { } attempt && FlowActions.Perform(attempt, action);

    private static bool AnyWrong(Player player, BlobSpawner spawner)
    {
        foreach (Blob b in spawner.blobs)
        {
            if (!b.Follow && b.GameObject.ActiveInHierarchy && b.blobColor != player.blobColor)
            {
                return true;
            }
        }
        return false;
    }

    private static bool AnyFree(BlobSpawner spawner)
    {
        foreach (Blob b in spawner.blobs)
        {
            if (!b.Follow)
            {
                return true;
            }
        }
        return false;
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);
}
