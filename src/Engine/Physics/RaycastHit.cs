using System.Numerics;

namespace Gloop.Engine.Physics;

/// <summary>Where a ray first met a collider: point, surface normal and distance from the origin (world units).</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance);
