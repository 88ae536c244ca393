using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;

namespace Gloop.Bots;

/// <summary>
/// The campaign's difficulty curve as a PNG, drawn pixel by pixel: one bar per level (its
/// difficulty), coloured by the new element the level brings or by the hand-made levels' blue,
/// the daily level's band across the middle, and the level numbers every five levels in a small
/// pixel font. No drawing library: an RGB buffer, PNG's filter-free rows and zlib.
/// </summary>
internal static class CurvePlot
{
    private const int Width = 960, Height = 420, Left = 56, Right = 20, Top = 24, Bottom = 52;

    // 3 × 5 digits, one row of three bits per line, top first.
    private static readonly int[][] Digits =
    [
        [7, 5, 5, 5, 7], [2, 6, 2, 2, 7], [7, 1, 7, 4, 7], [7, 1, 7, 1, 7], [5, 5, 7, 1, 1],
        [7, 4, 7, 1, 7], [7, 4, 7, 5, 7], [7, 1, 1, 1, 1], [7, 5, 7, 5, 7], [7, 5, 7, 1, 7],
    ];

    /// <summary>One bar: the level's number, its difficulty and its colour.</summary>
    public readonly record struct Bar(int Number, float Difficulty, Vector3 Color);

    /// <summary>Writes the plot of <paramref name="bars"/> with the daily level's band between <paramref name="bandLow"/> and <paramref name="bandHigh"/>.</summary>
    public static void Write(Stream to, IReadOnlyList<Bar> bars, float bandLow, float bandHigh)
    {
        var px = new byte[Width * Height * 3];
        Fill(px, 0, 0, Width, Height, new Vector3(1f, 0.98f, 0.94f));
        float top = MathF.Ceiling(bars.Max(b => b.Difficulty) + 0.5f);
        int plotW = Width - Left - Right, plotH = Height - Top - Bottom;
        int Y(float d) => Top + plotH - (int)MathF.Round(d / top * plotH);
        Fill(px, Left, Y(bandHigh), plotW, Y(bandLow) - Y(bandHigh), new Vector3(1f, 0.93f, 0.7f));
        for (int g = 0; g <= (int)top; g++)
        {
            Fill(px, Left, Y(g), plotW, 1, new Vector3(0.85f, 0.83f, 0.8f));
            Number(px, g, Left - 12, Y(g) - 5, new Vector3(0.35f, 0.33f, 0.4f));
        }
        float step = plotW / (float)bars.Count;
        for (int i = 0; i < bars.Count; i++)
        {
            int x0 = Left + (int)(i * step) + 2, x1 = Left + (int)((i + 1) * step) - 2;
            int y = Y(bars[i].Difficulty);
            Fill(px, x0, y, x1 - x0, Top + plotH - y, bars[i].Color);
            if (bars[i].Number % 5 == 0 || bars[i].Number == 1)
            {
                Number(px, bars[i].Number, (x0 + x1) / 2 + 4, Top + plotH + 10, new Vector3(0.35f, 0.33f, 0.4f));
            }
        }
        Fill(px, Left, Top + plotH, plotW, 2, new Vector3(0.35f, 0.33f, 0.4f));
        Fill(px, Left, Top, 2, plotH, new Vector3(0.35f, 0.33f, 0.4f));
        Png(to, px);
    }

    // A number right-aligned so its last digit ends at x, digits drawn 2 × 2 pixels a dot.
    private static void Number(byte[] px, int value, int x, int y, Vector3 color)
    {
        string text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        int start = x - text.Length * 8;
        for (int c = 0; c < text.Length; c++)
        {
            int[] rows = Digits[text[c] - '0'];
            for (int r = 0; r < 5; r++)
            {
                for (int b = 0; b < 3; b++)
                {
                    if ((rows[r] >> (2 - b) & 1) == 1)
                    {
                        Fill(px, start + c * 8 + b * 2, y + r * 2, 2, 2, color);
                    }
                }
            }
        }
    }

    private static void Fill(byte[] px, int x, int y, int w, int h, Vector3 color)
    {
        for (int j = Math.Max(0, y); j < Math.Min(Height, y + h); j++)
        {
            for (int i = Math.Max(0, x); i < Math.Min(Width, x + w); i++)
            {
                int o = (j * Width + i) * 3;
                px[o] = (byte)(Math.Clamp(color.X, 0f, 1f) * 255f);
                px[o + 1] = (byte)(Math.Clamp(color.Y, 0f, 1f) * 255f);
                px[o + 2] = (byte)(Math.Clamp(color.Z, 0f, 1f) * 255f);
            }
        }
    }

    private static void Png(Stream to, byte[] px)
    {
        to.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), Height);
        header[8] = 8; // bits per channel
        header[9] = 2; // RGB
        Chunk(to, "IHDR", header);
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            for (int y = 0; y < Height; y++)
            {
                z.WriteByte(0); // no filter
                z.Write(px, y * Width * 3, Width * 3);
            }
        }
        Chunk(to, "IDAT", raw.ToArray());
        Chunk(to, "IEND", []);
    }

    private static void Chunk(Stream to, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        to.Write(word);
        byte[] typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        to.Write(typeBytes);
        to.Write(data);
        uint crc = Crc(data, Crc(typeBytes, 0xFFFFFFFFu));
        BinaryPrimitives.WriteUInt32BigEndian(word, crc ^ 0xFFFFFFFFu);
        to.Write(word);
    }

    // CRC-32 (the PNG chunk's checksum over its type then its data), carried on from crc.
    private static uint Crc(byte[] bytes, uint crc)
    {
        foreach (byte b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }
        return crc;
    }
}
