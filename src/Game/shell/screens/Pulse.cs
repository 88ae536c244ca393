using Gloop.Engine;
using Gloop.Engine.UI;

namespace Gloop.Shell.Screens;

/// <summary>A gentle breathing of a hint: its canvas group's alpha swings slowly between <see cref="Low"/> and 1 on real time.</summary>
internal sealed class Pulse : Component
{
    /// <summary>The faintest the hint gets.</summary>
    public float Low = 0.55f;

    /// <summary>Seconds of one breath.</summary>
    public float Period = 1.6f;

    /// <inheritdoc />
    protected override void Update()
    {
        if (GetComponent<CanvasGroup>() is not { } group)
        {
            return;
        }
        double phase = Clock.UnscaledTime / Period * 2.0 * Math.PI;
        float wave = 0.5f + 0.5f * (float)Math.Cos(phase);
        group.Alpha = Low + (1f - Low) * wave;
    }
}
