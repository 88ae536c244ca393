using Raylib_cs;
using Mesh = Gloop.Engine.Meshes.Mesh;

namespace Gloop.Backend;

/// <summary>
/// The GPU copy of one <see cref="Mesh"/>: a vertex array with ONE interleaved vertex buffer in
/// the mesh's own layout (the 44-byte surface vertex or the default one) and a 16-bit index
/// buffer. Uploads when the mesh's version changes, reusing both buffers and growing them by
/// powers of two only when the counts pass their capacity. Main thread only.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    // Attribute locations raylib binds before linking a shader.
    private const uint PositionLocation = 0;
    private const uint TexCoordLocation = 1;
    private const uint NormalLocation = 2;
    private const uint ColorLocation = 3;

    private uint _vao;
    private uint _vbo;
    private uint _ebo;
    private int _vertexCapacityBytes;
    private int _indexCapacityBytes;
    private int _version = -1;
    private int _stride;
    private int _colorDimension;

    public GpuMesh()
    {
        _vao = Rlgl.LoadVertexArray();
        GpuResources.Meshes++;
    }

    /// <summary>Indices uploaded by the last <see cref="Upload"/>.</summary>
    public int IndexCount { get; private set; }

    /// <summary>Frame in which the mesh was last drawn (old ones are freed).</summary>
    public long LastUsedFrame { get; set; }

    /// <summary>Number of times the vertex or index buffer had to be replaced by a larger one.</summary>
    public int Reallocations { get; private set; }

    /// <summary>Current vertex buffer capacity in bytes.</summary>
    public int VertexCapacityBytes => _vertexCapacityBytes;

    /// <summary>Copies the mesh to the GPU when it changed since the last upload.</summary>
    public void Upload(Mesh mesh)
    {
        if (mesh.Version == _version && mesh.VertexStride == _stride)
        {
            return;
        }
        _version = mesh.Version;
        ReadOnlySpan<byte> vertices = mesh.VertexBytes;
        ReadOnlySpan<ushort> indices = mesh.Indices;
        Rlgl.EnableVertexArray(_vao);
        bool layoutChanged = mesh.VertexStride != _stride || mesh.ColorDimension != _colorDimension;
        if (vertices.Length > _vertexCapacityBytes || _vbo == 0)
        {
            if (_vbo != 0)
            {
                Rlgl.UnloadVertexBuffer(_vbo);
                Reallocations++;
            }
            _vertexCapacityBytes = Grow(_vertexCapacityBytes, vertices.Length);
            _vbo = Rlgl.LoadVertexBuffer(null, _vertexCapacityBytes, true);
            layoutChanged = true;
        }
        if (vertices.Length > 0)
        {
            fixed (byte* p = vertices)
            {
                Rlgl.UpdateVertexBuffer(_vbo, p, vertices.Length, 0);
            }
        }
        if (layoutChanged)
        {
            // The attribute pointers remember the buffer bound when they were set.
            Rlgl.EnableVertexBuffer(_vbo);
            SetAttributes(mesh);
        }
        int indexBytes = indices.Length * sizeof(ushort);
        if (indexBytes > _indexCapacityBytes || _ebo == 0)
        {
            if (_ebo != 0)
            {
                Rlgl.UnloadVertexBuffer(_ebo);
                Reallocations++;
            }
            _indexCapacityBytes = Grow(_indexCapacityBytes, indexBytes);
            // The element buffer binding is part of the vertex array's state: the array is bound.
            _ebo = Rlgl.LoadVertexBufferElement(null, _indexCapacityBytes, true);
        }
        if (indexBytes > 0)
        {
            fixed (ushort* p = indices)
            {
                Rlgl.UpdateVertexBufferElements(_ebo, p, indexBytes, 0);
            }
        }
        Rlgl.DisableVertexArray();
        IndexCount = indices.Length;
    }

    /// <summary>Draws the uploaded triangles with the bound shader.</summary>
    public void Draw()
    {
        if (IndexCount == 0)
        {
            return;
        }
        Rlgl.EnableVertexArray(_vao);
        Rlgl.DrawVertexArrayElements(0, IndexCount, null);
        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        if (_vao == 0)
        {
            return;
        }
        if (_vbo != 0)
        {
            Rlgl.UnloadVertexBuffer(_vbo);
        }
        if (_ebo != 0)
        {
            Rlgl.UnloadVertexBuffer(_ebo);
        }
        Rlgl.UnloadVertexArray(_vao);
        _vao = _vbo = _ebo = 0;
        GpuResources.Meshes--;
    }

    private void SetAttributes(Mesh mesh)
    {
        _stride = mesh.VertexStride;
        _colorDimension = mesh.ColorDimension;
        Attribute(PositionLocation, 3, mesh.PositionOffset);
        Attribute(NormalLocation, 3, mesh.NormalOffset);
        Attribute(ColorLocation, mesh.ColorDimension, mesh.ColorOffset);
        Attribute(TexCoordLocation, 2, mesh.TexCoordOffset);
    }

    private void Attribute(uint location, int size, int offset)
    {
        if (offset < 0 || size == 0)
        {
            Rlgl.DisableVertexAttribute(location);
            return;
        }
        Rlgl.SetVertexAttribute(location, size, Rlgl.FLOAT, false, _stride, offset);
        Rlgl.EnableVertexAttribute(location);
    }

    private static int Grow(int current, int needed)
    {
        int size = Math.Max(256, current);
        while (size < needed)
        {
            size *= 2;
        }
        return size;
    }
}
