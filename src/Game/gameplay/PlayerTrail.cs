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
public sealed class PlayerTrail : Component
{
    /// <summary>Points kept: 100 units of way at the default step, more than 60 carried blobs need.</summary>
    public const int Capacity = 2048;

    /// <summary>Distance between two kept points, world units.</summary>
    public float Step = 0.05f;

    /// <summary>Game seconds the player stands still before the carried blobs gather round it.</summary>
    public float GatherSeconds = 0.25f;

    private readonly Vector2[] _points = new Vector2[Capacity];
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
    protected override void Update() => Record(Flat(Transform.Position), Clock.DeltaTime);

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
