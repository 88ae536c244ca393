namespace Gloop.Engine.Animation;

/// <summary>
/// A designer curve: keys in time order, cubic Hermite segments between neighbouring keys (each
/// segment shaped by the out-tangent of its first key and the in-tangent of its second), and the
/// first or last key's value held before the first and after the last key. An empty curve is 0
/// everywhere. The game samples its curves on [0, 1] (bounce, hurt flash, star bounce, prop
/// wobble). Evaluating allocates nothing; keys are changed only through <see cref="AddKey"/>
/// and <see cref="Keys"/>, which keep them sorted.
/// </summary>
public sealed partial class AnimationCurve
{
    private Keyframe[] _keys;

    /// <summary>A curve of the given keys (any order; two keys at one time keep the later one).</summary>
    public AnimationCurve(params ReadOnlySpan<Keyframe> keys)
    {
        _keys = [];
        foreach (Keyframe k in keys)
        {
            AddKey(k);
        }
    }

    /// <summary>The keys in time order (a copy); setting replaces them all.</summary>
    public Keyframe[] Keys
    {
        get => (Keyframe[])_keys.Clone();
        set
        {
            _keys = [];
            foreach (Keyframe k in value)
            {
                AddKey(k);
            }
        }
    }

    /// <summary>How many keys the curve has.</summary>
    public int Length => _keys.Length;

    /// <summary>The key at an index, in time order.</summary>
    public Keyframe this[int index] => _keys[index];

    /// <summary>Inserts a key in time order (replacing a key at the same time); returns its index.</summary>
    public int AddKey(Keyframe key)
    {
        if (!float.IsFinite(key.Time) || !float.IsFinite(key.Value))
        {
            throw new ArgumentException($"A key needs a finite time and value, not ({key.Time}, {key.Value}).", nameof(key));
        }
        int i = FindSegment(key.Time);
        if (i >= 0 && _keys[i].Time == key.Time)
        {
            _keys[i] = key;
            return i;
        }
        int at = i + 1;
        var grown = new Keyframe[_keys.Length + 1];
        Array.Copy(_keys, grown, at);
        grown[at] = key;
        Array.Copy(_keys, at, grown, at + 1, _keys.Length - at);
        _keys = grown;
        return at;
    }

    /// <summary>The curve's value at a time (clamped to the first and last keys' values outside them).</summary>
    public float Evaluate(float time)
    {
        Keyframe[] keys = _keys;
        if (keys.Length == 0)
        {
            return 0f;
        }
        if (!(time > keys[0].Time))
        {
            // Also catches NaN: a broken time reads the start of the curve.
            return keys[0].Value;
        }
        if (time >= keys[^1].Time)
        {
            return keys[^1].Value;
        }
        int i = FindSegment(time);
        return Hermite(keys[i], keys[i + 1], time);
    }

    /// <summary>The curve's value at t / duration clamped to [0, 1], the game's way of sampling a curve over a duration (a duration of 0 or less reads the end).</summary>
    public float EvaluateNormalized(float elapsed, float duration) =>
        Evaluate(duration > 0f ? Math.Clamp(elapsed / duration, 0f, 1f) : 1f);

    private static float Hermite(in Keyframe a, in Keyframe b, float time)
    {
        float dt = b.Time - a.Time;
        float m0 = a.OutTangent, m1 = b.InTangent;
        if (float.IsInfinity(m0) || float.IsInfinity(m1))
        {
            return a.Value;
        }
        float s = (time - a.Time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * m0 + h01 * b.Value + h11 * dt * m1;
    }

    // Index of the last key whose time is at or before the given time; -1 before the first key.
    private int FindSegment(float time)
    {
        int lo = 0, hi = _keys.Length - 1, found = -1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            if (_keys[mid].Time <= time)
            {
                found = mid;
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return found;
    }
}
