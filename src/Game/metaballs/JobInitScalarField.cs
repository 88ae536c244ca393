using System.Numerics;
using System.Runtime.CompilerServices;
using Gloop.Engine.Collections;
using Gloop.Engine.Jobs;

namespace MarchingCubes;

/// <summary>
/// Lifts the distance grid into the layered field: for each layer of a covered column a byte
/// sample |HeightOffset + Amplitude × (h + 1) / L − v / 2| × 255 (low 8 bits kept), for an
/// uncovered column the empty cell. One item per field cell, worker threads.
/// </summary>
public unsafe struct JobInitScalarField : IJobParallelFor
{
    /// <summary>A completed distance grid (N × N).</summary>
    public NativeArray<DistanceFieldCell> InputDistanceField;

    /// <summary>The field to fill (N × L × N).</summary>
    public ScalarField<ScalarFieldCell> OutputScalarField;

    /// <summary>Added to every sample before the absolute value.</summary>
    public float HeightOffset;

    /// <summary>Weight of the normalised layer height.</summary>
    public float Amplitude;

    /// <summary>Iso level the column summary is taken against (a sample below it is inside).</summary>
    public byte IsoLevel;

    /// <summary>
    /// Optional per-column summary (N × N, index x + N × z): bit h set when layer h is inside.
    /// The layer-0 item of each column writes it, so the mesher can skip whole columns without
    /// reading the field. Left unset when the field has more than 64 layers.
    /// </summary>
    public NativeArray<ulong> ColumnMasks;

    /// <summary>
    /// Optional per-column samples (N × N): byte h of entry x + N × z is layer h's sample, for
    /// fields of at most 8 layers. Written with the masks, so the mesher reads one word per
    /// corner column instead of cells scattered over the layers.
    /// </summary>
    public NativeArray<ulong> ColumnSamples;

    /// <summary>Optional per-column colour (N × N): every layer of a column has its colour.</summary>
    public NativeArray<Vector3> ColumnColors;

    /// <inheritdoc />
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Execute(int index)
    {
        int columns = OutputScalarField.Width * OutputScalarField.Depth;
        int di = index % columns;
        DistanceFieldCell cell = InputDistanceField.GetUnsafePtr()[di];
        ScalarFieldCell* output = OutputScalarField.Data.GetUnsafePtr();
        int layers = OutputScalarField.Height;
        if (cell.Value < 0f)
        {
            output[index] = ScalarFieldCell.Empty(0);
        }
        else
        {
            int h = index / columns;
            output[index] = new ScalarFieldCell { Value = Sample(cell.Value, h, layers, HeightOffset, Amplitude), MetaballColor = cell.MetaballColor };
        }
        if (index < columns)
        {
            WriteColumnSummary(di, cell, layers);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private readonly void WriteColumnSummary(int di, DistanceFieldCell cell, int layers)
    {
        if (ColumnMasks.IsCreated)
        {
            ColumnMasks.GetUnsafePtr()[di] = ColumnMask(cell.Value, layers, HeightOffset, Amplitude, IsoLevel);
        }
        if (ColumnSamples.IsCreated && layers <= 8)
        {
            ulong samples = 0;
            if (cell.Value < 0f)
            {
                samples = layers == 8 ? ulong.MaxValue : (1UL << (8 * layers)) - 1; // empty cells hold 255
            }
            else
            {
                for (int h = 0; h < layers; h++)
                {
                    samples |= (ulong)Sample(cell.Value, h, layers, HeightOffset, Amplitude) << (8 * h);
                }
            }
            ColumnSamples.GetUnsafePtr()[di] = samples;
        }
        if (ColumnColors.IsCreated)
        {
            ColumnColors.GetUnsafePtr()[di] = cell.Value < 0f ? default : cell.MetaballColor;
        }
    }

    /// <summary>The byte sample of layer h of a covered column of value v.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static byte Sample(float v, int h, int layers, float heightOffset, float amplitude)
    {
        float s = MathF.Abs(heightOffset + (amplitude * ((float)(h + 1) / (float)layers) - 0.5f * v));
        return unchecked((byte)(int)(s * 255f));
    }

    /// <summary>Inside bits of a whole column of value v (bit h: layer h's sample is below the iso level).</summary>
    public static ulong ColumnMask(float v, int layers, float heightOffset, float amplitude, byte isoLevel)
    {
        if (v < 0f)
        {
            return 0UL; // empty cells hold 255, which no byte iso level lies above
        }
        ulong mask = 0;
        for (int h = 0; h < layers; h++)
        {
            if (Sample(v, h, layers, heightOffset, amplitude) < isoLevel)
            {
                mask |= 1UL << h;
            }
        }
        return mask;
    }
}
