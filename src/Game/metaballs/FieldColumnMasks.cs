using Gloop.Engine.Collections;

namespace MarchingCubes;

/// <summary>
/// Builds the per-column summaries of an existing field from its bytes (for fields that did not
/// come from the scalar job, such as a raw field file): inside bits and column samples for fields
/// of up to 64 layers.
/// </summary>
internal static unsafe class FieldColumnMasks
{
    /// <summary>Fills samples[(x + Width × z) × Height + h] with layer h's sample (fields of at most 64 layers).</summary>
    public static void BuildSamples(ScalarField<ScalarFieldCell> field, NativeArray<byte> samples)
    {
        int columns = field.Width * field.Depth, layers = field.Height;
        if (layers > 64 || samples.Length < columns * layers)
        {
            throw new ArgumentException("Column samples need at most 64 layers and one byte per cell.");
        }
        ScalarFieldCell* cells = field.Data.GetUnsafePtr();
        byte* s = samples.GetUnsafePtr();
        for (int h = 0; h < layers; h++)
        {
            ScalarFieldCell* layer = cells + h * columns;
            for (int c = 0; c < columns; c++)
            {
                s[c * layers + h] = layer[c].Value;
            }
        }
    }

    /// <summary>Fills masks[x + Width × z] with bit h set when layer h of that column is below the iso level.</summary>
    public static void Build(ScalarField<ScalarFieldCell> field, byte isoLevel, NativeArray<ulong> masks)
    {
        int columns = field.Width * field.Depth;
        if (field.Height > 64 || masks.Length < columns)
        {
            throw new ArgumentException("Column summaries need at most 64 layers and one entry per column.");
        }
        ScalarFieldCell* cells = field.Data.GetUnsafePtr();
        ulong* m = masks.GetUnsafePtr();
        for (int c = 0; c < columns; c++)
        {
            m[c] = 0;
        }
        for (int h = 0; h < field.Height; h++)
        {
            ScalarFieldCell* layer = cells + h * columns;
            ulong bit = 1UL << h;
            for (int c = 0; c < columns; c++)
            {
                if (layer[c].Value < isoLevel)
                {
                    m[c] |= bit;
                }
            }
        }
    }
}
