using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Rendering;
using Gloop.Gameplay;

namespace Gloop.Shell;

/// <summary>
/// The visible arrow's motion and colour: each time it is shown it pops in (scale from 0 with a
/// small overshoot), then it slides back and forth along its pointing direction as if nudging
/// the player that way; its material follows the player's colour. Real time, so the tutorial's
/// arrow moves on a paused start screen too. On the arrow's visible child,
/// so it runs only while the arrow is shown. Main thread.
/// </summary>
internal sealed class ArrowLook : Component
{
    /// <summary>The arrow's renderer.</summary>
    public MeshRenderer? renderer;

    /// <summary>Materials by colour: yellow, blue, the third colour.</summary>
    public Material?[] materials = new Material?[3];

    /// <summary>Seconds of the pop when shown.</summary>
    public float PopDuration = 0.35f;

    /// <summary>How far the arrow slides forward and back, world units.</summary>
    public float SlideDistance = 0.14f;

    /// <summary>Seconds of one slide forward and back.</summary>
    public float SlidePeriod = 0.9f;

    private Vector3 _restPosition;
    private Vector3 _restScale = Vector3.One;
    private bool _rested;
    private float _time;
    private MetaballColor? _shown;

    /// <summary>The colour whose material the arrow wears.</summary>
    public MetaballColor? ShownColor => _shown;

    /// <inheritdoc />
    protected override void OnEnable()
    {
        if (!_rested)
        {
            _restPosition = Transform.LocalPosition;
            _restScale = Transform.LocalScale;
            _rested = true;
        }
        _time = 0f;
        Transform.LocalScale = Vector3.Zero;
        Recolor();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        _time += Clock.UnscaledDeltaTime;
        float pop = Math.Clamp(_time / MathF.Max(PopDuration, 1e-3f), 0f, 1f);
        // Back-out easing: past 1 near the end, then settling on 1.
        const float overshoot = 1.9f;
        float p = pop - 1f;
        float scale = 1f + (overshoot + 1f) * p * p * p + overshoot * p * p;
        Transform.LocalScale = _restScale * scale;
        float slide = 0.5f - 0.5f * MathF.Cos(MathF.Tau * _time / MathF.Max(SlidePeriod, 1e-3f));
        Transform.LocalPosition = _restPosition + new Vector3(0f, 0f, SlideDistance * slide);
        Recolor();
    }

    private void Recolor()
    {
        if (Player.instance is not { } player || renderer is null || _shown == player.blobColor)
        {
            return;
        }
        int i = (int)player.blobColor;
        if (i >= 0 && i < materials.Length && materials[i] is { } m)
        {
            renderer.Material = m;
            _shown = player.blobColor;
        }
    }
}
