using System.Numerics;
using Gloop.Engine;

namespace Gloop.DebugTools;

/// <summary>
/// A circling test motion for a ball of the surface: <see cref="Move"/> puts the object on a
/// circle of radius 0.4 in the horizontal plane around where it stood at creation, at the angle
/// game time + the offset. Whoever wants the motion calls <see cref="Move"/> each frame (the
/// surface-debug sample does). Main thread.
/// </summary>
public sealed class DebugMoveMetaball : Component
{
    /// <summary>Radius of the circle, world units.</summary>
    internal const float Radius = 0.4f;

    /// <summary>The world position taken at creation.</summary>
    internal Vector3 _initialPos;

    /// <summary>Moves the object to its point of the circle at game time + <paramref name="timeOffset"/> seconds (radians of angle).</summary>
    public void Move(float timeOffset)
    {
        float t = (float)Clock.Time + timeOffset;
        Vector3 p = Transform.Position;
        Transform.Position = new Vector3(_initialPos.X + Radius * MathF.Cos(t), _initialPos.Y + p.Y, _initialPos.Z + Radius * MathF.Sin(t));
    }

    /// <inheritdoc />
    protected override void Awake() => _initialPos = Transform.Position;
}
