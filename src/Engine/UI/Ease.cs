namespace Gloop.Engine.UI;

/// <summary>Easing curves on t in [0, 1] (clamped), for widget motion: 0 at t = 0, 1 at t = 1.</summary>
public static class Ease
{
    /// <summary>Fast start, soft landing.</summary>
    public static float OutCubic(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float u = 1f - t;
        return 1f - u * u * u;
    }

    /// <summary>Slow start, fast end (leaving screens).</summary>
    public static float InCubic(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * t;
    }

    /// <summary>Soft at both ends.</summary>
    public static float InOutSine(float t) => 0.5f - 0.5f * MathF.Cos(MathF.PI * Math.Clamp(t, 0f, 1f));

    /// <summary>Overshoots past 1 and settles back (screens popping in); <paramref name="overshoot"/> 1.70158 overshoots by about 10 %.</summary>
    public static float OutBack(float t, float overshoot = 1.70158f)
    {
        t = Math.Clamp(t, 0f, 1f) - 1f;
        return 1f + t * t * ((overshoot + 1f) * t + overshoot);
    }
}
