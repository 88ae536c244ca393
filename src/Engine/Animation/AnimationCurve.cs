namespace Gloop.Engine.Animation;

/// <summary>Stand-in curve until the animation module lands: linear between keys, clamped outside.</summary>
public sealed class AnimationCurve
{
    private readonly (float Time, float Value)[] _keys;

    /// <summary>A curve through the keys (sorted by time).</summary>
    public AnimationCurve(params (float Time, float Value)[] keys) => _keys = [.. keys.OrderBy(k => k.Time)];

    /// <summary>The value at time t.</summary>
    public float Evaluate(float t)
    {
        if (_keys.Length == 0)
        {
            return 0f;
        }
        if (t <= _keys[0].Time)
        {
            return _keys[0].Value;
        }
        for (int i = 1; i < _keys.Length; i++)
        {
            if (t <= _keys[i].Time)
            {
                (float t0, float v0) = _keys[i - 1];
                (float t1, float v1) = _keys[i];
                return v0 + (v1 - v0) * ((t - t0) / (t1 - t0));
            }
        }
        return _keys[^1].Value;
    }
}
