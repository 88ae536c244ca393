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
internal unsafe struct JobInitScalarField : IJobParallelFor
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
    /// Optional per-column samples (N × N × L bytes, column by column: entry (x + N × z) × L + h
    /// is layer h's sample), for fields of at most 64 layers. Written with the masks, so the
    /// mesher reads a corner column's samples side by side instead of cells spread over the layers.
    /// </summary>
    public NativeArray<byte> ColumnSamples;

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
        // One pass over the column's samples gives both the inside bits and the samples.
        bool masks = ColumnMasks.IsCreated && layers <= 64, bytes = ColumnSamples.IsCreated && layers <= 64;
        if (masks || bytes)
        {
            ulong inside = 0;
            bool covered = !(cell.Value < 0f);
            byte* samples = bytes ? ColumnSamples.GetUnsafePtr() + di * layers : null;
            for (int h = 0; h < layers; h++)
            {
                byte v = covered ? Sample(cell.Value, h, layers, HeightOffset, Amplitude) : (byte)255; // empty cells hold 255
                if (v < IsoLevel)
                {
                    inside |= 1UL << h;
                }
                if (bytes)
                {
                    samples[h] = v;
                }
            }
            if (masks)
            {
                ColumnMasks.GetUnsafePtr()[di] = inside;
            }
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
}
