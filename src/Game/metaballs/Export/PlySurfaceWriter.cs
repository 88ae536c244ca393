using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Gloop.Gameplay;
using MarchingCubes;

namespace Gloop.Metaballs.Export;

/// <summary>
/// Writes surfaces for mesh viewers and comparisons: a binary little-endian PLY (float
/// positions and normals, RGB bytes converted from the colour triples, triangle faces), and the
/// raw little-endian arrays (44-byte vertices, 16-bit indices, field bytes).
/// </summary>
public static class PlySurfaceWriter
{
    /// <summary>The PLY header for the given counts (ASCII, ends with "end_header\n").</summary>
    internal static string Header(int vertices, int faces) =>
        "ply\nformat binary_little_endian 1.0\ncomment Gloop metaball surface\n"
        + "element vertex " + vertices.ToString(CultureInfo.InvariantCulture) + "\n"
        + "property float x\nproperty float y\nproperty float z\nproperty float nx\nproperty float ny\nproperty float nz\n"
        + "property uchar red\nproperty uchar green\nproperty uchar blue\n"
        + "element face " + faces.ToString(CultureInfo.InvariantCulture) + "\n"
        + "property list uchar int vertex_indices\nend_header\n";

    /// <summary>Writes the snapshot's mesh as a PLY file.</summary>
    public static void WritePly(Stream output, SurfaceSnapshot s)
    {
        int faces = s.Indices.Length / 3;
        output.Write(Encoding.ASCII.GetBytes(Header(s.Positions.Length, faces)));
        Span<byte> v = stackalloc byte[27];
        for (int i = 0; i < s.Positions.Length; i++)
        {
            WriteVector(v, 0, s.Positions[i]);
            WriteVector(v, 12, s.Normals[i]);
            (v[24], v[25], v[26]) = HsvToRgbBytes(s.Colors[i]);
            output.Write(v);
        }
        Span<byte> f = stackalloc byte[13];
        f[0] = 3;
        for (int t = 0; t < faces; t++)
        {
            for (int k = 0; k < 3; k++)
            {
                BinaryPrimitives.WriteInt32LittleEndian(f[(1 + 4 * k)..], s.Indices[3 * t + k]);
            }
            output.Write(f);
        }
    }

    /// <summary>Writes the raw vertex array: 44 bytes a vertex (position, normal, colour triple, uv), little-endian floats.</summary>
    public static void WriteRawVertices(Stream output, ReadOnlySpan<VertexData> vertices)
    {
        if (!BitConverter.IsLittleEndian)
        {
            throw new PlatformNotSupportedException("Raw vertex export expects a little-endian machine.");
        }
        output.Write(MemoryMarshal.AsBytes(vertices));
    }

    /// <summary>Writes the 16-bit index array, little-endian.</summary>
    public static void WriteRawIndices(Stream output, ReadOnlySpan<ushort> indices)
    {
        Span<byte> b = stackalloc byte[2];
        foreach (ushort i in indices)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(b, i);
            output.Write(b);
        }
    }

    /// <summary>RGB bytes of a colour triple (hue in turns, saturation, value), each channel rounded.</summary>
    internal static (byte R, byte G, byte B) HsvToRgbBytes(Vector3 hsv)
    {
        Vector3 rgb = ColorUtilities.HSV2RGB(hsv);
        return (ToByte(rgb.X), ToByte(rgb.Y), ToByte(rgb.Z));
    }

    private static byte ToByte(float c) => (byte)Math.Clamp((int)MathF.Round(c * 255f), 0, 255);

    private static void WriteVector(Span<byte> dst, int offset, Vector3 v)
    {
        BinaryPrimitives.WriteSingleLittleEndian(dst[offset..], v.X);
        BinaryPrimitives.WriteSingleLittleEndian(dst[(offset + 4)..], v.Y);
        BinaryPrimitives.WriteSingleLittleEndian(dst[(offset + 8)..], v.Z);
    }
}
