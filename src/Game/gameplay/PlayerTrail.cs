using System.Numerics;
using Gloop.Engine;

namespace Gloop.Gameplay;

/// <summary>
/// The way the player has walked, for the blobs it carries to follow (see
/// <see cref="Blob"/>'s movement): the floor points it passed, <see cref="Step"/> apart, with
/// their distance along the way, the newest last. Once the player has stood still for
/// <see cref="GatherSeconds"/> the carried blobs gather round it, and the way starts again from
/// where it stands, so the chain sets off from the gathered blob in order when it moves on.
/// Sits on the player's object after its movement, so each frame's point is where the player
/// went in that frame, before the blobs look. Keeps at most <see cref="Capacity"/> points (the
/// oldest go first); allocates nothing after it is made. Main thread.
/// </summary>
internal sealed class PlayerTrail : Component
{
    /// <summary>Points kept: 100 units of way at the default step, more than 60 carried blobs need.</summary>
    public const int Capacity = 2048;

    /// <summary>Distance between two kept points, world units.</summary>
    public float Step = 0.05f;

    /// <summary>How near (world units) the player must come to its earlier way to close a loop.</summary>
    public float LoopGap = 0.35f;

    /// <summary>Shortest loop cut out of the way (world units along it).</summary>
    public float MinLoop = 2.1f;

    /// <summary>Length of the way the carried chain stands on (the frame's update sets it from the player: a follow distance per blob and one more).</summary>
    public float ChainLength = 1f;

    /// <summary>How much further up the player's way (world units) a carried blob must be than the one ahead of it to take its place.</summary>
    public float RankMargin = 0.35f;

    /// <summary>How near (world units) a carried blob must stand to a point of the way to count as on it there (well under the 0.9 that blobs on the two sides of a wall stand apart at least, each keeping its clearance from it, so never through a wall).</summary>
    public float OnWay = 0.35f;

    /// <summary>Game seconds the player stands still before the carried blobs gather round it.</summary>
    public float GatherSeconds = 0.25f;

    private readonly Vector2[] _points = new Vector2[Capacity];
    private Blob[] _order = new Blob[64];
    private float[] _distance = new float[64];
    private Player? _player;
    private int _rankFrame;
    private readonly float[] _along = new float[Capacity];
    private int _first;
    private int _count;
    private Vector2 _last;
    private bool _started;

    /// <summary>Game seconds the player has stood still.</summary>
    public float StillFor { get; private set; }

    /// <summary>Whether the player has stood still long enough for its blobs to gather round it.</summary>
    public bool Gathering => StillFor >= GatherSeconds;

    /// <summary>Length of the way kept, world units (from the oldest point to the player).</summary>
    public float Length => _count == 0 ? 0f : _along[Index(_count - 1)] - _along[_first];

    /// <summary>Points kept.</summary>
    public int Count => _count;

    /// <summary>Where the way kept starts (the oldest point): where the player set off after the carried blobs gathered.</summary>
    public Vector2 WayStart => _count == 0 ? _last : _points[_first];

    /// <summary>
    /// The place of a carried blob in the chain this frame: the player's carried blobs ranked by
    /// their distance to the player, nearest first; −1 for a blob not carried.
    /// </summary>
    public int PlaceOf(Blob blob) => blob.ChainPlaceFrame == _rankFrame ? blob.ChainPlace : -1;

    /// <summary>
    /// Ranks the carried blobs by how far behind the player they stand along its way (insertion
    /// sort: the order changes little from frame to frame). Along the way, not as the crow flies:
    /// after a sharp turn in a corridor the blobs still coming up the other side of a wall stand
    /// near the player but far back on its way, and ranked by distance they took the front places
    /// and had to run round the turn past the whole chain, which tore it into lumps.
    /// </summary>
    public void Rank(List<Blob> carried, Vector2 player)
    {
        int n = carried.Count;
        if (_order.Length < n)
        {
            _order = new Blob[Math.Max(n, _order.Length * 2)];
            _distance = new float[_order.Length];
        }
        int last = _rankFrame++;
        // Last frame's order first (blobs just taken after, in the order they were taken), ...
        for (int i = 0; i < n; i++)
        {
            Blob b = carried[i];
            float key = b.ChainPlaceFrame == last ? b.ChainPlace : n + i;
            int j = i;
            while (j > 0 && _distance[j - 1] > key)
            {
                _order[j] = _order[j - 1];
                _distance[j] = _distance[j - 1];
                j--;
            }
            _order[j] = b;
            _distance[j] = key;
        }
        // ... then a blob moves ahead of another only when it is clearly further up the way,
        // so blobs milling round the player do not swap places (and points) every frame.
        for (int i = 0; i < n; i++)
        {
            Vector3 p = _order[i].Transform.Position;
            float d = Behind(new Vector2(p.X, p.Z), player);
            Blob b = _order[i];
            int j = i;
            while (j > 0 && _distance[j - 1] > d + RankMargin)
            {
                _order[j] = _order[j - 1];
                _distance[j] = _distance[j - 1];
                j--;
            }
            _order[j] = b;
            _distance[j] = d;
        }
        for (int i = 0; i < n; i++)
        {
            _order[i].ChainPlace = i;
            _order[i].ChainPlaceFrame = _rankFrame;
            _order[i] = null!; // hold no blob past the frame
        }
    }

    /// <summary>
    /// How far behind the player (world units along its way) a carried blob standing at
    /// <paramref name="at"/> is: the newest point of the way within <see cref="OnWay"/> of it (where
    /// the way doubles back on itself the blob belongs to its latest pass), else the nearest point
    /// of the stretch the chain stands on; as the crow flies to the player while no way is kept.
    /// Points that cannot be within reach are skipped by their distance along the way, so a
    /// chain of 60 looks at a few hundred points a frame, not tens of thousands.
    /// </summary>
    internal float Behind(Vector2 at, Vector2 player)
    {
        if (_count < 2)
        {
            return Vector2.Distance(at, player);
        }
        float newest = _along[Index(_count - 1)];
        float oldest = MathF.Max(_along[_first], newest - (ChainLength + MinLoop));
        float best = float.PositiveInfinity, bestBehind = newest - oldest;
        int i = _count - 1;
        while (i >= 0)
        {
            int k = Index(i);
            float along = _along[k];
            if (along < oldest)
            {
                break;
            }
            float d = Vector2.Distance(_points[k], at);
            if (d <= OnWay)
            {
                return newest - along;
            }
            if (d < best)
            {
                best = d;
                bestBehind = newest - along;
            }
            // A point nearer than the best so far (which is beyond OnWay) is at least d − best
            // away from this one, so at least that much further back along the way.
            float skip = d - best;
            i = skip > Step ? LastAtOrBefore(along - skip, i - 1) : i - 1;
        }
        return bestBehind;
    }

    /// <summary>The index (at most <paramref name="upTo"/>) of the last point at or before <paramref name="at"/> along the way; −1 when none is.</summary>
    private int LastAtOrBefore(float at, int upTo)
    {
        int lo = -1, hi = upTo;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (_along[Index(mid)] <= at)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return lo;
    }

    /// <summary>
    /// The point of the way <paramref name="distance"/> units behind the player, measured along
    /// it; false when the way kept is shorter (the player set off from a gathered blob less than
    /// that far back).
    /// </summary>
    public bool TryPointBehind(float distance, out Vector2 point)
    {
        point = default;
        if (_count == 0)
        {
            return false;
        }
        float at = _along[Index(_count - 1)] - MathF.Max(0f, distance);
        if (at < _along[_first])
        {
            return false;
        }
        point = PointAt(at);
        return true;
    }

    private Vector2 PointAt(float at)
    {
        // The last point at or before `at`, by halving.
        int lo = 0, hi = _count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (_along[Index(mid)] <= at)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }
        int a = Index(lo);
        if (lo == _count - 1)
        {
            return _points[a];
        }
        int b = Index(lo + 1);
        float span = _along[b] - _along[a];
        return span <= 1e-6f ? _points[b] : Vector2.Lerp(_points[a], _points[b], (at - _along[a]) / span);
    }

    /// <summary>Adds where the player stands after <paramref name="deltaTime"/> game seconds (the frame's update does this).</summary>
    public void Record(Vector2 position, float deltaTime)
    {
        if (!_started || Vector2.DistanceSquared(position, _last) > 1e-10f)
        {
            StillFor = 0f;
        }
        else if (deltaTime > 0f)
        {
            StillFor += deltaTime;
        }
        _started = true;
        _last = position;
        if (Gathering && _count != 1)
        {
            Restart(position); // gathered: the chain sets off from here
            return;
        }
        if (_count == 0)
        {
            Restart(position);
            return;
        }
        int newest = Index(_count - 1);
        float gap = Vector2.Distance(_points[newest], position);
        if (gap < Step)
        {
            return;
        }
        CutLoop(position, _points[newest], _along[newest] + gap);
        newest = Index(_count - 1);
        gap = Vector2.Distance(_points[newest], position);
        if (_count == Capacity)
        {
            _first = (_first + 1) % Capacity;
            _count--;
        }
        int next = Index(_count);
        _points[next] = position;
        _along[next] = _along[newest] + gap;
        _count++;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        Vector2 at = Flat(Transform.Position);
        if ((_player ??= GetComponent<Player>()) is { } player)
        {
            ChainLength = (player.Blobs.Count + 1) * player.BlobMInDist;
        }
        Record(at, Clock.DeltaTime);
        if (_player is { } p)
        {
            Rank(p.Blobs, at);
        }
    }

    /// <summary>
    /// Where the player comes back onto the way it walked, within <see cref="LoopGap"/> of a point
    /// at least <see cref="MinLoop"/> further back and heading the same way the way went there
    /// (round a circle, or across its own way), the loop between is cut out: the chain follows
    /// the player's way from there, not every lap it ran. Walking back the way it came is not a
    /// loop: the chain then folds behind the player. Only the stretch the chain stands on is
    /// searched (<see cref="ChainLength"/>).
    /// </summary>
    private void CutLoop(Vector2 position, Vector2 newestPoint, float alongNow)
    {
        Vector2 heading = position - newestPoint;
        float gap2 = LoopGap * LoopGap;
        for (int i = _count - 2; i >= 0; i--)
        {
            int k = Index(i);
            float back = alongNow - _along[k];
            if (back > ChainLength + MinLoop)
            {
                return;
            }
            if (back < MinLoop || Vector2.DistanceSquared(_points[k], position) > gap2)
            {
                continue;
            }
            Vector2 way = _points[Index(i + 1)] - _points[k];
            if (Vector2.Dot(way, heading) < 0f)
            {
                continue;
            }
            _count = i + 1; // the way goes on from this point
            return;
        }
    }

    private void Restart(Vector2 position)
    {
        _first = 0;
        _count = 1;
        _points[0] = position;
        _along[0] = 0f;
    }

    private int Index(int i) => (_first + i) % Capacity;

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);
}
