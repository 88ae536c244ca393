using System.Numerics;

namespace Gloop.Engine.Physics;

/// <summary>
/// Scene queries against a world's colliders as they stand now (current transforms, not the
/// last step). Results come in the colliders' join order (the order they were first enabled),
/// the same order that contacts are reported in. Triggers are included unless asked otherwise.
/// Main thread only.
/// </summary>
public static class Physics
{
    /// <summary>Every layer but "Ignore Raycast" (layer 2), the default mask of ray casts.</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    /// <summary>Every layer.</summary>
    public const int AllLayers = -1;

    /// <summary>Colliders touching or inside the sphere, on layers in <paramref name="layerMask"/>, in join order.</summary>
    public static Collider[] OverlapSphere(World world, Vector3 center, float radius, int layerMask = AllLayers, bool includeTriggers = true)
    {
        var results = new List<Collider>();
        OverlapSphere(world, center, radius, results, layerMask, includeTriggers);
        return results.ToArray();
    }

    /// <summary>Appends the colliders touching the sphere to <paramref name="results"/>; returns how many were added.</summary>
    public static int OverlapSphere(World world, Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers, bool includeTriggers = true)
    {
        int added = 0;
        WorldShape probe = WorldShape.Sphere(center, radius);
        foreach (Collider c in world.Physics.Colliders)
        {
            if (!Accepts(c, layerMask, includeTriggers))
            {
                continue;
            }
            WorldShape s = c.GetWorldShape();
            if (ShapeQueries.Overlaps(s, probe))
            {
                results.Add(c);
                added++;
            }
        }
        return added;
    }

    /// <summary>
    /// Casts a ray and reports the nearest collider it enters within <paramref name="maxDistance"/>
    /// on layers in <paramref name="layerMask"/>. Colliders that contain the origin are not hit; on
    /// equal distances the older collider wins. A zero direction hits nothing.
    /// </summary>
    public static bool Raycast(World world, Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, bool includeTriggers = true)
    {
        hit = default;
        float len = direction.Length();
        if (len <= 1e-12f || float.IsNaN(len) || maxDistance < 0f)
        {
            return false;
        }
        Vector3 dir = direction / len;
        float best = float.PositiveInfinity;
        foreach (Collider c in world.Physics.Colliders)
        {
            if (!Accepts(c, layerMask, includeTriggers))
            {
                continue;
            }
            WorldShape s = c.GetWorldShape();
            if (!RayMeetsBounds(s.Bounds, origin, dir, MathF.Min(maxDistance, best)))
            {
                continue;
            }
            if (ShapeQueries.Raycast(s, origin, dir, maxDistance, out float d, out Vector3 n) && d < best)
            {
                best = d;
                hit = new RaycastHit(c, origin + dir * d, n, d);
            }
        }
        return !float.IsPositiveInfinity(best);
    }

    /// <summary>Casts a ray of unlimited length against the default layers.</summary>
    public static bool Raycast(World world, Vector3 origin, Vector3 direction, out RaycastHit hit) =>
        Raycast(world, origin, direction, float.PositiveInfinity, DefaultRaycastLayers, out hit);

    /// <summary>Stops or restores contacts and blocking between two layers in a world.</summary>
    public static void IgnoreLayerCollision(World world, int layerA, int layerB, bool ignore = true) =>
        world.Physics.Collisions.Ignore(layerA, layerB, ignore);

    private static bool Accepts(Collider c, int layerMask, bool includeTriggers) =>
        (includeTriggers || !c.IsTrigger) && (layerMask & (1 << c.GameObject.Layer)) != 0;

    private static bool RayMeetsBounds(in Aabb b, Vector3 o, Vector3 d, float maxDistance)
    {
        float tMin = 0f, tMax = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        return Geometry.Slab(o.X - (b.Min.X + b.Max.X) * 0.5f, d.X, (b.Max.X - b.Min.X) * 0.5f, ref tMin, ref tMax)
            && Geometry.Slab(o.Y - (b.Min.Y + b.Max.Y) * 0.5f, d.Y, (b.Max.Y - b.Min.Y) * 0.5f, ref tMin, ref tMax)
            && Geometry.Slab(o.Z - (b.Min.Z + b.Max.Z) * 0.5f, d.Z, (b.Max.Z - b.Min.Z) * 0.5f, ref tMin, ref tMax);
    }
}
