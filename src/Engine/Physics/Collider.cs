using System.Numerics;
using Gloop.Engine.Meshes;

namespace Gloop.Engine.Physics;

/// <summary>
/// Base of the collision shapes on an object. A trigger reports overlaps and blocks nothing; a
/// solid collider on an object without a <see cref="Rigidbody"/> or <see cref="CharacterController"/>
/// is a static wall. A collider takes part while it is enabled on an active object; moves made by
/// setting the transform are seen by the next physics step and at once by queries.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>True: reports overlaps and blocks nothing.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>The shape's world bounds as of now.</summary>
    public Bounds Bounds
    {
        get
        {
            Aabb b = GetWorldShape().Bounds;
            return new Bounds(b.Min, b.Max);
        }
    }

    /// <summary>The rigid body on the same object, if any.</summary>
    public Rigidbody? AttachedRigidbody => GameObject.GetComponent<Rigidbody>();

    /// <summary>Order in which this collider first joined its physics world; contacts are reported by it.</summary>
    internal int Id { get; set; } = -1;

    /// <summary>True while the collider is in its physics world's list.</summary>
    internal bool Registered { get; set; }

    /// <summary>True while the collider holds a place in the broad phase's sorted order.</summary>
    internal bool InBroadPhase { get; set; }

    /// <summary>Moving colliders: those on an object with a rigid body or a character controller.</summary>
    internal bool IsBody => this is CharacterController || GameObject.GetComponent<Rigidbody>() is not null || GameObject.GetComponent<CharacterController>() is not null;

    /// <summary>The shape in world space, from the object's current transform.</summary>
    internal WorldShape GetWorldShape() => ComputeShape(Transform.LocalToWorldMatrix);

    /// <summary>Resolves the shape through a local-to-world matrix (row vectors).</summary>
    internal abstract WorldShape ComputeShape(in Matrix4x4 localToWorld);

    /// <inheritdoc />
    protected override void OnEnable() => World.Physics.Add(this);

    /// <inheritdoc />
    protected override void OnDisable() => World.Physics.Remove(this);

    /// <summary>World-space length of a local axis (the scale along it) and its unit direction.</summary>
    internal static float AxisScale(in Matrix4x4 m, Vector3 localAxis, out Vector3 worldAxis)
    {
        Vector3 v = Vector3.TransformNormal(localAxis, m);
        float len = v.Length();
        worldAxis = len > 1e-12f ? v / len : localAxis;
        return len;
    }
}
