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
    private readonly List<bool> _linked = [];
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
        _at.Clear();
        _linked.Clear();
        foreach (Blob b in player.Blobs)
        {
            Vector2 p = Flat(b.Transform.Position);
            _at.Add(p);
            _linked.Add(Vector2.Distance(p, origin) <= GameInvariants.ChainLink);
        }
        // Joined through one another: repeat until no blob joins.
        for (bool grew = true; grew;)
        {
            grew = false;
            for (int i = 0; i < _at.Count; i++)
            {
                for (int j = 0; j < _at.Count && !_linked[i]; j++)
                {
                    if (_linked[j] && Vector2.Distance(_at[i], _at[j]) <= GameInvariants.ChainLink)
                    {
                        _linked[i] = grew = true;
                    }
                }
            }
        }
        int linked = _linked.Count(l => l);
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
