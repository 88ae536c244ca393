using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Diagnostics;
using Gloop.Gameplay;
using Gloop.Metaballs;
using Gloop.Rendering;

namespace Gloop.Bots;

/// <summary>
/// Checks on the generated surface that the carried blobs and the player are one melting
/// chain: every few frames it reads the pieces of the surface's mesh (<see cref="SurfacePieces"/>)
/// and finds the piece over each carried ball and over the player's, as they stood when the
/// surface shown was computed (the mesh trails the balls by three frames). A carried blob may
/// stand apart for a moment (just taken by touch, just given as a reward, the chain setting off
/// after a stop; a long chain filing out of the lump it gathered into, until the player's way is
/// as long as the chain) but not for longer than <see cref="ApartSeconds"/>; that is logged as an error,
/// once per attempt. It also counts how often the whole chain was one piece, and whether the
/// chain gathered into one piece once the player had stood still for <see cref="StillSeconds"/>.
/// Runs after the generator's late step (it is added after the level scene's objects). Main thread.
/// </summary>
internal sealed class ChainCheck : Component
{
    /// <summary>Game seconds a carried blob may stay a separate piece of the surface.</summary>
    public const float ApartSeconds = 1f;

    /// <summary>Game seconds the player stands still before the chain must have gathered into one piece.</summary>
    public const float StillSeconds = 2f;

    private const int Lag = 3;
    private const int Ring = Lag + 1;

    private readonly SurfacePieces _pieces = new();
    private readonly Vector2[] _player = new Vector2[Ring];
    private readonly bool[] _filingOut = new bool[Ring];
    private PlayerTrail? _trail;
    private readonly List<(Blob Blob, Vector2 At)>[] _carried = [[], [], [], []];
    private readonly Dictionary<Blob, float> _apart = [];
    private int _frame;
    private double _lastCheck;
    private float _still;
    private Vector2 _lastPlayer;
    private bool _reported;

    /// <summary>The attempt checked (else the world's current one, taken at start).</summary>
    public LevelAttempt? Attempt { get; set; }

    /// <summary>Frames between two reads of the surface.</summary>
    public int Every = 3;

    /// <summary>Reads of the surface made while at least one blob was carried.</summary>
    public int Checks { get; private set; }

    /// <summary>Of those, reads in which every carried blob was in the player's piece.</summary>
    public int Whole { get; private set; }

    /// <summary>Reads made while the player had stood still for <see cref="StillSeconds"/> with two or more blobs carried.</summary>
    public int StillChecks { get; private set; }

    /// <summary>Of those, reads in which the chain was one piece with the player.</summary>
    public int StillWhole { get; private set; }

    /// <summary>Longest time (game seconds) a carried blob stood apart from the player's piece.</summary>
    public float LongestApart { get; private set; }

    /// <summary>Most blobs carried at one read.</summary>
    public int MostCarried { get; private set; }

    /// <summary>Farthest a carried blob stood from the player at a read after the player had stood still.</summary>
    public float StillSpread { get; private set; }

    /// <inheritdoc />
    protected override void Start() => Attempt ??= LevelAttempt.Of(World);

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        Player? player = Attempt?.Player;
        if (player is null)
        {
            return;
        }
        int slot = _frame % Ring;
        Vector2 at = Flat(player.Transform.Position);
        _still = Vector2.Distance(at, _lastPlayer) < 1e-4f ? _still + Clock.DeltaTime : 0f;
        _lastPlayer = at;
        _player[slot] = at;
        // As the invariants have it: while the player's way since its blobs gathered is shorter
        // than the chain, the chain is still filing out of the lump and may stand in two pieces.
        _trail = _trail is { IsDestroyed: false } kept && ReferenceEquals(kept.GameObject, player.GameObject) ? kept : player.GetComponent<PlayerTrail>();
        _filingOut[slot] = _trail is { Gathering: false } t && t.Length < t.ChainLength;
        List<(Blob, Vector2)> carried = _carried[slot];
        carried.Clear();
        foreach (Blob b in player.Blobs)
        {
            if (b.GameObject.ActiveInHierarchy)
            {
                carried.Add((b, Flat(b.Transform.Position)));
            }
        }
        _frame++;
        if (_frame > Lag && _frame % Every == 0 && Attempt?.Surface is { _metaballMeshes: { } meshes })
        {
            Check(meshes, (_frame - 1 - Lag) % Ring);
        }
    }

    private void Check(MetaballMeshes meshes, int slot)
    {
        float dt = (float)(Clock.Time - _lastCheck);
        _lastCheck = Clock.Time;
        List<(Blob Blob, Vector2 At)> carried = _carried[slot];
        if (carried.Count == 0)
        {
            _apart.Clear();
            return;
        }
        // With the glossy look on, the shaded surface is the mesh drawn and the generator's own stays empty.
        _pieces.Read(Attempt?.Surface?.Display is MetaballShading { TakesOver: true, ShownMesh: { } shown } ? shown : meshes.GetMesh());
        int own = _pieces.PieceAt(_player[slot], 0.8f);
        bool whole = true;
        float spread = 0f;
        foreach ((Blob blob, Vector2 at) in carried)
        {
            spread = MathF.Max(spread, Vector2.Distance(at, _player[slot]));
            int piece = _pieces.PieceAt(at, 0.8f);
            bool apart = own < 0 || piece != own;
            whole &= !apart;
            float t = apart && !_filingOut[slot] ? _apart.GetValueOrDefault(blob) + dt : 0f;
            _apart[blob] = t;
            LongestApart = MathF.Max(LongestApart, t);
            if (t > ApartSeconds && !_reported)
            {
                _reported = true;
                string level = Attempt?.Layout?.Definition?.Source ?? "?";
                float nearest = float.PositiveInfinity;
                foreach ((Blob other, Vector2 there) in carried)
                {
                    nearest = ReferenceEquals(other, blob) ? nearest : MathF.Min(nearest, Vector2.Distance(there, at));
                }
                Log.Error("Chain check in {0} at frame {1}: a carried blob stood apart from the chain on the surface for {2:0.0} s ({3} carried; it stands at {4:0.00} {5:0.00}, {6:0.00} from the player and {7:0.00} from the nearest carried blob)",
                    level, Clock.FrameCount, t, carried.Count, at.X, at.Y, Vector2.Distance(at, _player[slot]), nearest);
            }
        }
        Checks++;
        Whole += whole ? 1 : 0;
        MostCarried = Math.Max(MostCarried, carried.Count);
        if (_still >= StillSeconds + Lag * Clock.DeltaTime && carried.Count >= 2)
        {
            StillChecks++;
            StillWhole += whole ? 1 : 0;
            StillSpread = MathF.Max(StillSpread, spread);
        }
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);
}
