/*
 * Picks one Unicode subtable from a font's cmap table and streams its codepoint and glyph pairs to
 * a callback, from which FontMetrics builds its advance table. Read scans the encoding records
 * first, then hands the chosen subtable's absolute offset to one format reader. Glyph 0, the
 * missing glyph, is passed on too, so the callback must filter it. Truncated data makes a span
 * slice throw, which FontMetrics.Load turns into an InvalidDataException; with no usable subtable
 * the callback is never called.
 */
using System.Buffers.Binary;

namespace Gloop.Engine.UI;

/// <summary>Reads the Unicode subtable of a TrueType cmap (format 12 when present, else format 4).</summary>
internal static class FontCharacterMap
{
    /// <summary>Calls <paramref name="map"/> with every codepoint and its glyph index.</summary>
    public static void Read(ReadOnlySpan<byte> d, int cmap, Action<int, int> map)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(d[(cmap + 2)..]);
        int format4 = -1, format12 = -1;
        for (int i = 0; i < count; i++)
        {
            ReadOnlySpan<byte> rec = d[(cmap + 4 + i * 8)..];
            int platform = BinaryPrimitives.ReadUInt16BigEndian(rec);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(rec[2..]);
            // Record offsets count from the start of the cmap table, not of the file.
            int offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode)
            {
                continue;
            }
            int format = BinaryPrimitives.ReadUInt16BigEndian(d[offset..]);
            if (format == 12)
            {
                format12 = offset;
            }
            else if (format == 4 && format4 < 0)
            {
                format4 = offset;
            }
        }
        if (format12 >= 0)
        {
            ReadFormat12(d, format12, map);
        }
        else if (format4 >= 0)
        {
            ReadFormat4(d, format4, map);
        }
    }

    private static void ReadFormat4(ReadOnlySpan<byte> d, int t, Action<int, int> map)
    {
        int segments = BinaryPrimitives.ReadUInt16BigEndian(d[(t + 6)..]) / 2;
        // The arrays are parallel, with two padding bytes after the end codes: for t = 0 and two
        // segments they start at 14, 20, 24 and 28.
        int ends = t + 14, starts = ends + segments * 2 + 2, deltas = starts + segments * 2, ranges = deltas + segments * 2;
        for (int s = 0; s < segments; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(d[(ends + s * 2)..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(d[(starts + s * 2)..]);
            int delta = BinaryPrimitives.ReadInt16BigEndian(d[(deltas + s * 2)..]);
            int rangeAt = ranges + s * 2;
            int range = BinaryPrimitives.ReadUInt16BigEndian(d[rangeAt..]);
            // 0xFFFF is skipped because it only closes the segment list.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (range == 0)
                {
                    // The sum wraps modulo 65536, so a negative delta works: 65 with delta -29
                    // gives glyph 36.
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // A nonzero range is a byte distance from its own entry, hence rangeAt in the
                    // sum.
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(d[(rangeAt + range + (c - start) * 2)..]);
                    // Zero must stay zero, or delta would turn a missing glyph into a real one.
                    glyph = glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
                }
                map(c, glyph);
            }
        }
    }

    private static void ReadFormat12(ReadOnlySpan<byte> d, int t, Action<int, int> map)
    {
        long groups = BinaryPrimitives.ReadUInt32BigEndian(d[(t + 12)..]);
        for (long g = 0; g < groups; g++)
        {
            ReadOnlySpan<byte> rec = d[(int)(t + 16 + g * 12)..];
            long start = BinaryPrimitives.ReadUInt32BigEndian(rec);
            // Capping at the last Unicode codepoint bounds the loop when the stored end is
            // corrupt.
            long end = Math.Min(BinaryPrimitives.ReadUInt32BigEndian(rec[4..]), 0x10FFFF);
            long glyph = BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            for (long c = start; c <= end; c++)
            {
                map((int)c, (int)(glyph + (c - start)));
            }
        }
    }
}
