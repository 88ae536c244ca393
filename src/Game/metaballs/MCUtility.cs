using System.Numerics;
using Gloop.Engine.Collections;
using Gloop.Engine.Mathematics;

namespace MarchingCubes;

/// <summary>
/// Evaluation of one cube of the scalar field: sampling its corners, classifying it against
/// the iso level and placing a coloured vertex on each cut edge. Pure functions, any thread.
/// </summary>
internal static class MCUtility
{
    /// <summary>Cube index: bit k set when corner k's sample is below the iso level (inside).</summary>
    public static byte CalculateCubeIndex(MarchingCube<MarchingCubeVertex> marchingCube, byte isoLevel)
    {
        int ci = 0;
        for (int k = 0; k < 8; k++)
        {
            if (marchingCube[k].Value < isoLevel)
            {
                ci |= 1 << k;
            }
        }
        return (byte)ci;
    }

    /// <summary>
    /// The cube whose corner 0 is the field cell (column, layer, row) = localPosition. Horizontal
    /// corner positions come from the distance grid, the height is layer × cellHeight; a corner
    /// whose flat index falls outside the field stays all zero.
    /// </summary>
    public static MarchingCube<MarchingCubeVertex> GetColoredMarhingCube(
        ScalarField<ScalarFieldCell> scalarField, NativeArray<DistanceFieldCell> distanceField, Int3 localPosition, float cellHeight)
    {
        var cube = new MarchingCube<MarchingCubeVertex>();
        for (int k = 0; k < 8; k++)
        {
            Int3 q = localPosition + LookupTables.CubeCorners[k];
            if (!scalarField.TryGetData(q, out ScalarFieldCell cell))
            {
                continue;
            }
            int di = scalarField.GetDistanceIndex(new Int2(q.X, q.Z));
            DistanceFieldCell d = distanceField[di];
            cube[k] = new MarchingCubeVertex
            {
                Pos = new Vector3(d.LocalPos.X, q.Y * cellHeight, d.LocalPos.Z),
                Color = cell.MetaballColor,
                Value = cell.Value,
            };
        }
        return cube;
    }

    /// <summary>
    /// Positions and colours of the surface vertices on the cut edges named by the bit mask
    /// <paramref name="edgeIndex"/>: the position interpolates the normalised samples to the
    /// iso level, the colour is the edge's end corner's, taken whole. Other entries stay zero.
    /// </summary>
    public static (PosVertexList Positions, ColorVertexList Colors) GeneratePosColorVertexList(
        MarchingCube<MarchingCubeVertex> marchingCube, int edgeIndex, byte isoLevel)
    {
        var positions = new PosVertexList();
        var colors = new ColorVertexList();
        float iso = isoLevel / 255f;
        for (int e = 0; e < 12; e++)
        {
            if ((edgeIndex & (1 << e)) == 0)
            {
                continue;
            }
            MarchingCubeVertex a = marchingCube[LookupTables.EdgeIndexTable[2 * e]];
            MarchingCubeVertex b = marchingCube[LookupTables.EdgeIndexTable[2 * e + 1]];
            positions[e] = EdgePosition(a.Pos, b.Pos, a.Value, b.Value, iso);
            colors[e] = b.Color;
        }
        return (positions, colors);
    }

    /// <summary>p1 + ((p2 − p1) × (isolevel − v1)) / (v2 − v1), per component.</summary>
    public static Vector3 VertexInterpolate(Vector3 p1, Vector3 p2, float v1, float v2, float isolevel) =>
        new(p1.X + ((p2.X - p1.X) * (isolevel - v1)) / (v2 - v1),
            p1.Y + ((p2.Y - p1.Y) * (isolevel - v1)) / (v2 - v1),
            p1.Z + ((p2.Z - p1.Z) * (isolevel - v1)) / (v2 - v1));

    /// <summary>((c2 − c1) × (isoLevel − v1)) / (v2 − v1) + c1, per component (tools only).</summary>
    public static Vector3 HueInterpolate(Vector3 c1, Vector3 c2, float v1, float v2, float isoLevel) =>
        new(((c2.X - c1.X) * (isoLevel - v1)) / (v2 - v1) + c1.X,
            ((c2.Y - c1.Y) * (isoLevel - v1)) / (v2 - v1) + c1.Y,
            ((c2.Z - c1.Z) * (isoLevel - v1)) / (v2 - v1) + c1.Z);

    /// <summary>
    /// The vertex on an edge from sample bytes: the normalised interpolation every mesher path
    /// uses, so fast and plain paths agree to the bit.
    /// </summary>
    internal static Vector3 EdgePosition(Vector3 a, Vector3 b, byte va, byte vb, float iso) =>
        VertexInterpolate(a, b, va / 255f, vb / 255f, iso);
}
