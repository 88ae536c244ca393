using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Gloop.Engine.Meshes;

/// <summary>
/// CPU-side mesh: one interleaved vertex stream described by a layout, 16-bit indices and
/// submeshes. Dynamic meshes are refilled every frame through the buffer calls and grow their
/// storage by powers of two, so a steady frame allocates nothing. The GPU backend uploads the
/// mesh whenever <see cref="Version"/> changes. Main thread only.
/// </summary>
public sealed class Mesh
{
    private static readonly VertexAttributeDescriptor[] DefaultLayout =
    [
        new(VertexAttribute.Position, VertexAttributeFormat.Float32, 3),
        new(VertexAttribute.Normal, VertexAttributeFormat.Float32, 3),
        new(VertexAttribute.Color, VertexAttributeFormat.Float32, 4),
        new(VertexAttribute.TexCoord0, VertexAttributeFormat.Float32, 2),
    ];

    private VertexAttributeDescriptor[] _layout = DefaultLayout;
    private byte[] _vertexBytes = [];
    private ushort[] _indices = [];
    private readonly List<SubMeshDescriptor> _subMeshes = [];
    private Vector4[] _scratchNormals = []; // 16-byte sums: one load and one store per add, which forward cleanly

    // Counts changes that may move vertices. Bounds already gathered for the current count (by
    // the normals walk or an earlier recalculation) are published again without a new walk.
    private int _positionsVersion;
    private int _pendingBoundsVersion = -1;
    private Bounds _pendingBounds;

    /// <summary>Creates an empty mesh with the default layout (position, normal, RGBA colour, uv).</summary>
    public Mesh(string name = "Mesh")
    {
        Name = name;
        RecomputeOffsets();
    }

    /// <summary>Name shown in logs and tools.</summary>
    public string Name { get; set; }

    /// <summary>Marks the mesh as refilled often; the backend keeps dynamic GPU buffers for it.</summary>
    public bool IsDynamic { get; private set; }

    /// <summary>Grows each time vertex or index content changes; the GPU copy compares it.</summary>
    public int Version { get; private set; }

    /// <summary>Number of vertices in use.</summary>
    public int VertexCount { get; private set; }

    /// <summary>Number of indices in use.</summary>
    public int IndexCount { get; private set; }

    /// <summary>Bytes per vertex of the current layout.</summary>
    public int VertexStride { get; private set; }

    /// <summary>The current vertex layout.</summary>
    public ReadOnlySpan<VertexAttributeDescriptor> Layout => _layout;

    /// <summary>Byte offset of the position attribute, or −1.</summary>
    public int PositionOffset { get; private set; }

    /// <summary>Byte offset of the normal attribute, or −1.</summary>
    public int NormalOffset { get; private set; }

    /// <summary>Byte offset of the colour attribute, or −1.</summary>
    public int ColorOffset { get; private set; }

    /// <summary>Dimension of the colour attribute (3 or 4), or 0.</summary>
    public int ColorDimension { get; private set; }

    /// <summary>Byte offset of the first texture coordinate, or −1.</summary>
    public int TexCoordOffset { get; private set; }

    /// <summary>The bounding box computed by <see cref="RecalculateBounds"/>.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>The submeshes, in order.</summary>
    public IReadOnlyList<SubMeshDescriptor> SubMeshes => _subMeshes;

    /// <summary>The vertex bytes in use (VertexCount × VertexStride).</summary>
    public ReadOnlySpan<byte> VertexBytes => _vertexBytes.AsSpan(0, VertexCount * VertexStride);

    /// <summary>The indices in use.</summary>
    public ReadOnlySpan<ushort> Indices => _indices.AsSpan(0, IndexCount);

    /// <summary>Marks the mesh for frequent updates.</summary>
    public void MarkDynamic() => IsDynamic = true;

    /// <summary>Sets the vertex count and layout; storage grows by powers of two and is kept.</summary>
    public void SetVertexBufferParams(int vertexCount, ReadOnlySpan<VertexAttributeDescriptor> layout)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(vertexCount);
        if (!layout.SequenceEqual(_layout))
        {
            _layout = layout.ToArray();
            RecomputeOffsets();
        }
        EnsureCapacity(ref _vertexBytes, vertexCount * VertexStride);
        VertexCount = vertexCount;
        Version++;
        _positionsVersion++;
    }

    /// <summary>Sets the index count (16-bit indices); storage grows by powers of two and is kept.</summary>
    public void SetIndexBufferParams(int indexCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(indexCount);
        EnsureCapacity(ref _indices, indexCount);
        IndexCount = indexCount;
        Version++;
    }

    /// <summary>Copies <paramref name="count"/> vertices of type T from data[sourceStart..] into the vertex buffer at targetStart.</summary>
    public void SetVertexBufferData<T>(ReadOnlySpan<T> data, int sourceStart, int targetStart, int count, int stream = 0, MeshUpdateFlags flags = MeshUpdateFlags.Default)
        where T : unmanaged
    {
        if (stream != 0)
        {
            throw new ArgumentOutOfRangeException(nameof(stream), "Only stream 0 exists.");
        }
        if (Unsafe.SizeOf<T>() != VertexStride)
        {
            throw new ArgumentException($"Vertex type of {Unsafe.SizeOf<T>()} bytes does not match the layout stride {VertexStride}.");
        }
        if (targetStart < 0 || count < 0 || targetStart + count > VertexCount)
        {
            throw new ArgumentOutOfRangeException(nameof(count), "Vertex data passes the vertex count set by SetVertexBufferParams.");
        }
        ReadOnlySpan<byte> src = MemoryMarshal.AsBytes(data.Slice(sourceStart, count));
        src.CopyTo(_vertexBytes.AsSpan(targetStart * VertexStride));
        Version++;
        _positionsVersion++;
        if ((flags & MeshUpdateFlags.DontRecalculateBounds) == 0)
        {
            RecalculateBounds();
        }
    }

    /// <summary>Copies <paramref name="count"/> 16-bit indices from data[sourceStart..] into the index buffer at targetStart.</summary>
    public void SetIndexBufferData(ReadOnlySpan<ushort> data, int sourceStart, int targetStart, int count, MeshUpdateFlags flags = MeshUpdateFlags.Default)
    {
        if (targetStart < 0 || count < 0 || targetStart + count > IndexCount)
        {
            throw new ArgumentOutOfRangeException(nameof(count), "Index data passes the index count set by SetIndexBufferParams.");
        }
        ReadOnlySpan<ushort> src = data.Slice(sourceStart, count);
        if ((flags & MeshUpdateFlags.DontValidateIndices) == 0)
        {
            foreach (ushort i in src)
            {
                if (i >= VertexCount)
                {
                    throw new ArgumentException($"Index {i} passes the vertex count {VertexCount}.");
                }
            }
        }
        src.CopyTo(_indices.AsSpan(targetStart));
        Version++;
    }

    /// <summary>Sets how many submeshes there are; new ones are empty.</summary>
    public void SetSubMeshCount(int count)
    {
        while (_subMeshes.Count > count)
        {
            _subMeshes.RemoveAt(_subMeshes.Count - 1);
        }
        while (_subMeshes.Count < count)
        {
            _subMeshes.Add(new SubMeshDescriptor(0, 0));
        }
    }

    /// <summary>Sets submesh <paramref name="index"/> (creating it when it is the next one).</summary>
    public void SetSubMesh(int index, SubMeshDescriptor descriptor, MeshUpdateFlags flags = MeshUpdateFlags.Default)
    {
        if (index == _subMeshes.Count)
        {
            _subMeshes.Add(descriptor);
        }
        else
        {
            _subMeshes[index] = descriptor;
        }
        if ((flags & MeshUpdateFlags.DontRecalculateBounds) == 0)
        {
            RecalculateBounds();
        }
    }

    /// <summary>Reads vertex i's position.</summary>
    public Vector3 GetPosition(int i) => ReadVector3(i, PositionOffset);

    /// <summary>Reads vertex i's normal (zero when the layout has none).</summary>
    public Vector3 GetNormal(int i) => NormalOffset < 0 ? Vector3.Zero : ReadVector3(i, NormalOffset);

    /// <summary>Reads vertex i's colour; a three-component colour reads with w = 1.</summary>
    public Vector4 GetColor(int i)
    {
        if (ColorOffset < 0)
        {
            return Vector4.Zero;
        }
        Vector3 c = ReadVector3(i, ColorOffset);
        float w = ColorDimension == 4 ? MemoryMarshal.Read<float>(_vertexBytes.AsSpan(i * VertexStride + ColorOffset + 12)) : 1f;
        return new Vector4(c, w);
    }

    /// <summary>Reads vertex i's first texture coordinate.</summary>
    public Vector2 GetUv(int i) =>
        TexCoordOffset < 0 ? Vector2.Zero : MemoryMarshal.Read<Vector2>(_vertexBytes.AsSpan(i * VertexStride + TexCoordOffset));

    /// <summary>Copies all vertex positions into a new array (for tools, not for frame loops).</summary>
    public Vector3[] GetVertices()
    {
        var result = new Vector3[VertexCount];
        for (int i = 0; i < VertexCount; i++)
        {
            result[i] = GetPosition(i);
        }
        return result;
    }

    /// <summary>
    /// Copies the colour list into a new array: one colour per vertex, or empty when the
    /// layout carries no colour (a mesh without vertex colours).
    /// </summary>
    public Vector4[] GetColors()
    {
        if (ColorOffset < 0)
        {
            return [];
        }
        var result = new Vector4[VertexCount];
        for (int i = 0; i < VertexCount; i++)
        {
            result[i] = GetColor(i);
        }
        return result;
    }

    /// <summary>Writes one colour per vertex; the list must hold exactly VertexCount colours.</summary>
    public void SetColors(ReadOnlySpan<Vector4> colors)
    {
        if (ColorOffset < 0)
        {
            throw new InvalidOperationException($"Mesh '{Name}' has no colour attribute.");
        }
        if (colors.Length != VertexCount)
        {
            throw new ArgumentException($"Mesh '{Name}' has {VertexCount} vertices but {colors.Length} colours were given.");
        }
        for (int i = 0; i < VertexCount; i++)
        {
            Span<byte> v = _vertexBytes.AsSpan(i * VertexStride + ColorOffset);
            MemoryMarshal.Write(v, new Vector3(colors[i].X, colors[i].Y, colors[i].Z));
            if (ColorDimension == 4)
            {
                MemoryMarshal.Write(v[12..], colors[i].W);
            }
        }
        Version++;
    }

    /// <summary>
    /// Fills a static mesh in the default layout from separate lists (the floor, walls and props).
    /// Normals, colours and uvs may be empty; missing normals are recomputed.
    /// </summary>
    public void SetGeometry(ReadOnlySpan<Vector3> positions, ReadOnlySpan<ushort> indices, ReadOnlySpan<Vector3> normals = default, ReadOnlySpan<Vector4> colors = default, ReadOnlySpan<Vector2> uvs = default)
    {
        SetVertexBufferParams(positions.Length, DefaultLayout);
        for (int i = 0; i < positions.Length; i++)
        {
            Span<byte> v = _vertexBytes.AsSpan(i * VertexStride);
            MemoryMarshal.Write(v[PositionOffset..], positions[i]);
            MemoryMarshal.Write(v[NormalOffset..], normals.Length > i ? normals[i] : Vector3.Zero);
            MemoryMarshal.Write(v[ColorOffset..], colors.Length > i ? colors[i] : Vector4.One);
            MemoryMarshal.Write(v[TexCoordOffset..], uvs.Length > i ? uvs[i] : Vector2.Zero);
        }
        SetIndexBufferParams(indices.Length);
        indices.CopyTo(_indices);
        SetSubMeshCount(0);
        SetSubMesh(0, new SubMeshDescriptor(0, indices.Length), MeshUpdateFlags.DontRecalculateBounds);
        if (normals.Length < positions.Length)
        {
            RecalculateNormals();
        }
        RecalculateBounds();
    }

    /// <summary>
    /// Recomputes every vertex normal as the normalised sum of the area-weighted face normals of
    /// the triangles that use it (counter-clockwise winding faces the viewer). A vertex used by no
    /// triangle, or only by degenerate ones, gets (0, 1, 0).
    /// </summary>
    public void RecalculateNormals()
    {
        if (NormalOffset < 0 || PositionOffset < 0)
        {
            return;
        }
        int count = VertexCount;
        EnsureCapacity(ref _scratchNormals, count);
        Span<Vector4> acc = _scratchNormals.AsSpan(0, count);
        acc.Clear();
        ReadOnlySpan<ushort> idx = Indices;
        ref Vector4 sum = ref MemoryMarshal.GetReference(acc);
        ref byte positions = ref PositionBase();
        int stride = VertexStride;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            int a = idx[t], b = idx[t + 1], c = idx[t + 2];
            if ((uint)a >= (uint)count || (uint)b >= (uint)count || (uint)c >= (uint)count)
            {
                continue;
            }
            Vector3 pa = Unsafe.ReadUnaligned<Vector3>(ref Unsafe.Add(ref positions, a * stride));
            Vector3 pb = Unsafe.ReadUnaligned<Vector3>(ref Unsafe.Add(ref positions, b * stride));
            Vector3 pc = Unsafe.ReadUnaligned<Vector3>(ref Unsafe.Add(ref positions, c * stride));
            var n = new Vector4(Vector3.Cross(pb - pa, pc - pa), 0f);
            Unsafe.Add(ref sum, a) += n;
            Unsafe.Add(ref sum, b) += n;
            Unsafe.Add(ref sum, c) += n;
        }
        // The same walk over the vertices that writes the normals also gathers the bounds, so the
        // RecalculateBounds that usually follows finds them already made for these positions.
        ref byte normals = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_vertexBytes), NormalOffset);
        Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        for (int i = 0; i < count; i++)
        {
            Vector3 n = Unsafe.Add(ref sum, i).AsVector3();
            float sq = n.LengthSquared();
            n = sq > 1e-30f && float.IsFinite(sq) ? n / MathF.Sqrt(sq) : Vector3.UnitY;
            Unsafe.WriteUnaligned(ref Unsafe.Add(ref normals, i * stride), n);
            Vector3 p = Unsafe.ReadUnaligned<Vector3>(ref Unsafe.Add(ref positions, i * stride));
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        Version++;
        _pendingBounds = count == 0 ? default : new Bounds(min, max);
        _pendingBoundsVersion = _positionsVersion;
    }

    /// <summary>Recomputes <see cref="Bounds"/> from the vertices in use (zero box when empty).</summary>
    public void RecalculateBounds()
    {
        if (_pendingBoundsVersion == _positionsVersion)
        {
            Bounds = _pendingBounds;
            return;
        }
        if (VertexCount == 0 || PositionOffset < 0)
        {
            Bounds = default;
            return;
        }
        ref byte positions = ref PositionBase();
        int stride = VertexStride;
        Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        for (int i = 0; i < VertexCount; i++)
        {
            Vector3 p = Unsafe.ReadUnaligned<Vector3>(ref Unsafe.Add(ref positions, i * stride));
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        Bounds = new Bounds(min, max);
        _pendingBounds = Bounds;
        _pendingBoundsVersion = _positionsVersion;
    }

    // The first vertex's position bytes; callers stay below VertexCount × VertexStride.
    private ref byte PositionBase() =>
        ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_vertexBytes), PositionOffset);

    /// <summary>A deep copy with its own storage.</summary>
    public Mesh Clone(string name)
    {
        var copy = new Mesh(name);
        copy.SetVertexBufferParams(VertexCount, _layout);
        VertexBytes.CopyTo(copy._vertexBytes);
        copy.SetIndexBufferParams(IndexCount);
        Indices.CopyTo(copy._indices);
        foreach (SubMeshDescriptor d in _subMeshes)
        {
            copy._subMeshes.Add(d);
        }
        copy.Bounds = Bounds;
        copy.IsDynamic = IsDynamic;
        return copy;
    }

    /// <summary>Empties the mesh (keeps its storage).</summary>
    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
        _subMeshes.Clear();
        Bounds = default;
        Version++;
        _positionsVersion++;
    }

    private Vector3 ReadVector3(int i, int offset) =>
        MemoryMarshal.Read<Vector3>(_vertexBytes.AsSpan(i * VertexStride + offset));

    private void RecomputeOffsets()
    {
        PositionOffset = NormalOffset = ColorOffset = TexCoordOffset = -1;
        ColorDimension = 0;
        int offset = 0;
        foreach (VertexAttributeDescriptor a in _layout)
        {
            switch (a.Attribute)
            {
                case VertexAttribute.Position: PositionOffset = offset; break;
                case VertexAttribute.Normal: NormalOffset = offset; break;
                case VertexAttribute.Color: ColorOffset = offset; ColorDimension = a.Dimension; break;
                case VertexAttribute.TexCoord0: TexCoordOffset = offset; break;
            }
            offset += a.SizeInBytes;
        }
        VertexStride = offset;
    }

    private static void EnsureCapacity<T>(ref T[] array, int needed)
    {
        if (array.Length >= needed)
        {
            return;
        }
        int size = Math.Max(16, array.Length);
        while (size < needed)
        {
            size *= 2;
        }
        Array.Resize(ref array, size);
    }
}
