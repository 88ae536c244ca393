using System.Numerics;

namespace Gloop.Engine.Effects;

/// <summary>
/// The quad layout the particle shader reads: four vertices per particle sharing its centre,
/// texture coordinates naming the corner, the normal carrying (size, shape, 0), two triangles.
/// </summary>
internal static class ParticleQuads
{
    /// <summary>Corners (0,0), (1,0), (1,1), (0,1) for every quad of the span.</summary>
    public static void FillCorners(Span<Vector2> corners)
    {
        for (int i = 0; i + 3 < corners.Length; i += 4)
        {
            corners[i] = new Vector2(0, 0);
            corners[i + 1] = new Vector2(1, 0);
            corners[i + 2] = new Vector2(1, 1);
            corners[i + 3] = new Vector2(0, 1);
        }
    }

    /// <summary>Two triangles per quad for <paramref name="quads"/> quads.</summary>
    public static void FillIndices(Span<ushort> indices, int quads)
    {
        for (int i = 0; i < quads; i++)
        {
            int b = i * 4, o = i * 6;
            indices[o] = (ushort)b;
            indices[o + 1] = (ushort)(b + 1);
            indices[o + 2] = (ushort)(b + 2);
            indices[o + 3] = (ushort)b;
            indices[o + 4] = (ushort)(b + 2);
            indices[o + 5] = (ushort)(b + 3);
        }
    }
}
