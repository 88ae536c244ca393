/*
 * Decodes a PNG file into one RGBA byte array and answers questions about its pixels. Load walks
 * the chunks, takes size and channel count from IHDR, joins the IDAT data, inflates it and undoes
 * the row filters with the help of Paeth. The instance then holds four bytes per pixel whatever
 * the source had, which is what the indexer's arithmetic relies on. TextShares reads through that
 * indexer.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Gloop.Engine.UI;

namespace Gloop.Tests;

/// <summary>A decoded 8-bit RGB or RGBA PNG (non-interlaced), enough to read the game's screenshots.</summary>
internal sealed class PngImage
{
    private readonly byte[] _rgba;

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// The shares of white and of dark pixels in <paramref name="r"/> (clamped to the image):
    /// the game's text is white with a dark outline, so both show where a label is drawn.
    /// </summary>
    public (float White, float Dark) TextShares(ScreenRect r)
    {
        int white = 0, dark = 0, total = 0;
        // The casts cut the edges to whole pixels, with right and bottom excluded. A position
        // outside the image reads the nearest edge pixel and still counts towards the total.
        for (int y = (int)r.Y; y < (int)r.Bottom; y++)
        {
            for (int x = (int)r.X; x < (int)r.Right; x++)
            {
                (float cr, float cg, float cb) = this[Math.Clamp(x, 0, Width - 1), Math.Clamp(y, 0, Height - 1)];
                total++;
                // White needs each channel at byte 230 or more (230 / 255 = 0.902); dark needs the
                // three bytes to add up to less than about 204.
                if (cr > 0.9f && cg > 0.9f && cb > 0.9f)
                {
                    white++;
                }
                else if (cr + cg + cb < 0.8f)
                {
                    dark++;
                }
            }
        }
        // A rectangle that covers no whole pixel step gives zero shares instead of dividing by
        // zero.
        return total == 0 ? (0f, 0f) : ((float)white / total, (float)dark / total);
    }

    /// <summary>The pixel at column x, row y (row 0 at the top), channels 0..1.</summary>
    public (float R, float G, float B) this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 4;
            return (_rgba[i] / 255f, _rgba[i + 1] / 255f, _rgba[i + 2] / 255f);
        }
    }

    public static PngImage Load(string path)
    {
        byte[] file = File.ReadAllBytes(path);
        // The first chunk starts after the 8-byte PNG signature.
        int pos = 8, width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        while (pos + 8 <= file.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            ReadOnlySpan<byte> data = file.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                // Byte 8 of IHDR is the bit depth and byte 12 the interlace method; the row
                // arithmetic below holds only for one byte per channel and rows stored in order.
                if (data[8] != 8 || data[12] != 0)
                {
                    throw new InvalidDataException("only 8-bit, non-interlaced PNGs are read");
                }
                channels = data[9] switch
                {
                    2 => 3,
                    6 => 4,
                    _ => throw new InvalidDataException($"colour type {data[9]} is not read"),
                };
            }
            else if (type == "IDAT")
            {
                // The compressed stream may be split over several IDAT chunks, at any byte, so the
                // pieces are joined before inflating.
                idat.Write(data);
            }
            // Twelve is the length, type and checksum fields of four bytes each, around the data.
            pos += 12 + length;
        }
        // Writing left the position at the end; without the rewind the decompressor would find
        // nothing to read.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        // Each row carries a leading filter byte: an RGB image 2 pixels wide has a stride of 6 and
        // takes 7 bytes per row.
        byte[] raw = new byte[(stride + 1) * height];
        z.ReadExactly(raw);
        byte[] rgba = new byte[width * height * 4];
        // The row above the first one counts as zeros, which the fresh array supplies. The two
        // buffers swap after each row.
        byte[] prev = new byte[stride], cur = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // a is the byte one pixel to the left, b the one above, c the one above and to the
                // left. All three must be already unfiltered bytes, hence the left-to-right order
                // and the in-place update.
                int a = i >= channels ? cur[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                // The sum is taken modulo 256, as the filters require: 200 + 100 becomes 44.
                cur[i] = (byte)(cur[i] + filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                });
            }
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                rgba[o] = cur[x * channels];
                rgba[o + 1] = cur[x * channels + 1];
                rgba[o + 2] = cur[x * channels + 2];
                rgba[o + 3] = channels == 4 ? cur[x * channels + 3] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return new PngImage(width, height, rgba);
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b =
        // 20, c = 15 the estimate is 15, the distances are 5, 5 and 0, and c is returned.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
