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
/// number grows only with a victory; the carried blobs keep with the player: every carried blob
/// that can reach where it is going is linked to the player through carried blobs at most
/// <see cref="ChainLink"/> apart, or gets linked again within <see cref="LeftBehindSeconds"/>
/// and the time its agent takes to walk the length of the chain (a follow distance per carried
/// blob and one more) (not counting the time a long chain takes to file out of the lump it gathered into, nor a
/// blob whose way to the player is shut).
/// A broken one is logged as an error, once per attempt and kind. It also counts the attempt's outcomes into the session's <see cref="BotTally"/>. Main
/// thread; allocates nothing in a steady frame.
/// </summary>
internal sealed class GameInvariants : Component
{
    /// <summary>
    /// Longest step (world units, on the floor) from the player to a carried blob, or from one
    /// carried blob to the next, that still keeps them together: two follow distances of the
    /// player (0.6), room for a blob just taken by touch (1, its ball touching the player's or
    /// another carried one) and for a chain drawn out at full speed.
    /// </summary>
    public const float ChainLink = 1.2f;

    /// <summary>
    /// Game seconds a carried blob may stay unlinked from the player. A blob taken by the chain
    /// or given as a reward joins within a second; one left standing stays out for good.
    /// </summary>
    public const float LeftBehindSeconds = 3f;

    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private Blob?[] _chainBlob = new Blob?[16];
    private float[] _outFor = new float[16];
    private bool[] _linked = new bool[16];
    private int[] _queue = new int[16];
    private PlayerTrail? _trail;
    private BotTally _tally = new();
    private int _levelAtStart;
    private bool _victory;
    private bool _failed;
    private bool _magnetic;
    private int _ownBlobs;
    private Player? _listened;

    /// <summary>Invariants found broken in this attempt.</summary>
    public int Broken { get; private set; }

    /// <summary>Longest time in this attempt (game seconds) a carried blob that could reach where it was going stayed unlinked from the player.</summary>
    public float LongestLeftBehind { get; private set; }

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
        CheckChain(player);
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
        // The daily level's victory is kept in its own record: the campaign's number stays.
        bool daily = World.Services.Get<Gloop.Gameplay.LevelData.DailyChoice>() is { Playing: true };
        Check(level == _levelAtStart + (ui.VictoryCanvas is { ActiveSelf: true } && !daily ? 1 : 0), "the level number moved without a victory");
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

    // Links the carried blobs to the player and counts how long each stays out of the chain.
    private void CheckChain(Player player)
    {
        List<Blob> blobs = player.Blobs;
        int n = blobs.Count;
        if (_linked.Length < n)
        {
            int size = Math.Max(n, _linked.Length * 2);
            Array.Resize(ref _chainBlob, size);
            Array.Resize(ref _outFor, size);
            Array.Resize(ref _linked, size);
            Array.Resize(ref _queue, size);
        }
        Link(blobs, player.Transform.Position, _linked, _queue);
        float dt = Clock.DeltaTime;
        // While the player's way since its blobs gathered is shorter than the chain, the chain is
        // still filing out of the gathered lump, one blob at a time (in a corridor none can pass
        // another): the part still in the lump may stand apart from the part already out.
        PlayerTrail? trail = _trail is { IsDestroyed: false } kept && ReferenceEquals(kept.GameObject, player.GameObject) ? kept : (_trail = player.GetComponent<PlayerTrail>());
        bool filingOut = trail is { Gathering: false } t && t.Length < t.ChainLength;
        float chain = (n + 1) * player.BlobMInDist;
        for (int i = 0; i < n; i++)
        {
            Blob b = blobs[i];
            if (!ReferenceEquals(_chainBlob[i], b))
            {
                _chainBlob[i] = b; // another blob in this place of the list (taken after a hurt)
                _outFor[i] = 0f;
            }
            // A blob whose way is shut (its path stops short) is not left behind by the steering.
            bool shut = b.navMeshAgent is { PathStatus: Engine.Navigation.NavMeshPathStatus.PathPartial };
            _outFor[i] = _linked[i] || shut || filingOut ? 0f : _outFor[i] + dt;
            LongestLeftBehind = MathF.Max(LongestLeftBehind, _outFor[i]);
            // A long chain needs longer: a blob at its far end may have the whole chain to walk
            // (gathering round a player who stopped in a maze, one corridor at a time).
            float allowed = LeftBehindSeconds + chain / MathF.Max(1f, b.navMeshAgent?.Speed ?? 1f);
            Check(_outFor[i] <= allowed, "a carried blob was left behind: farther from the chain than its link for longer than it may be");
        }
    }

    /// <summary>
    /// Marks the carried blobs joined to the player (at <paramref name="origin"/>) through carried
    /// blobs at most <see cref="ChainLink"/> apart on the floor, breadth first; returns how many
    /// are. <paramref name="linked"/> and <paramref name="queue"/> hold at least one entry per blob.
    /// </summary>
    internal static int Link(List<Blob> blobs, Vector3 origin, bool[] linked, int[] queue)
    {
        int n = blobs.Count;
        float link2 = ChainLink * ChainLink;
        int head = 0, tail = 0;
        for (int i = 0; i < n; i++)
        {
            linked[i] = FlatDistanceSquared(blobs[i].Transform.Position, origin) <= link2;
            if (linked[i])
            {
                queue[tail++] = i;
            }
        }
        while (head < tail)
        {
            Vector3 from = blobs[queue[head++]].Transform.Position;
            for (int i = 0; i < n; i++)
            {
                if (!linked[i] && FlatDistanceSquared(blobs[i].Transform.Position, from) <= link2)
                {
                    linked[i] = true;
                    queue[tail++] = i;
                }
            }
        }
        return tail;
    }

    private static float FlatDistanceSquared(Vector3 a, Vector3 b) => (a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z);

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
