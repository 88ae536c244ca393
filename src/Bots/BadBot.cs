using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Mathematics;
using Gloop.Engine.UI;
using Gloop.Gameplay;
using Gloop.Shell;

namespace Gloop.Bots;

/// <summary>
/// Plays a level badly on purpose, to run every flow around play: under the start screen it
/// may ask for the magnet or the bonus blob and flip the switches; in play it steers at random,
/// at blobs of the wrong colour or of its own, or stands still, changing its mind every fraction
/// of a second; it closes adverts early now and then; on the fail screen it asks for a second
/// life or restarts; on the victory screen it goes on; an attempt that drags on is restarted.
/// Every press goes through <see cref="FlowActions"/> and every decision comes from the
/// session's random source. Main thread.
/// </summary>
internal sealed class BadBot : Component
{
    /// <summary>Game seconds after which an attempt is given up with a restart.</summary>
    public float GiveUpSeconds = 45f;

    /// <summary>The attempt played (handed in by the session; else the world's current one, taken at start).</summary>
    public LevelAttempt? Attempt { get; set; }

    private GameRandom _random = new(1);
    private double _begun;
    private BotTally _tally = new();
    private double _wait;
    private double _changeAt;
    private bool _started;
    private Vector2 _wish;
    private int _mode;

    /// <inheritdoc />
    protected override void Start()
    {
        Attempt ??= LevelAttempt.Of(World);
        BotSession? session = BotSession.Of(World);
        _random = session?.Random ?? new GameRandom(World.Services.Random.Seed);
        _tally = session?.Tally ?? new BotTally();
        _wait = Clock.UnscaledTime + _random.Range(0.1f, 0.8f);
        _begun = Clock.Time;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (Attempt is not { } attempt)
        {
            return;
        }
        UI? ui = attempt.Controller;
        Joystick? stick = ui?.Joystick;
        Player? player = attempt.Player;
        if (ui is null || stick is null || player is null)
        {
            return;
        }
        double now = Clock.UnscaledTime;
        if (FlowActions.AdvertCanClose(attempt) && _random.Value < 0.01f && Press(FlowAction.CloseAdvert))
        {
            _tally.AdvertsClosed++;
        }
        if (!_started)
        {
            BeforePlay(ui, now);
            return;
        }
        if (ui.FailCanvas is { ActiveSelf: true } || ui.VictoryCanvas is { ActiveSelf: true })
        {
            stick.Override = Vector2.Zero;
            AtEndScreen(ui, now);
            return;
        }
        // Given up only while a blob is still free: then no victory can land later in this frame
        // (the check declares one a second after it saw every blob follow, and blobs never come free).
        if (Clock.Time - _begun > GiveUpSeconds && AnyFree() && Press(FlowAction.Restart))
        {
            _tally.Restarts++;
            return;
        }
        if (_random.Value < 0.002f)
        {
            if (Press(_random.Value < 0.5f ? FlowAction.SoundToggle : FlowAction.VibrationToggle))
            {
                _tally.Toggles++;
            }
        }
        Steer(stick, player);
    }

    private void BeforePlay(UI ui, double now)
    {
        if (now < _wait)
        {
            return;
        }
        float roll = _random.Value;
        if (ui.RewardsCanvas is { ActiveSelf: true } && roll < 0.3f)
        {
            if (Press(FlowAction.Magnet))
            {
                _tally.Magnets = _tally.Magnets with { Asked = _tally.Magnets.Asked + 1 };
            }
        }
        else if (ui.RewardsCanvas is { ActiveSelf: true } && roll < 0.6f)
        {
            if (Press(FlowAction.BonusBlob))
            {
                _tally.Bonuses = _tally.Bonuses with { Asked = _tally.Bonuses.Asked + 1 };
            }
        }
        else if (roll < 0.7f)
        {
            if (Press(_random.Value < 0.5f ? FlowAction.SoundToggle : FlowAction.VibrationToggle))
            {
                _tally.Toggles++;
            }
        }
        if (_random.Value < 0.7f && Press(FlowAction.BeginPlay))
        {
            _started = true;
        }
        _wait = now + _random.Range(0.1f, 0.6f);
    }

    private void AtEndScreen(UI ui, double now)
    {
        if (_wait > now + 5.0 || _wait < 0)
        {
            _wait = now + _random.Range(0.3f, 1.5f);
        }
        if (now < _wait)
        {
            return;
        }
        _wait = now + _random.Range(0.3f, 1.5f);
        if (ui.VictoryCanvas is { ActiveSelf: true })
        {
            if (Press(FlowAction.NextLevel))
            {
                _tally.NextLevels++;
            }
            return;
        }
        float roll = _random.Value;
        if (roll < 0.5f)
        {
            if (Press(FlowAction.SecondLife))
            {
                _tally.SecondLives = _tally.SecondLives with { Asked = _tally.SecondLives.Asked + 1 };
            }
        }
        else if (roll < 0.9f)
        {
            if (Press(FlowAction.Restart))
            {
                _tally.Restarts++;
            }
        }
    }

    // Modes: 0 a random direction, 1 at the nearest blob of another colour, 2 at the nearest of its own, 3 still.
    private void Steer(Joystick stick, Player player)
    {
        if (Clock.Time >= _changeAt)
        {
            float roll = _random.Value;
            _mode = roll < 0.35f ? 0 : roll < 0.65f ? 1 : roll < 0.9f ? 2 : 3;
            float angle = _random.Range(0f, MathF.Tau);
            _wish = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * _random.Range(0.3f, 1f);
            _changeAt = Clock.Time + _random.Range(0.3f, 1.5f);
        }
        Vector2 at = new(player.Transform.Position.X, player.Transform.Position.Z);
        Vector2 d = _mode switch
        {
            1 => Toward(at, player, wrong: true),
            2 => Toward(at, player, wrong: false),
            3 => Vector2.Zero,
            _ => _wish,
        };
        stick.Override = d.LengthSquared() > 1f ? Vector2.Normalize(d) : d;
    }

    private Vector2 Toward(Vector2 at, Player player, bool wrong)
    {
        BlobSpawner? spawner = Attempt?.Spawner;
        Vector2 best = _wish;
        float bestD = float.PositiveInfinity;
        if (spawner is null)
        {
            return best;
        }
        foreach (Blob b in spawner.blobs)
        {
            if (b.Follow || !b.GameObject.ActiveSelf || (b.blobColor != player.blobColor) != wrong)
            {
                continue;
            }
            Vector2 to = new Vector2(b.Transform.Position.X, b.Transform.Position.Z) - at;
            if (to.LengthSquared() < bestD)
            {
                bestD = to.LengthSquared();
                best = to;
            }
        }
        return best;
    }

    private bool AnyFree()
    {
        foreach (Blob b in Attempt?.Spawner?.blobs ?? [])
        {
            if (!b.Follow)
            {
                return true;
            }
        }
        return false;
    }

    private bool Press(FlowAction action) => Attempt is { } attempt && FlowActions.Perform(attempt, action);
}
