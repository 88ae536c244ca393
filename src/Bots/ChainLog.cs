using System.Globalization;
using System.Numerics;
using System.Text;
using Gloop.Engine;
using Gloop.Engine.Diagnostics;
using Gloop.Gameplay;

namespace Gloop.Bots;

/// <summary>
/// Logs where the engine has the player and the blobs it carries, for a test that plays the
/// window with the keys and checks the chain by the game's own positions: every
/// <see cref="Every"/> frames of play, and at once whenever the number carried or the colour
/// changes, one line "Chain: frame F, COLOUR, player X Z, carried N, linked L, spread S: X Z; X Z; …"
/// (linked: the carried blobs joined to the player through carried blobs at most
/// <see cref="GameInvariants.ChainLink"/> apart; spread: the farthest carried blob from the
/// player, world units on the floor). Added by the desktop's --chain-log. Main thread.
/// </summary>
public sealed class ChainLog : Component
{
    private readonly StringBuilder _line = new();
    private readonly List<Vector2> _at = [];
    private bool[] _linked = new bool[16];
    private int[] _queue = new int[16];
    private int _count = -1;
    private MetaballColor _color;
    private long _lastFrame;

    /// <summary>Frames between two lines while nothing changes.</summary>
    internal int Every = 15;

    /// <summary>The attempt logged (else the world's current one, taken at start).</summary>
    public LevelAttempt? Attempt { get; set; }

    /// <inheritdoc />
    protected override void Start() => Attempt ??= LevelAttempt.Of(World);

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (Attempt?.Player is not { } player || Attempt.StartScreen is not { Started: true })
        {
            return;
        }
        long frame = Clock.FrameCount;
        bool changed = player.Blobs.Count != _count || player.blobColor != _color;
        if (!changed && frame - _lastFrame < Every)
        {
            return;
        }
        _count = player.Blobs.Count;
        _color = player.blobColor;
        _lastFrame = frame;
        Vector2 origin = Flat(player.Transform.Position);
        int n = player.Blobs.Count;
        if (_linked.Length < n)
        {
            _linked = new bool[Math.Max(n, _linked.Length * 2)];
            _queue = new int[_linked.Length];
        }
        int linked = GameInvariants.Link(player.Blobs, player.Transform.Position, _linked, _queue);
        _at.Clear();
        foreach (Blob b in player.Blobs)
        {
            _at.Add(Flat(b.Transform.Position));
        }
        float spread = _at.Count == 0 ? 0f : _at.Max(p => Vector2.Distance(p, origin));
        _line.Clear();
        _line.Append(CultureInfo.InvariantCulture, $"Chain: frame {frame}, {player.blobColor}, player {origin.X:F2} {origin.Y:F2}, carried {_at.Count}, linked {linked}, spread {spread:F2}:");
        for (int i = 0; i < _at.Count; i++)
        {
            _line.Append(CultureInfo.InvariantCulture, $"{(i == 0 ? " " : "; ")}{_at[i].X:F2} {_at[i].Y:F2}");
        }
        Log.Info("{0}", _line.ToString());
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);
}
