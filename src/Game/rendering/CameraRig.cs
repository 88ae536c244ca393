using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Mathematics;

namespace Gloop.Rendering;

/// <summary>
/// Holds its camera looking down on a point of the arena at an angle: <see cref="Pitch"/>
/// degrees below the horizon, from <see cref="Distance"/> world units away, turned
/// <see cref="Yaw"/> degrees about the vertical. Follows <see cref="Target"/> smoothly when set.
/// Runs late in the frame, after everything has moved.
/// </summary>
public sealed class CameraRig : Component
{
    /// <summary>What the camera looks at; null looks at <see cref="Focus"/>.</summary>
    internal Transform? Target;

    /// <summary>Point looked at when there is no target.</summary>
    public Vector3 Focus;

    /// <summary>Degrees below the horizon.</summary>
    public float Pitch = 55f;

    /// <summary>Degrees about the vertical (0 looks along +z).</summary>
    internal float Yaw;

    /// <summary>Distance from the focus, world units.</summary>
    public float Distance = 14f;

    /// <summary>How fast the focus catches up with a moving target, per second (0: at once).</summary>
    internal float Follow = 4f;

    /// <inheritdoc />
    protected override void Start() => Place(snap: true);

    /// <inheritdoc />
    protected override void LateUpdate() => Place(snap: false);

    private void Place(bool snap)
    {
        if (Target is not null)
        {
            float k = snap || Follow <= 0f ? 1f : 1f - MathF.Exp(-Follow * Clock.DeltaTime);
            Focus = Vector3.Lerp(Focus, Target.Position, k);
        }
        Quaternion rotation = MathUtil.FromEulerDegrees(new Vector3(Pitch, Yaw, 0f));
        Transform.Rotation = rotation;
        Transform.Position = Focus - Vector3.Transform(Vector3.UnitZ, rotation) * Distance;
    }
}
