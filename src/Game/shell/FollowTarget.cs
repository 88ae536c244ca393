using System.Numerics;
using Gloop.Engine;

namespace Gloop.Shell;

/// <summary>
/// Keeps its object over a target with a little lag (the camera's root following the player's
/// blob): each late step it closes a share of the gap that depends on <see cref="Sharpness"/>
/// and the frame time, so the view eases after the blob instead of jerking with it. Snaps onto
/// the target at start. Runs late in the frame, after everything has moved.
/// </summary>
internal sealed class FollowTarget : Component
{
    /// <summary>What to follow.</summary>
    public Transform? Target;

    /// <summary>How fast the gap closes, per second (0: at once).</summary>
    public float Sharpness = 5f;

    /// <summary>Offset from the target, world units.</summary>
    public Vector3 Offset;

    /// <summary>When set, the followed point stays within these ground bounds (x, z), so the view keeps to the play area.</summary>
    public (Vector2 Min, Vector2 Max)? Bounds;

    /// <summary>Ease on real time, so the view still settles while game time stands (under the start screen).</summary>
    public bool RealTime;

    /// <inheritdoc />
    protected override void Start() => Place(snap: true);

    /// <summary>Jumps onto the target (within the bounds) at once.</summary>
    public void Snap() => Place(snap: true);

    /// <inheritdoc />
    protected override void LateUpdate() => Place(snap: false);

    // A range narrower than nothing (a play area smaller than the view) holds its middle.
    private static float ClampOrCenter(float v, float min, float max) => min <= max ? Math.Clamp(v, min, max) : (min + max) * 0.5f;

    private void Place(bool snap)
    {
        if (Target is null)
        {
            return;
        }
        float k = snap || Sharpness <= 0f ? 1f : 1f - MathF.Exp(-Sharpness * (RealTime ? Clock.UnscaledDeltaTime : Clock.DeltaTime));
        Vector3 goal = Target.Position + Offset;
        if (Bounds is { } b)
        {
            goal.X = ClampOrCenter(goal.X, b.Min.X, b.Max.X);
            goal.Z = ClampOrCenter(goal.Z, b.Min.Y, b.Max.Y);
        }
        Transform.Position = Vector3.Lerp(Transform.Position, goal, k);
    }
}
