using System.Numerics;
using Gloop.Engine.Diagnostics;

namespace Gloop.Engine.Physics;

/// <summary>
/// The colliders of one world and its trigger contacts. Once per frame, after Update and the
/// engine systems (navigation), <see cref="Step"/> reads every collider's transform, finds the
/// overlapping pairs that can report (at least one trigger, at least one body, different objects,
/// layers that collide) and tells both objects' components about each pair that started or
/// stopped overlapping: every exit of the frame first, then every enter; pairs in the order of
/// their older collider's join order, then the newer one's; within a pair the older collider's
/// object hears first. "Older" is the order in which colliders were first enabled. Main thread only.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly List<Collider> _colliders = [];
    private readonly SweepAndPrune _broadPhase = new();
    private readonly List<(int, int)> _candidates = new(1024);
    private readonly List<int> _entered = new(64);
    private readonly List<ContactPair> _exited = new(64);
    private List<ContactPair> _current = new(256);
    private List<ContactPair> _previous = new(256);
    private ulong[] _sortKeys = [];
    private ContactPair[] _sortPairs = [];
    private Collider[] _snapshot = [];
    private WorldShape[] _shapes = [];
    private Aabb[] _bounds = [];
    private byte[] _flags = [];
    private int _nextId;
    private int _version;

    /// <summary>Which layer pairs interact.</summary>
    public LayerCollisionMatrix Collisions { get; } = new();

    /// <summary>Number of overlapping pairs after the last step.</summary>
    public int ContactCount => _previous.Count;

    /// <summary>Colliders taking part, in join order.</summary>
    internal List<Collider> Colliders => _colliders;

    internal void Add(Collider c)
    {
        if (c.Registered)
        {
            return;
        }
        if (c.Id < 0)
        {
            c.Id = _nextId++;
        }
        int at = _colliders.Count;
        while (at > 0 && _colliders[at - 1].Id > c.Id)
        {
            at--;
        }
        _colliders.Insert(at, c);
        c.Registered = true;
        _version++;
    }

    internal void Remove(Collider c)
    {
        if (!c.Registered)
        {
            return;
        }
        _colliders.Remove(c);
        c.Registered = false;
        _version++;
    }

    /// <inheritdoc />
    public void Step()
    {
        int n = _colliders.Count;
        EnsureCapacity(n);
        for (int i = 0; i < n; i++)
        {
            Collider c = _colliders[i];
            _snapshot[i] = c;
            _shapes[i] = c.GetWorldShape();
            _bounds[i] = _shapes[i].Bounds;
            _flags[i] = (byte)((c.IsTrigger ? SweepAndPrune.Trigger : 0) | (c.IsBody ? SweepAndPrune.Body : 0));
        }
        _candidates.Clear();
        _broadPhase.FindPairs(_bounds.AsSpan(0, n), _flags.AsSpan(0, n), _version, _candidates);
        _current.Clear();
        foreach ((int i, int j) in _candidates)
        {
            Collider a = _snapshot[i], b = _snapshot[j];
            if (ReferenceEquals(a.GameObject, b.GameObject) || !Collisions.Collide(a.GameObject.Layer, b.GameObject.Layer))
            {
                continue;
            }
            if (ShapeQueries.Overlaps(_shapes[i], _shapes[j]))
            {
                _current.Add(new ContactPair(a, b));
            }
        }
        Array.Clear(_snapshot, 0, n);
        SortByKey(_current);
        Diff();
        foreach (ContactPair p in _exited)
        {
            Deliver(p.A, p.B, enter: false);
            Deliver(p.B, p.A, enter: false);
        }
        _exited.Clear();
        DeliverEnters();
        (_previous, _current) = (_current, _previous);
        _current.Clear();
    }

    /// <summary>Fills the exit list and the indices of new pairs in the current list (both sorted lists merged).</summary>
    private void Diff()
    {
        _entered.Clear();
        _exited.Clear();
        int i = 0, j = 0;
        while (i < _previous.Count || j < _current.Count)
        {
            if (j >= _current.Count || (i < _previous.Count && _previous[i].Key < _current[j].Key))
            {
                _exited.Add(_previous[i++]);
            }
            else if (i >= _previous.Count || _current[j].Key < _previous[i].Key)
            {
                _entered.Add(j++);
            }
            else
            {
                i++;
                j++;
            }
        }
    }

    private void DeliverEnters()
    {
        int dropped = 0;
        foreach (int index in _entered)
        {
            ContactPair p = _current[index];
            // An earlier handler this frame may have hidden or disabled one side: no contact then.
            if (!p.A.Registered || !p.B.Registered)
            {
                _current[index] = default;
                dropped++;
                continue;
            }
            Deliver(p.A, p.B, enter: true);
            Deliver(p.B, p.A, enter: true);
        }
        _entered.Clear();
        if (dropped > 0)
        {
            int w = 0;
            for (int r = 0; r < _current.Count; r++)
            {
                if (_current[r].A is not null)
                {
                    _current[w++] = _current[r];
                }
            }
            _current.RemoveRange(w, _current.Count - w);
        }
    }

    private static void Deliver(Collider self, Collider other, bool enter)
    {
        GameObject obj = self.GameObject;
        if (obj.IsDestroyed || !obj.ActiveInHierarchy)
        {
            return;
        }
        IReadOnlyList<Component> comps = obj.Components;
        int count = comps.Count;
        for (int k = 0; k < count && k < comps.Count; k++)
        {
            Component c = comps[k];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }
            try
            {
                if (enter)
                {
                    c.InvokeTriggerEnter(other);
                }
                else
                {
                    c.InvokeTriggerExit(other);
                }
            }
            catch (Exception e)
            {
                Log.Exception($"{(enter ? "OnTriggerEnter" : "OnTriggerExit")} of {c.GetType().Name} on '{obj.Name}'", e);
            }
        }
    }

    /// <summary>
    /// Appends the footprints of the static walls that block <paramref name="layer"/> within the
    /// height band and the ground rectangle [lo, hi].
    /// </summary>
    internal void GatherWalls(int layer, float bottom, float top, Vector2 lo, Vector2 hi, List<Footprint> walls)
    {
        foreach (Collider c in _colliders)
        {
            if (c.IsTrigger || c.IsBody || !Collisions.Collide(layer, c.GameObject.Layer))
            {
                continue;
            }
            WorldShape s = c.GetWorldShape();
            if (s.Bounds.Max.Y <= bottom || s.Bounds.Min.Y >= top || s.Bounds.Max.X < lo.X || s.Bounds.Min.X > hi.X || s.Bounds.Max.Z < lo.Y || s.Bounds.Min.Z > hi.Y)
            {
                continue;
            }
            Footprint f = Footprint.FromShape(s);
            if (f.SpansHeights(bottom, top))
            {
                walls.Add(f);
            }
        }
    }

    /// <summary>Sorts pairs by key through the keyed array sort, which needs no comparer object.</summary>
    private void SortByKey(List<ContactPair> pairs)
    {
        int n = pairs.Count;
        if (_sortKeys.Length < n)
        {
            _sortKeys = new ulong[Math.Max(n, _sortKeys.Length * 2)];
            _sortPairs = new ContactPair[_sortKeys.Length];
        }
        for (int i = 0; i < n; i++)
        {
            _sortPairs[i] = pairs[i];
            _sortKeys[i] = pairs[i].Key;
        }
        Array.Sort(_sortKeys, _sortPairs, 0, n);
        for (int i = 0; i < n; i++)
        {
            pairs[i] = _sortPairs[i];
        }
        Array.Clear(_sortPairs, 0, n);
    }

    private void EnsureCapacity(int n)
    {
        if (_snapshot.Length >= n)
        {
            return;
        }
        int cap = Math.Max(n, Math.Max(16, _snapshot.Length * 2));
        _snapshot = new Collider[cap];
        _shapes = new WorldShape[cap];
        _bounds = new Aabb[cap];
        _flags = new byte[cap];
    }
}
