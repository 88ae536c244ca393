using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Gloop.Engine.Meshes;

namespace MarchingCubes;

/// <summary>
/// A vertex of the metaball surface as the GPU reads it: 44 bytes, one stream, no gaps. The
/// colour is the (hue, saturation, value) triple, not red, green and blue.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct VertexData
{
    /// <summary>World position (offset 0).</summary>
    internal Vector3 position;

    /// <summary>Normal (offset 12).</summary>
    internal Vector3 normal;

    /// <summary>Colour triple, hue first (offset 24).</summary>
    internal Vector3 color;

    /// <summary>First texture coordinate (offset 36).</summary>
    internal Vector2 uv;

    /// <summary>Creates a vertex from its four attributes.</summary>
    public VertexData(Vector3 position, Vector3 normal, Vector3 color, Vector2 uv)
    {
        this.position = position;
        this.normal = normal;
        this.color = color;
        this.uv = uv;
    }

    /// <summary>The layout handed to the mesh upload: position, normal, colour (3 floats), uv.</summary>
    public static readonly VertexAttributeDescriptor[] VertexBufferMemoryLayout =
    [
        new(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0),
        new(VertexAttribute.Normal, VertexAttributeFormat.Float32, 3, 0),
        new(VertexAttribute.Color, VertexAttributeFormat.Float32, 3, 0),
        new(VertexAttribute.TexCoord0, VertexAttributeFormat.Float32, 2, 0),
    ];

    /// <inheritdoc />
    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "float3({0}f, {1}f, {2}f)",
            position.X.ToString("G7", CultureInfo.InvariantCulture),
            position.Y.ToString("G7", CultureInfo.InvariantCulture),
            position.Z.ToString("G7", CultureInfo.InvariantCulture));
}
