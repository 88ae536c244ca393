using Gloop.Engine.Collections;

namespace MarchingCubes;

/// <summary>
/// Builds the per-column inside bits of an existing field from its bytes (for fields that did
/// not come from the scalar job, such as a raw field file). Fields of more than 64 layers have
/// no summary.
/// </summary>
public static unsafe class FieldColumnMasks
{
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
