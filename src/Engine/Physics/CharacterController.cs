using System.Numerics;
using System.Runtime.InteropServices;

namespace Gloop.Engine.Physics;

/// <summary>
/// An upright capsule moved by code over the ground plane. <see cref="Move"/> slides along static
/// walls (solid colliders without a body) and never passes through one, whatever the offset; it
/// has no gravity and no vertical motion. Walls lower than <see cref="StepOffset"/> above the
/// capsule's bottom, such as the floor, are stepped over. The capsule is also a solid body for
/// trigger contacts.
/// </summary>
public sealed class CharacterController : Collider
{
    private readonly List<Footprint> _walls = [];

    /// <summary>Radius in local units.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Full height including both caps, in local units.</summary>
    public float Height { get; set; } = 2f;

    /// <summary>Walls whose top is at most this far above the capsule's bottom do not block it (world units).</summary>
    public float StepOffset { get; set; } = 0.3f;

    /// <summary>What the last move touched.</summary>
    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>Displacement of the last move divided by that frame's time (world units per second).</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Always true: the controller lives on the ground plane.</summary>
    public bool IsGrounded => true;

    /// <summary>
    /// Moves by the horizontal part of <paramref name="offset"/> (world units; y is dropped),
    /// stopping at walls and sliding along them. Does nothing while disabled or hidden.
    /// </summary>
    public CollisionFlags Move(Vector3 offset)
    {
        if (!IsActiveAndEnabled)
        {
            return CollisionFlags.None;
        }
        WorldShape capsule = GetWorldShape();
        Vector2 start = Footprint.Flat(capsule.Center);
        Vector2 delta = new(offset.X, offset.Z);
        float r = capsule.Radius;
        float bottom = capsule.Bounds.Min.Y;
        float top = capsule.Bounds.Max.Y;
        // Sliding can turn the move any way, but never makes it longer than the offset.
        var reach = new Vector2(delta.Length() + r + 2f * PlanarSlide.Skin);
        Vector2 lo = start - reach;
        Vector2 hi = start + reach;
        World.Physics.GatherWalls(GameObject.Layer, bottom + StepOffset, top, lo, hi, _walls);
        Vector2 end = PlanarSlide.Move(start, r, delta, CollectionsMarshal.AsSpan(_walls), out bool touched);
        _walls.Clear();
        Vector2 moved = end - start;
        Transform.Position += new Vector3(moved.X, 0f, moved.Y);
        float dt = Clock.DeltaTime;
        Velocity = dt > 0f ? new Vector3(moved.X, 0f, moved.Y) / dt : Vector3.Zero;
        CollisionFlags = touched ? CollisionFlags.Sides : CollisionFlags.None;
        return CollisionFlags;
    }

    internal override WorldShape ComputeShape(in Matrix4x4 localToWorld)
    {
        // Upright whatever the object's rotation: only the position and scale count.
        Vector3 origin = Vector3.Transform(Vector3.Zero, localToWorld);
        float sx = AxisScale(localToWorld, Vector3.UnitX, out _);
        float sy = AxisScale(localToWorld, Vector3.UnitY, out _);
        float sz = AxisScale(localToWorld, Vector3.UnitZ, out _);
        Matrix4x4 upright = Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateTranslation(origin);
        return CapsuleCollider.Resolve(upright, Center, Radius, Height, 1);
    }
}
