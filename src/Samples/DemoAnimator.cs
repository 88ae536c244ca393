using System.Numerics;
using Gloop.Engine;
using Gloop.Gameplay;
using Gloop.Rendering;

namespace Gloop.Samples;

/// <summary>
/// Keeps the demo lively: the ray-marched sphere circles the ellipsoid, melting into it, and the ellipsoid turns; every
/// so often a ball gives off a puff or drops of its colour.
/// </summary>
public sealed class DemoAnimator : Component
{
    private double _nextEffect = 1.0;
    private int _effectIndex;

    /// <summary>The ray-march effect to animate.</summary>
    public RaymarchCamera? Raymarch;

    /// <summary>Radius of the sphere's circle around the ellipsoid, world units.</summary>
    public float SphereOrbit = 1.9f;

    /// <summary>Balls that give off effects, in turn.</summary>
    public List<Metaball> Balls = [];

    /// <summary>Effect templates.</summary>
    public Effects? Effects;

    /// <summary>Seconds between effects.</summary>
    public float EffectInterval = 1.4f;

    /// <inheritdoc />
    protected override void Update()
    {
        if (Raymarch is not null)
        {
            Raymarch._rotateDegrees = (float)(Clock.Time * 40.0 % 360.0);
            float a = (float)Clock.Time * 0.8f;
            Raymarch._sphere1 = new Vector4(MathF.Cos(a) * SphereOrbit, 0.45f, MathF.Sin(a) * SphereOrbit * 0.6f, 0.75f);
        }
        if (Effects is null || Balls.Count == 0 || Clock.Time < _nextEffect)
        {
            return;
        }
        _nextEffect = Clock.Time + EffectInterval;
        Metaball ball = Balls[_effectIndex % Balls.Count];
        ObjectTemplate? template = _effectIndex % 2 == 0
            ? Effects.GetPuffEffectEffect(ball.GetMetaballColor())
            : Effects.GetDropsEffect(ball.GetMetaballColor());
        _effectIndex += 5;
        if (template is not null)
        {
            World.Instantiate(template, ball.Transform.Position + new Vector3(0f, 0.5f, 0f), Quaternion.Identity);
        }
    }
}
