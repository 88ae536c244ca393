/*
 * Builds a metaball surface in four calls, each fed by the one before: Distance gives a value and
 * colour per grid point, Scalar a byte per point and layer, Mesh welded triangles, and Uv fills in
 * texture coordinates in place. Mesh also takes the distance grid, because the byte field holds no
 * positions. Points are stored x first, then z, then layer. Results are compared by their bits, so
 * the order of loops and float operations is part of the result.
 */
using System.Numerics;
using MarchingCubes;

namespace Gloop.Tests.Metaballs;

/// <summary>
/// The surface pipeline written plainly from its description, on managed arrays, one thread,
/// visiting every ball and every cube: the oracle the production jobs must match bit for bit.
/// Only the tables are shared with production (they are checked on their own).
/// </summary>
internal static class ReferencePipeline
{
    public sealed record Layout(Vector3[] Positions, Vector3[] Colors, float[] Radii);

    /// <summary>The values of a test run: a vertex capacity of 65,535 unless given, the designers' defaults otherwise.</summary>
    public static SurfaceSettings Settings(int n, float size, int layers, float cellHeight = 0.03f, byte iso = 100,
        float heightOffset = 0f, float amplitude = 0.5f, int vertexCapacity = 65535, float indexFactor = 3f) => new()
        {
            Resolution = n,
            Size = size,
            Layers = layers,
            CellHeight = cellHeight,
            IsoLevel = iso,
            HeightOffset = heightOffset,
            Amplitude = amplitude,
            MaxVerticesCount = vertexCapacity,
            MaxIndicesCountFactor = indexFactor,
        };

    // The lattice, written out: spacing size / N, first point (size − spacing) / 2 off on x and z.
    private static float CellDelta(SurfaceSettings s) => s.Size / s.Resolution;

    /// <summary>
    /// Centres the points on the origin: size 8 with 4 points has spacing 2 and x values −3, −1, 1,
    /// 3.
    /// </summary>
    private static Vector3 Start(SurfaceSettings s) => new(-(s.Size - CellDelta(s)) * 0.5f, 0f, -(s.Size - CellDelta(s)) * 0.5f);

    public static DistanceFieldCell[] Distance(Layout b, SurfaceSettings s)
    {
        int n = s.Resolution;
        var grid = new DistanceFieldCell[n * n];
        Vector3 start = Start(s);
        float cell = CellDelta(s);
        for (int e = 0; e < grid.Length; e++)
        {
            int column = e % n, row = e / n;
            var p = new Vector3(start.X + cell * column, start.Y, start.Z + cell * row);
            int count = 0;
            float coverage = 0f, hueSum = 0f;
            for (int i = 0; i < b.Positions.Length; i++)
            {
                float dx = b.Positions[i].X - p.X, dy = b.Positions[i].Y - p.Y, dz = b.Positions[i].Z - p.Z;
                float d = MathF.Sqrt(dx * dx + dy * dy + dz * dz);
                float r = b.Radii[i];
                if (d > r)
                {
                    continue;
                }
                count++;
                coverage += (r - d) / r;
                hueSum += b.Colors[i].X;
            }
            // With no ball in reach this is 0 / 0, so NaN; under a positive threshold the value is
            // then −0.1 and Scalar leaves the colour out.
            float hue = hueSum / count;
            float value;
            if (coverage >= s.Threshold)
            {
                // Both ramps equal MinimalValue at the threshold, so the value does not jump
                // there. With a threshold of 0.5, coverage 0.75 gives t = 0.5, eased to 0.75 of
                // the way to UsualValue. A threshold of 1 would divide by zero.
                float t = s.Threshold == 1f ? 0f : Clamp((coverage - s.Threshold) / (1f - s.Threshold));
                value = s.MinimalValue + (s.UsualValue - s.MinimalValue) * Clamp(EaseOut(t));
            }
            else
            {
                float t = s.Threshold == 0f ? 0f : Clamp(coverage / s.Threshold);
                value = -0.1f + (s.MinimalValue + 0.1f) * Clamp(EaseOut(t));
            }
            // Only the hue is averaged; the other two components come from the first ball, so the
            // layout needs at least one.
            grid[e] = new DistanceFieldCell { LocalPos = p, MetaballColor = new Vector3(hue, b.Colors[0].Y, b.Colors[0].Z), Value = value };
        }
        return grid;
    }

    public static ScalarFieldCell[] Scalar(DistanceFieldCell[] grid, SurfaceSettings s)
    {
        int n = s.Resolution;
        var field = new ScalarFieldCell[n * n * s.Layers];
        for (int index = 0; index < field.Length; index++)
        {
            int x = index % n, z = index / n % n, h = index / (n * n);
            DistanceFieldCell cell = grid[x + n * z];
            // 255 is not below any byte iso level, so Mesh takes these points as outside.
            if (cell.Value < 0f)
            {
                field[index] = new ScalarFieldCell { Value = 255 };
                continue;
            }
            // The sample is zero at one height and grows above and below it, which makes a shell;
            // a larger cell value moves that height up. With offset 0, amplitude 0.5, 5 layers and
            // value 0.4, the layers give 0.1, 0, 0.1, 0.2, 0.3.
            float sample = MathF.Abs(s.HeightOffset + (s.Amplitude * ((float)(h + 1) / s.Layers) - 0.5f * cell.Value));
            // Keeps the low eight bits without saturating: a sample of 1.1 gives 280 and is stored
            // as 24.
            int wide = (int)(sample * 255f);
            field[index] = new ScalarFieldCell { Value = (byte)(wide & 0xFF), MetaballColor = cell.MetaballColor };
        }
        return field;
    }

    /// <summary>
    /// The mesh as the plain loop writes it; stops before a triangle that might not fit. With
    /// <paramref name="rows"/>, also each triangle's cube row.
    /// </summary>
    public static (VertexData[] Vertices, ushort[] Indices, bool Stopped) Mesh(ScalarFieldCell[] field, DistanceFieldCell[] grid, SurfaceSettings s, List<int>? rows = null)
    {
        var vertices = new List<VertexData>();
        var indices = new List<ushort>();
        var weld = new Dictionary<Vector3, ushort>();
        float iso = s.IsoLevel / 255f;
        int vertexCap = Math.Min(s.MaxVerticesCount, 65535);
        long indexCap = (long)(s.MaxIndicesCountFactor * (double)((long)s.Resolution * s.Resolution * s.Layers));
        int side = s.Resolution;
        for (int y = 0; y < s.Layers - 1; y++)
        {
            for (int z = 0; z < side - 1; z++)
            {
                for (int x = 0; x < side - 1; x++)
                {
                    var pos = new Vector3[8];
                    var col = new Vector3[8];
                    var val = new byte[8];
                    int ci = 0;
                    for (int k = 0; k < 8; k++)
                    {
                        var o = LookupTables.CubeCorners[k];
                        int qx = x + o.X, qy = y + o.Y, qz = z + o.Z;
                        ScalarFieldCell cell = field[qx + side * (qz + side * qy)];
                        DistanceFieldCell g = grid[qx + side * qz];
                        pos[k] = new Vector3(g.LocalPos.X, qy * s.CellHeight, g.LocalPos.Z);
                        col[k] = cell.MetaballColor;
                        val[k] = cell.Value;
                        // A sample equal to the iso level is outside. The two ends of a cut edge
                        // therefore differ, and vb − va below is not zero.
                        if (cell.Value < s.IsoLevel)
                        {
                            ci |= 1 << k;
                        }
                    }
                    if (ci == 0 || ci == 255)
                    {
                        continue;
                    }
                    var ep = new Vector3[12];
                    var ec = new Vector3[12];
                    for (int e = 0; e < 12; e++)
                    {
                        if ((LookupTables.EdgeTable[ci] & (1 << e)) == 0)
                        {
                            continue;
                        }
                        int a = LookupTables.EdgeIndexTable[2 * e], b = LookupTables.EdgeIndexTable[2 * e + 1];
                        float va = val[a] / 255f, vb = val[b] / 255f;
                        // Samples 50 and 150 at iso 100 cut halfway. Regrouping the product and
                        // the division could change the last bits.
                        ep[e] = new Vector3(
                            pos[a].X + ((pos[b].X - pos[a].X) * (iso - va)) / (vb - va),
                            pos[a].Y + ((pos[b].Y - pos[a].Y) * (iso - va)) / (vb - va),
                            pos[a].Z + ((pos[b].Z - pos[a].Z) * (iso - va)) / (vb - va));
                        ec[e] = col[b];
                    }
                    // A case has 15 entries, up to five triangles; −1 ends a shorter list, the
                    // bound on t a full one.
                    for (int t = 0; t <= 14 && LookupTables.TriangleTable[ci * 15 + t] != -1; t += 3)
                    {
                        // Asks room for three new vertices even if all would weld, so a cap of 500
                        // ends the mesh once 498 are held.
                        if (vertices.Count + 3 > vertexCap || indices.Count + 3 > indexCap)
                        {
                            return ([.. vertices], [.. indices], true);
                        }
                        rows?.Add(z);
                        int e0 = LookupTables.TriangleTable[ci * 15 + t], e1 = LookupTables.TriangleTable[ci * 15 + t + 1], e2 = LookupTables.TriangleTable[ci * 15 + t + 2];
                        Vector3[] p = [ep[e0], ep[e1], ep[e2]];
                        // Copies, so the hue changes below do not reach the cube's other
                        // triangles.
                        Vector3[] c = [ec[e0], ec[e1], ec[e2]];
                        float h0 = c[0].X, h1 = c[1].X, h2 = c[2].X;
                        // Leaves at most two hues: (a, b, c) becomes (a, a, c), (a, b, a) all a,
                        // (a, b, b) all b, and (a, a, b) becomes (a, b, b).
                        if (h0 != h1 && h1 != h2) { c[1].X = h0; }
                        else if (h0 != h1 && h1 == h2) { c[0].X = h1; }
                        else if (h0 == h1 && h1 != h2) { c[1].X = h2; }
                        Vector3 u = p[1] - p[0], v = p[2] - p[0];
                        var cross = new Vector3(u.Y * v.Z - u.Z * v.Y, u.Z * v.X - u.X * v.Z, u.X * v.Y - u.Y * v.X);
                        float len2 = cross.X * cross.X + cross.Y * cross.Y + cross.Z * cross.Z;
                        float len = MathF.Sqrt(len2);
                        // A triangle with no area, or whose squared length overflows, gets the up
                        // vector, as dividing by len could give NaN.
                        Vector3 n = len2 > 0f && float.IsFinite(len2) ? new Vector3(cross.X / len, cross.Y / len, cross.Z / len) : Vector3.UnitY;
                        for (int k = 0; k < 3; k++)
                        {
                            // Rounds to the thousandth for the lookup only: 1.2341 and 1.2344
                            // share the key 1.234, while the stored vertex keeps its unrounded
                            // position.
                            var key = new Vector3(
                                MathF.Floor(p[k].X * 1000f + 0.5f) * 0.001f,
                                MathF.Floor(p[k].Y * 1000f + 0.5f) * 0.001f,
                                MathF.Floor(p[k].Z * 1000f + 0.5f) * 0.001f);
                            if (weld.TryGetValue(key, out ushort existing))
                            {
                                indices.Add(existing);
                            }
                            else
                            {
                                ushort vi = (ushort)vertices.Count;
                                weld.Add(key, vi);
                                // The first triangle to reach a position sets its normal and
                                // colour; later ones add only an index.
                                vertices.Add(new VertexData(p[k], n, c[k], new Vector2(1f, 1f)));
                                indices.Add(vi);
                            }
                        }
                    }
                }
            }
        }
        return ([.. vertices], [.. indices], false);
    }

    /// <summary>
    /// Overwrites Mesh's (1, 1) with the height as a fraction of maxHeight, which must not be zero.
    /// </summary>
    public static void Uv(VertexData[] vertices, float maxHeight)
    {
        for (int i = 0; i < vertices.Length; i++)
        {
            float t = vertices[i].position.Y / maxHeight;
            vertices[i].uv = new Vector2(0f + (0f - 0f) * t, 0f + (1f - 0f) * t);
        }
    }

    private static float EaseOut(float t) => 1f - (1f - t) * (1f - t);

    /// <summary>
    /// NaN passes through, since both comparisons are false.
    /// </summary>
    private static float Clamp(float v) => v < 0f ? 0f : v > 1f ? 1f : v;
}
