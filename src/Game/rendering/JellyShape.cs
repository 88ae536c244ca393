using System.Numerics;
using Gloop.Metaballs;

namespace Gloop.Rendering;

/// <summary>
/// The smooth shape the surface is drawn as: every ball is a dome of the field
/// g(q) = (1 − q)³, q = (dx² + (dy / <see cref="Squash"/>)² + dz²) / (<see cref="Reach"/> r)², centred
/// on the floor, and the drawn surface is where the balls' summed field falls to
/// <see cref="Iso"/>, above the floor. Reach and iso level are chosen so that a lone ball's
/// footprint and the distance at which two equal balls start to join are the generator's own
/// (its coverage threshold, <see cref="MetaballShading.FootprintCoverage"/>): the drawn blobs sit
/// where the mesh is, but round, with necks that thin smoothly and meet the floor upright.
/// </summary>
/// <param name="Reach">Radius of a ball's dome, in ball radii.</param>
/// <param name="Iso">Field value on the drawn surface.</param>
/// <param name="Squash">Height of a dome against its width (1: half a sphere).</param>
public readonly record struct JellyShape(float Reach, float Iso, float Squash)
{
    /// <summary>
    /// The shape whose lone ball's footprint reaches (1 − <paramref name="coverage"/>) radii and
    /// whose equal balls join at (2 − <paramref name="coverage"/>) radii apart, as the generator's do.
    /// </summary>
    public static JellyShape For(float coverage, float squash)
    {
        float a = 1f - coverage, b = 1f - coverage * 0.5f;
        // A lone ball: (a / reach)² = 1 − s with s = iso^(1/3); two balls meeting halfway:
        // (b / reach)² = 1 − s / 2^(1/3). Together: (b² − a²) / a² = s (1 − 2^(−1/3)) / (1 − s).
        float k = (b * b - a * a) / (a * a);
        float c = 1f - MathF.Pow(2f, -1f / 3f);
        float s = Math.Clamp(k / (c + k), 0.05f, 0.95f);
        float reach = a / MathF.Sqrt(1f - s);
        return new JellyShape(reach, s * s * s, squash);
    }

    /// <summary>The shape the game's surface is drawn as, for a generator's values.</summary>
    public static JellyShape Of(MetaballMeshGenerator generator, float squash) =>
        For(MetaballShading.FootprintCoverage(generator._distanceGridParams), squash);

    /// <summary>Radius of a lone ball's footprint, in ball radii.</summary>
    public float Footprint => Reach * MathF.Sqrt(1f - MathF.Cbrt(Iso));

    /// <summary>The summed field of the balls (centre x, z and radius in x, z, w) at a point.</summary>
    public float Field(ReadOnlySpan<Vector4> balls, Vector3 p)
    {
        float sum = 0f;
        float iy = 1f / Squash;
        foreach (Vector4 b in balls)
        {
            float r = Reach * b.W;
            float dx = p.X - b.X, dy = p.Y * iy, dz = p.Z - b.Z;
            float q = (dx * dx + dy * dy + dz * dz) / (r * r);
            if (q < 1f)
            {
                float f = 1f - q;
                sum += f * f * f;
            }
        }
        return sum;
    }
}
