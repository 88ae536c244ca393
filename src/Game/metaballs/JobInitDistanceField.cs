using System.Numerics;
using System.Runtime.CompilerServices;
using Gloop.Engine.Collections;
using Gloop.Engine.Jobs;

namespace MarchingCubes;

/// <summary>
/// Samples the balls at every point of the N × N distance grid: blended coverage eased into a
/// value (negative where nothing covers the point) and the mean hue of the covering balls.
/// One item per grid point, worker threads, writes only its own cell.
/// </summary>
internal unsafe struct JobInitDistanceField : IJobParallelFor
{
    /// <summary>Ball centres, (x, 0, z) in world units.</summary>
    public NativeArray<Vector3> MetaballsPosInput;

    /// <summary>Ball colour triples, hue first, same order.</summary>
    public NativeArray<Vector3> MetaballsColorsInput;

    /// <summary>Ball radii, same order.</summary>
    public NativeArray<float> MetaballsRadiusInput;

    /// <summary>The distance grid to fill (N × N cells).</summary>
    public NativeArray<DistanceFieldCell> GridCellsWrite;

    /// <summary>Coverage at which the value reaches MinimalValue.</summary>
    public float Threshold;

    /// <summary>Value of deeply covered points.</summary>
    public float UsualValue;

    /// <summary>Value at the coverage threshold.</summary>
    public float MinimalValue;

    /// <summary>N, points per side.</summary>
    public int GridResolution;

    /// <summary>Spacing of grid points, world units.</summary>
    public float CellDelta;

    /// <summary>World position of grid point (0, 0).</summary>
    public Vector3 StartCell;

    /// <summary>
    /// Optional coarse grid naming, per block of points, the balls that can reach it (in array
    /// order). Without it every point visits every ball; the result is the same to the bit.
    /// </summary>
    public MetaballBallGrid BallGrid;

    /// <summary>1 − (1 − t)².</summary>
    public static float EaseOut(float lerpParam) => Flip(EaseIn(Flip(lerpParam)));

    /// <summary>t².</summary>
    public static float EaseIn(float lerpParam) => lerpParam * lerpParam;

    /// <summary>1 − t.</summary>
    public static float Flip(float t) => 1 - t;

    /// <summary>EaseIn blended toward EaseOut by t (kept for tools).</summary>
    public static float EaseInOut(float lerpParam)
    {
        float a = EaseIn(lerpParam);
        return a + (EaseOut(lerpParam) - a) * Clamp01(lerpParam);
    }

    /// <inheritdoc />
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Execute(int e)
    {
        int column = e % GridResolution;
        int row = e / GridResolution;
        Vector3 p = new(StartCell.X + CellDelta * column, StartCell.Y, StartCell.Z + CellDelta * row);
        Vector3* pos = MetaballsPosInput.GetUnsafePtr();
        Vector3* colors = MetaballsColorsInput.GetUnsafePtr();
        float* radii = MetaballsRadiusInput.GetUnsafePtr();
        int count = 0;
        float coverage = 0f, hueSum = 0f;
        if (BallGrid.IsCreated)
        {
            BallGrid.GetBalls(column, row, out int* balls, out int ballCount);
            for (int j = 0; j < ballCount; j++)
            {
                Accumulate(balls[j], p, pos, colors, radii, ref count, ref coverage, ref hueSum);
            }
        }
        else
        {
            int m = MetaballsPosInput.Length;
            for (int i = 0; i < m; i++)
            {
                Accumulate(i, p, pos, colors, radii, ref count, ref coverage, ref hueSum);
            }
        }
        Vector3 color = default;
        if (MetaballsColorsInput.Length > 0)
        {
            // An uncovered point has no hue (0 / 0); its column is empty unless the threshold is 0,
            // and then a plain 0 keeps the undefined hue out of the mesh.
            float hue = count == 0 && Threshold <= 0f ? 0f : hueSum / count;
            color = new Vector3(hue, colors[0].Y, colors[0].Z);
        }
        GridCellsWrite.GetUnsafePtr()[e] = new DistanceFieldCell { LocalPos = p, MetaballColor = color, Value = Evaluate(coverage) };
    }

    /// <summary>The eased value of a coverage sum under this job's thresholds.</summary>
    public readonly float Evaluate(float coverage)
    {
        if (coverage >= Threshold)
        {
            float t = Threshold == 1f ? 0f : Clamp01((coverage - Threshold) / (1f - Threshold));
            return MinimalValue + (UsualValue - MinimalValue) * Clamp01(EaseOut(t));
        }
        float u = Threshold == 0f ? 0f : Clamp01(coverage / Threshold);
        return -0.1f + (MinimalValue + 0.1f) * Clamp01(EaseOut(u));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Accumulate(int i, Vector3 p, Vector3* pos, Vector3* colors, float* radii, ref int count, ref float coverage, ref float hueSum)
    {
        Vector3 c = pos[i];
        float dx = c.X - p.X, dy = c.Y - p.Y, dz = c.Z - p.Z;
        float d = MathF.Sqrt(dx * dx + dy * dy + dz * dz);
        float r = radii[i];
        if (!(d > r))
        {
            count++;
            coverage += (r - d) / r;
            hueSum += colors[i].X;
        }
    }

    private static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;
}
