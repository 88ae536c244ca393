using Gloop.Engine.Animation;

namespace Gloop.Shell;

/// <summary>
/// The designer data of the scenery's reactions, shared by every level: the wobble curve of the
/// plant and the cone (tip over, spring back, two smaller nods), the crate's hop and the lamp's
/// sway (animator states named "interaction"), and how hard a level's flickering lamps waver.
/// </summary>
internal sealed class PropAssets
{
    /// <summary>The wobble weight of props without an animator: 0 at rest, 1 at the drawn end angles; starts and ends at 0.</summary>
    public AnimationCurve Wobble { get; } = new(
        new Keyframe(0f, 0f, 0f, 12f),
        new Keyframe(0.12f, 1f, 0f, 0f),
        new Keyframe(0.3f, 0.04f, 0f, 0f),
        new Keyframe(0.46f, 0.5f, 0f, 0f),
        new Keyframe(0.62f, 0.02f, 0f, 0f),
        new Keyframe(0.78f, 0.18f, 0f, 0f),
        new Keyframe(1f, 0f, 0f, 0f));

    /// <summary>The crate's touch: a squash, a little hop with a stretch, a landing squash.</summary>
    public AnimatorState CrateHop { get; } = new AnimatorState(PropAnimation.InteractionState, 0.6f)
        .Add(TransformChannel.PositionY, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.2f, 0f), new Keyframe(0.45f, 1f), new Keyframe(0.75f, 0f), new Keyframe(1f, 0f)), 0.18f)
        .Add(TransformChannel.Scale, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.15f, -1f), new Keyframe(0.4f, 0.6f), new Keyframe(0.78f, -0.7f), new Keyframe(1f, 0f)), 0.08f)
        .Add(TransformChannel.RotationY, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.45f, 1f), new Keyframe(1f, 0f)), 12f);

    /// <summary>The standing lamp's touch: it sways on its foot and settles.</summary>
    public AnimatorState LampSway { get; } = new AnimatorState(PropAnimation.InteractionState, 1.1f)
        .Add(TransformChannel.RotationZ, new AnimationCurve(new Keyframe(0f, 0f, 0f, 8f), new Keyframe(0.15f, 1f), new Keyframe(0.4f, -0.6f), new Keyframe(0.65f, 0.3f), new Keyframe(0.85f, -0.1f), new Keyframe(1f, 0f)), 14f)
        .Add(TransformChannel.RotationX, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.25f, 0.6f), new Keyframe(0.55f, -0.4f), new Keyframe(1f, 0f)), 6f);

    /// <summary>A flickering lamp's swings as shares of its own intensity and range, its drift in world units and its speed factor: a gentle waver, not a strobe.</summary>
    public (float Intensity, float Range, float Drift, float Speed) Flicker { get; } = (0.5f, 0.15f, 0.1f, 0.25f);
}
