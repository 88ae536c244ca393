using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Diagnostics;
using Gloop.Gameplay;
using Gloop.Shell;

namespace Gloop.Bots;

/// <summary>
/// Checks, after every frame's late update, what must hold whatever the player does: absorbed
/// blobs follow, show and wear the player's colour; hidden blobs follow; the colour lists hold
/// exactly the free blobs of their colour; the game is paused exactly while an end screen is
/// up; a level is never both won and lost; the player and the blobs stay on the floor; the level
/// number grows only with a victory. A broken one is logged as an error, once per attempt and
/// kind. It also counts the attempt's outcomes into the session's <see cref="BotTally"/>. Main
/// thread; allocates nothing in a steady frame.
/// </summary>
internal sealed class GameInvariants : Component
{
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private BotTally _tally = new();
    private int _levelAtStart;
    private bool _victory;
    private bool _failed;
    private bool _magnetic;
    private int _ownBlobs;
    private Player? _listened;

    /// <summary>Invariants found broken in this attempt.</summary>
    public int Broken { get; private set; }

    /// <summary>The attempt checked (handed in by the session; else the world's current one, taken at start).</summary>
    public LevelAttempt? Attempt { get; set; }

    /// <inheritdoc />
    protected override void Start()
    {
        LevelAttempt attempt = Attempt ??= LevelAttempt.Of(World);
        _tally = BotSession.Of(World)?.Tally ?? new BotTally();
        _levelAtStart = World.Services.Settings.GetInt(SettingKeys.CurrentLevel, 1);
        _listened = attempt.Player;
        _listened?.OnTakeWrongBlob.AddListener(CountHurt);
    }

    /// <inheritdoc />
    protected override void OnDestroy() => _listened?.OnTakeWrongBlob.RemoveListener(CountHurt);

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (Attempt is not { } attempt)
        {
            return;
        }
        UI? ui = attempt.Controller;
        Player? player = attempt.Player;
        BlobSpawner? spawner = attempt.Spawner;
        LevelLayout? layout = attempt.Layout;
        if (ui is null || player is null || spawner is null || layout?.Definition is null)
        {
            return;
        }
        Outcomes(ui, player, spawner);
        Vector2 half = layout.Definition.ArenaSize * 0.5f;
        Vector3 centre = layout.Transform.Position;
        for (int i = 0; i < player.Blobs.Count; i++)
        {
            Blob b = player.Blobs[i];
            Check(b.Follow && b.GameObject.ActiveSelf, "an absorbed blob is free or hidden");
            Check(b.blobColor == player.blobColor, "an absorbed blob is not the player's colour");
            Check(player.Blobs.IndexOf(b) == i, "a blob is absorbed twice");
        }
        Check(player.playerColor is null || player.playerColor.GetMetaballColor() == player.blobColor, "the player's ball is not the player's colour");
        foreach (Blob b in spawner.blobs)
        {
            Check(b.GameObject.ActiveSelf || b.Follow, "a hidden blob does not follow");
            if (!b.Follow)
            {
                Check(ListOf(spawner, b.blobColor)?.Contains(b) ?? true, "a free blob is missing from its colour list");
                Check(OnFloor(b.Transform.Position, centre, half, 0.3f), "a free blob left the floor");
            }
        }
        CheckList(spawner.YellowBlobs, MetaballColor.Yellow);
        CheckList(spawner.BlueBlobs, MetaballColor.Blue);
        CheckList(spawner.RedBlobs, MetaballColor.Red);
        bool endScreen = ui.VictoryCanvas is { ActiveSelf: true } || ui.FailCanvas is { ActiveSelf: true };
        Check(ui.GamePaused == endScreen, "the game is paused without an end screen, or not paused under one");
        Check(!(spawner.VictoryDeclared && ui.IsFailed), "the level is both won and lost");
        Check(OnFloor(player.Transform.Position, centre, half, 0.5f - 1e-3f), "the player left the floor");
        int level = World.Services.Settings.GetInt(SettingKeys.CurrentLevel, 1);
        Check(level == _levelAtStart + (ui.VictoryCanvas is { ActiveSelf: true } ? 1 : 0), "the level number moved without a victory");
    }

    private void Outcomes(UI ui, Player player, BlobSpawner spawner)
    {
        bool victory = ui.VictoryCanvas is { ActiveSelf: true };
        if (victory && !_victory)
        {
            _tally.Victories++;
        }
        _victory = victory;
        if (ui.IsFailed && !_failed)
        {
            _tally.Fails++;
        }
        else if (!ui.IsFailed && _failed)
        {
            _tally.SecondLives = _tally.SecondLives with { Granted = _tally.SecondLives.Granted + 1 };
        }
        _failed = ui.IsFailed;
        bool magnetic = spawner.blobs.Count > 0 && spawner.blobs[0].Magnetic;
        if (magnetic && !_magnetic)
        {
            _tally.Magnets = _tally.Magnets with { Granted = _tally.Magnets.Granted + 1 };
        }
        _magnetic = magnetic;
        int own = 0;
        foreach (Blob b in player.Blobs)
        {
            if (b.blobSpawner is null)
            {
                own++;
            }
        }
        if (own > _ownBlobs)
        {
            _tally.Bonuses = _tally.Bonuses with { Granted = _tally.Bonuses.Granted + own - _ownBlobs };
        }
        _ownBlobs = Math.Max(_ownBlobs, own);
    }

    private void CheckList(List<Blob> list, MetaballColor color)
    {
        foreach (Blob b in list)
        {
            Check(!b.Follow && b.blobColor == color, "a colour list holds a blob that follows or has another colour");
        }
    }

    private void CountHurt() => _tally.Hurts++;

    private void Check(bool holds, string what)
    {
        if (holds || !_reported.Add(what))
        {
            return;
        }
        Broken++;
        _tally.InvariantsBroken++;
        string level = Attempt?.Layout?.Definition?.Source ?? "?";
        Log.Error("Invariant broken in {0} at frame {1}: {2}", level, Clock.FrameCount, what);
    }

    private static bool OnFloor(Vector3 p, Vector3 centre, Vector2 half, float margin) =>
        MathF.Abs(p.X - centre.X) <= half.X - margin + 1e-3f && MathF.Abs(p.Z - centre.Z) <= half.Y - margin + 1e-3f;

    private static List<Blob>? ListOf(BlobSpawner s, MetaballColor c) => c switch
    {
        MetaballColor.Yellow => s.YellowBlobs,
        MetaballColor.Blue => s.BlueBlobs,
        MetaballColor.Red => s.RedBlobs,
        _ => null,
    };
}
