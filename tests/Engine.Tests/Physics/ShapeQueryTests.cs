/*
 * Checks overlap tests, ray casts and flat footprints of spheres, capsules and boxes against
 * results worked out by hand. The overlap and ray theories carry only a case name and the expected
 * outcome in their data; the test body looks the name up in a switch and builds the shapes there,
 * so a new case needs both a row and a matching arm. Several cases sit within a few hundredths of
 * contact, so a small error in the geometry flips the result.
 */
using System.Numerics;
using Gloop.Engine.Mathematics;
using Gloop.Engine.Physics;

namespace Gloop.Tests.Physics;

public class ShapeQueryTests
{
    /// <summary>
    /// Takes full edge lengths and halves them, since WorldShape.Box wants half extents. The axes
    /// are the unit vectors turned by the yaw, so they stay perpendicular and of length one.
    /// </summary>
    private static WorldShape Box(Vector3 c, Vector3 size, float yaw = 0f)
    {
        Quaternion q = MathUtil.FromEulerDegrees(new Vector3(0f, yaw, 0f));
        return WorldShape.Box(c, Vector3.Transform(Vector3.UnitX, q), Vector3.Transform(Vector3.UnitY, q), Vector3.Transform(Vector3.UnitZ, q), size * 0.5f);
    }

    private static WorldShape Capsule(Vector3 a, Vector3 b, float r) => WorldShape.Capsule(a, b, r);

    /// <summary>
    /// A name without an arm in OverlapMatchesGeometry throws ArgumentException. Touching counts as
    /// overlapping: centres 1.5 apart with radii 1 and 0.5 give true, 1.51 gives false.
    /// </summary>
    public static TheoryData<string, bool> OverlapCases() => new()
    {
        { "sphere-sphere touching", true },
        { "sphere-sphere apart", false },
        { "sphere-capsule side", true },
        { "sphere beyond capsule end", false },
        { "crossed capsules", true },
        { "parallel capsules apart", false },
        { "sphere near box corner outside", false },
        { "sphere into box face", true },
        { "sphere near turned box corner", false },
        { "capsule crossing thin box", true },
        { "capsule beside box", false },
        { "boxes overlapping", true },
        { "turned boxes clear of each other", false },
        { "turned boxes edge to edge", true },
    };

    /// <summary>
    /// Capsules are measured from their inner segment: one ending at y = 1 with radius 0.5 reaches
    /// 1.5, and a sphere of radius 0.5 at 2.1 starts at 1.6, so they miss. The capsule through the
    /// thin box has both ends about 3 units from a plate 0.01 thick, so testing the ends alone
    /// would find nothing. The diamonds 2.8 apart overlap by 2√2 − 2.8 ≈ 0.03.
    /// </summary>
    [Theory]
    [MemberData(nameof(OverlapCases))]
    public void OverlapMatchesGeometry(string name, bool expected)
    {
        (WorldShape a, WorldShape b) = name switch
        {
            "sphere-sphere touching" => (WorldShape.Sphere(Vector3.Zero, 1f), WorldShape.Sphere(new Vector3(1.5f, 0f, 0f), 0.5f)),
            "sphere-sphere apart" => (WorldShape.Sphere(Vector3.Zero, 1f), WorldShape.Sphere(new Vector3(1.51f, 0f, 0f), 0.5f)),
            "sphere-capsule side" => (WorldShape.Sphere(new Vector3(0.9f, 0.5f, 0f), 0.5f), Capsule(new Vector3(0f, -1f, 0f), new Vector3(0f, 1f, 0f), 0.5f)),
            "sphere beyond capsule end" => (WorldShape.Sphere(new Vector3(0f, 2.1f, 0f), 0.5f), Capsule(new Vector3(0f, -1f, 0f), new Vector3(0f, 1f, 0f), 0.5f)),
            "crossed capsules" => (Capsule(new Vector3(-2f, 0f, 0f), new Vector3(2f, 0f, 0f), 0.2f), Capsule(new Vector3(0f, 0.3f, -2f), new Vector3(0f, 0.3f, 2f), 0.2f)),
            "parallel capsules apart" => (Capsule(new Vector3(-2f, 0f, 0f), new Vector3(2f, 0f, 0f), 0.2f), Capsule(new Vector3(-2f, 0.41f, 0f), new Vector3(2f, 0.41f, 0f), 0.2f)),
            // Corner at (1, 1, 1): the sphere centre is √3·0.4 ≈ 0.69 away, beyond its radius 0.6.
            "sphere near box corner outside" => (WorldShape.Sphere(new Vector3(1.4f, 1.4f, 1.4f), 0.6f), Box(Vector3.Zero, new Vector3(2f))),
            "sphere into box face" => (WorldShape.Sphere(new Vector3(1.45f, 0f, 0f), 0.5f), Box(Vector3.Zero, new Vector3(2f))),
            // A 2-unit box turned 45°: its corner reaches √2 along x; the sphere's near edge is at 1.5.
            "sphere near turned box corner" => (WorldShape.Sphere(new Vector3(2f, 0f, 0f), 0.5f), Box(Vector3.Zero, new Vector3(2f), 45f)),
            "capsule crossing thin box" => (Capsule(new Vector3(-3f, 0f, 0f), new Vector3(3f, 0f, 0f), 0.1f), Box(Vector3.Zero, new Vector3(0.01f, 4f, 4f))),
            "capsule beside box" => (Capsule(new Vector3(-3f, 0f, 1.2f), new Vector3(3f, 0f, 1.2f), 0.1f), Box(Vector3.Zero, new Vector3(2f))),
            "boxes overlapping" => (Box(Vector3.Zero, new Vector3(2f)), Box(new Vector3(1.9f, 0.5f, 0f), new Vector3(2f))),
            // Two 45° diamonds whose tips are √2 from their centres: 3 apart leaves a gap of 0.17 — the face axes alone would miss it.
            "turned boxes clear of each other" => (Box(Vector3.Zero, new Vector3(2f), 45f), Box(new Vector3(3f, 0f, 0f), new Vector3(2f), 45f)),
            "turned boxes edge to edge" => (Box(Vector3.Zero, new Vector3(2f), 45f), Box(new Vector3(2.8f, 0f, 0f), new Vector3(2f), 45f)),
            _ => throw new ArgumentException(name),
        };
        Assert.Equal(expected, ShapeQueries.Overlaps(a, b));
        // The answer may not depend on argument order, which matters for mixed pairs such as
        // sphere and box.
        Assert.Equal(expected, ShapeQueries.Overlaps(b, a));
    }

    /// <summary>
    /// Distance and normal are compared only for hits, so the zeros in the other rows are not
    /// checked. The turned box presents a corner at x = −√2, where two faces meet the ray equally;
    /// the row pins the normal to the face looking towards −x and −z.
    /// </summary>
    public static TheoryData<string, bool, float, Vector3> RayCases() => new()
    {
        // name, hits, distance, normal
        { "sphere head-on", true, 4f, -Vector3.UnitX },
        { "sphere missed", false, 0f, Vector3.Zero },
        { "sphere beyond max distance", false, 0f, Vector3.Zero },
        { "box face", true, 4f, -Vector3.UnitX },
        { "turned box corner", true, 5f - MathF.Sqrt(2f), Vector3.Normalize(new Vector3(-1f, 0f, -1f)) },
        { "capsule side", true, 4.5f, -Vector3.UnitX },
        { "capsule along its axis", true, 3.5f, -Vector3.UnitY },
        { "origin inside box", false, 0f, Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(RayCases), DisableDiscoveryEnumeration = true)]
    public void RayEntersShapesAtTheRightDistanceWithOutwardNormal(string name, bool hits, float distance, Vector3 normal)
    {
        // The ray starts at x = −5 and runs along +x unless a case replaces it, so the unit sphere
        // at the origin is met at 5 − 1 = 4.
        Vector3 origin = new(-5f, 0f, 0f);
        Vector3 dir = Vector3.UnitX;
        float max = 100f;
        WorldShape s;
        switch (name)
        {
            case "sphere head-on": s = WorldShape.Sphere(Vector3.Zero, 1f); break;
            case "sphere missed": s = WorldShape.Sphere(new Vector3(0f, 1.01f, 0f), 1f); break;
            // The surface is 4 away, just out of reach of 3.9.
            case "sphere beyond max distance": s = WorldShape.Sphere(Vector3.Zero, 1f); max = 3.9f; break;
            case "box face": s = Box(Vector3.Zero, new Vector3(2f)); break;
            case "turned box corner": s = Box(Vector3.Zero, new Vector3(2f), 45f); break;
            case "capsule side": s = Capsule(new Vector3(0f, -1f, 0f), new Vector3(0f, 1f, 0f), 0.5f); break;
            // From y = −5 to the lower cap at −1 − 0.5 = −1.5 makes 3.5; this ray meets the round
            // end, not the side.
            case "capsule along its axis":
                s = Capsule(new Vector3(0f, -1f, 0f), new Vector3(0f, 1f, 0f), 0.5f);
                origin = new Vector3(0f, -5f, 0f);
                dir = Vector3.UnitY;
                break;
            // The box is centred on the ray's start: beginning inside must count as no hit, not as
            // a hit at distance 0.
            case "origin inside box": s = Box(new Vector3(-5f, 0f, 0f), new Vector3(2f)); break;
            default: throw new ArgumentException(name);
        }
        bool hit = ShapeQueries.Raycast(s, origin, dir, max, out float d, out Vector3 n);
        Assert.Equal(hits, hit);
        if (hits)
        {
            Assert.Equal(distance, d, 3);
            Assert.True(Vector3.Distance(normal, n) < 1e-3f, $"normal {n}");
        }
    }

    [Fact]
    public void FootprintsOfUprightBoxesKeepTheirTurnAndOthersFallBackToBounds()
    {
        // Half extents are 2, 1 and 0.25, so a centre at y = 1 gives heights from 0 to 2. A yaw of
        // 30° turns +x towards −z, which is why the flat direction below uses −30°.
        WorldShape turned = Box(new Vector3(1f, 1f, 2f), new Vector3(4f, 2f, 0.5f), 30f);
        Footprint f = Footprint.FromShape(turned);
        Assert.False(f.IsCircle);
        Assert.Equal(0f, f.YMin, 4);
        Assert.Equal(2f, f.YMax, 4);
        // A point on the box's long axis, just past its end, is outside; just inside, it is in.
        Vector2 along = new(MathF.Cos(-30f * MathUtil.Deg2Rad), MathF.Sin(-30f * MathUtil.Deg2Rad));
        Vector2 centre = new(1f, 2f);
        Assert.Equal(0.1f, f.SignedDistance(centre + along * 2.1f), 3);
        Assert.True(f.SignedDistance(centre + along * 1.9f) < 0f);

        // Rolled 45° about z, so no axis of the box is vertical. The unit half extents along the
        // two slanted axes reach √2/2 + √2/2 = √2 along x, which the bounds must cover.
        WorldShape tilted = WorldShape.Box(Vector3.Zero, Vector3.Normalize(new Vector3(1f, 1f, 0f)), Vector3.Normalize(new Vector3(-1f, 1f, 0f)), Vector3.UnitZ, new Vector3(1f));
        Footprint g = Footprint.FromShape(tilted);
        Assert.Equal(MathF.Sqrt(2f), g.FlatBounds().Max.X, 3);
    }
}
