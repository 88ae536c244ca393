/*
 * Carries out the device's draws: Blit puts one image onto another, DrawRenderers draws meshes
 * with the camera's matrices, and DrawImmediate draws loose vertices. A shaded draw flushes
 * raylib's batch, applies state, enables the program, resets _textureSlot, binds the material's
 * properties and then the globals, sets the matrices, draws and unbinds. Blit binds its
 * destination itself, while the other two draw into whatever is already bound. Draws into a target
 * also record on it what they covered and that its mipmaps are stale, which later blits from that
 * target rely on.
 */
using System.Numerics;
using Gloop.Engine.Rendering;
using Raylib_cs;
using EngineBlend = Gloop.Engine.Rendering.BlendMode;
using Material = Gloop.Engine.Rendering.Material;
using Mesh = Gloop.Engine.Meshes.Mesh;

namespace Gloop.Backend;

public sealed unsafe partial class RaylibRenderDevice
{
    // OpenGL blend factors and equation for straight alpha with correct coverage in alpha.
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    private GpuMesh? _quadGpu;
    private GpuMesh? _immediateGpu;
    /// <summary>
    /// Scratch arrays of DrawImmediate, refilled by each call and grown by EnsureImmediateCapacity;
    /// the first sizes hold 16 quads (64 vertices, 96 indices).
    /// </summary>
    private Vector3[] _immPositions = new Vector3[64];
    private Vector2[] _immUvs = new Vector2[64];
    private Vector4[] _immColors = new Vector4[64];
    private Vector3[] _immNormals = new Vector3[64];
    private ushort[] _immIndices = new ushort[96];
    /// <summary>
    /// Next free texture unit of the draw in progress. Each draw sets it to 0 before binding, and
    /// UnbindTextures counts back down from it.
    /// </summary>
    private int _textureSlot;

    // A shader compiles to one program; the pass index of a blit or an immediate draw picks nothing here.
    private void Blit(RenderTargetIdentifier source, RenderTargetIdentifier destination, Material? material)
    {
        uint sourceTexture = TextureIdOf(source, out int w, out int h);
        // Null when the identifier resolves to no target. The blit then samples raylib's default
        // texture and skips the direct copy, the tile limit and the mipmaps.
        GpuTarget? sourceTarget = Resolve(source);
        Bind(destination);
        if (destination.Kind == RenderTargetKind.Screen)
        {
            // The quads are in clip space and stretch over the viewport, so a smaller one left by
            // an earlier draw would shrink the image.
            Rlgl.Viewport(0, 0, ScreenWidth, ScreenHeight);
        }
        if (material is null && sourceTarget is not null && TryFastCopy(sourceTarget, destination))
        {
            return;
        }
        Engine.Meshes.Mesh quads = _quad;
        // A negative margin opts a material out of the tile limit, and so does a blit without a
        // material; both shade the full quad.
        if (material is { CoverageMargin: >= 0 } && sourceTarget is not null)
        {
            // A composite that leaves its destination alone where the source is empty: shade
            // only the tiles near what was drawn into the source.
            if (!sourceTarget.MarkDrawnTiles())
            {
                // Nothing was drawn into the source, so the destination keeps its content,
                // although it stays bound.
                return;
            }
            if (!sourceTarget.Tiles.IsAll)
            {
                int destinationWidth = _screenBound ? ScreenWidth : _bound?.Descriptor.Width ?? w;
                // Converts the margin from destination to source pixels, rounding up so that it
                // never gets too small. A margin of 3 from a source 480 wide to a destination 1920
                // wide is 3 * 480 / 1920 = 0.75, which becomes 1.
                int margin = (int)MathF.Ceiling(material.CoverageMargin * (float)w / Math.Max(1, destinationWidth));
                quads = TileQuads(sourceTarget.Tiles, margin);
            }
        }
        if (!_screenBound && _bound is not null)
        {
            // Blits keep no record of the area they touched, so the whole target counts as drawn,
            // even after a tile-limited one.
            _bound.DrawnAll = true;
            _bound.MipmapsStale = true;
        }
        if (material is { SourceMipmaps: true } && sourceTarget is not null && sourceTarget != _bound)
        {
            // Refreshes the smaller levels before the shader samples them; skipped when the source
            // is also the target being drawn into.
            sourceTarget.BuildMipmaps();
        }
        GpuShader program = material is null ? _shaders.Get("copy") : _shaders.Get(material.Shader);
        // Shapes raylib has queued so far must reach the screen before this draw and under the
        // state they were queued with.
        Rlgl.DrawRenderBatchActive();
        // raylib flushes its own batch when blend state changes: set state before binding.
        ApplyState(material is null ? EngineBlend.Opaque : material.Blend, CullMode.Off, depthTest: false);
        Rlgl.EnableShader(program.Id);
        _textureSlot = 0;
        if (material is not null)
        {
            BindProperties(program, material.Properties, null);
        }
        // Globals whose id the material also holds are skipped, so the material's value wins.
        BindProperties(program, _globals, material?.Properties);
        // Comes after both property sheets, so the blit's source replaces a main texture that one
        // of them may have set.
        BindTexture(program.Location(MainTexId), sourceTexture);
        // Texel size in xy and size in pixels in zw: 1 / 1920, 1 / 1080, 1920, 1080 for a full HD
        // source.
        SetVector(program.Location(MainTexelSizeId), new Vector4(1f / Math.Max(1, w), 1f / Math.Max(1, h), w, h));
        SetMatrix(program.MvpLocation, Matrix4x4.Identity);
        SetCommonUniforms(program, Matrix4x4.Identity);
        // The full quad and the tile quads have separate GPU meshes, so switching between them
        // does not overwrite the other's buffers.
        GpuMesh gpu = ReferenceEquals(quads, _quad) ? (_quadGpu ??= new GpuMesh()) : (_tileQuadsGpu ??= new GpuMesh());
        gpu.Upload(quads);
        gpu.Draw();
        UnbindTextures();
        Rlgl.DisableShader();
    }

    // Presenting a camera image of the window's size is a framebuffer blit, not a shaded quad.
    // Only the copy to the window takes this path: with a blit from the camera target into a
    // temporary target, the composite drawn over that temporary afterwards went missing under
    // Mesa's software renderer, so copies between targets keep the quad.
    private bool TryFastCopy(GpuTarget source, RenderTargetIdentifier destination)
    {
        // The copy takes a single width and height for both sides and cannot scale, hence the
        // exact size match. On false, Blit goes on with the shaded quad.
        int w = source.Descriptor.Width, h = source.Descriptor.Height;
        if (destination.Kind != RenderTargetKind.Screen || w != ScreenWidth || h != ScreenHeight || !GlBlit.Available)
        {
            return false;
        }
        // Framebuffer 0 is the window's own.
        GlBlit.Copy(source.Target.Id, 0u, w, h);
        return true;
    }

    /// <summary>
    /// Draws the items in the order given, with no sorting here, into the target that is already
    /// bound. State and properties are set anew for each item, so items do not depend on their
    /// predecessor's.
    /// </summary>
    private void DrawRenderers(ReadOnlySpan<DrawItem> items)
    {
        if (items.IsEmpty)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        // Row-vector order: a point goes through the view first, then the projection.
        Matrix4x4 viewProjection = _view * _projection;
        foreach (ref readonly DrawItem item in items)
        {
            GpuMesh gpu = MeshOf(item.Mesh);
            Material m = item.Material;
            GpuShader program = _shaders.Get(m.Shader);
            CullMode cull = item.Renderer.DoubleSided ? CullMode.Off : m.Cull;
            // Culling is chosen in rising precedence: the material's mode, Off for a double-sided
            // renderer, then the item's own raster state if its mask includes it.
            if ((item.State.Mask & RenderStateMask.Raster) != 0)
            {
                cull = item.State.Cull;
            }
            ApplyState(m.Blend, cull, m.DepthTest);
            Rlgl.EnableShader(program.Id);
            _textureSlot = 0;
            BindProperties(program, m.Properties, null);
            BindProperties(program, _globals, m.Properties);
            SetMatrix(program.MvpLocation, item.LocalToWorld * viewProjection);
            SetCommonUniforms(program, item.LocalToWorld);
            gpu.Draw();
            UnbindTextures();
            DrawCalls++;
            if (!_screenBound && _bound is not null)
            {
                // Keeps the mesh with its full transform, which says where it landed on the
                // target; DrawnAll is the coarser record for draws that keep no such list.
                _bound.Drawn.Add((item.Mesh, item.LocalToWorld * viewProjection));
                _bound.MipmapsStale = true;
            }
        }
        Rlgl.DisableShader();
    }

    private void DrawImmediate(ReadOnlySpan<ImmediateVertex> vertices, int mode, Material? material)
    {
        // Vertices that do not complete a shape are ignored: 10 vertices as QUADS make 2 quads, so
        // 4 triangles and 12 indices. A mode other than QUADS or TRIANGLES yields 0 triangles and
        // draws nothing.
        int quads = mode == GL.QUADS ? vertices.Length / 4 : 0;
        int triangles = mode == GL.TRIANGLES ? vertices.Length / 3 : quads * 2;
        // Indices are 16 bits wide, so a call with more than 65535 vertices is dropped whole, not
        // split.
        if (triangles == 0 || vertices.Length > ushort.MaxValue)
        {
            return;
        }
        EnsureImmediateCapacity(vertices.Length, triangles * 3);
        for (int i = 0; i < vertices.Length; i++)
        {
            _immPositions[i] = vertices[i].Position;
            _immUvs[i] = vertices[i].TexCoord;
            _immColors[i] = vertices[i].Color;
            _immNormals[i] = Vector3.UnitZ;
        }
        int n = 0;
        if (quads > 0)
        {
            for (int q = 0; q < quads; q++)
            {
                // Each quad becomes two triangles sharing the diagonal from its first to its third
                // corner: quad 1 gives 4, 5, 6 and 4, 6, 7.
                ushort b = (ushort)(q * 4);
                _immIndices[n++] = b;
                _immIndices[n++] = (ushort)(b + 1);
                _immIndices[n++] = (ushort)(b + 2);
                _immIndices[n++] = b;
                _immIndices[n++] = (ushort)(b + 2);
                _immIndices[n++] = (ushort)(b + 3);
            }
        }
        else
        {
            for (int i = 0; i < triangles * 3; i++)
            {
                _immIndices[n++] = (ushort)i;
            }
        }
        _immediate.SetGeometry(_immPositions.AsSpan(0, vertices.Length), _immIndices.AsSpan(0, n), _immNormals.AsSpan(0, vertices.Length), _immColors.AsSpan(0, vertices.Length), _immUvs.AsSpan(0, vertices.Length));
        _immediateGpu ??= new GpuMesh();
        _immediateGpu.Upload(_immediate);

        Rlgl.DrawRenderBatchActive();
        GpuShader program = material is null ? _shaders.Get("copy") : _shaders.Get(material.Shader);
        // Without a material the vertices are drawn opaque and without a depth test. Culling is
        // off either way, so callers may wind their vertices in either direction.
        ApplyState(material?.Blend ?? EngineBlend.Opaque, CullMode.Off, material?.DepthTest ?? false);
        Rlgl.EnableShader(program.Id);
        _textureSlot = 0;
        if (material is not null)
        {
            BindProperties(program, material.Properties, null);
        }
        BindProperties(program, _globals, material?.Properties);
        // Positions use the immediate mode's own matrices, while the view and projection uniforms
        // set next still hold the camera's.
        SetMatrix(program.MvpLocation, _immModelView * _immProjection);
        SetCommonUniforms(program, Matrix4x4.Identity);
        _immediateGpu.Draw();
        UnbindTextures();
        Rlgl.DisableShader();
        if (!_screenBound && _bound is not null)
        {
            _bound.DrawnAll = true;
            _bound.MipmapsStale = true;
        }
    }

    /// <summary>
    /// Finds or creates the GPU copy of a mesh. Upload is called on every use, not just the first,
    /// and the frame stamp records when the mesh was last needed.
    /// </summary>
    private GpuMesh MeshOf(Mesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out GpuMesh? gpu))
        {
            gpu = new GpuMesh();
            _meshes.Add(mesh, gpu);
        }
        gpu.LastUsedFrame = _frame;
        gpu.Upload(mesh);
        return gpu;
    }

    /// <summary>
    /// Uniforms shared by all shaded draws. A program need not declare them all, since the setters
    /// skip negative locations. The screen size is the window's, even while drawing into a target
    /// of another size.
    /// </summary>
    private void SetCommonUniforms(GpuShader program, Matrix4x4 model)
    {
        SetMatrix(program.ModelLocation, model);
        SetMatrix(program.ViewLocation, _view);
        SetMatrix(program.ProjectionLocation, _projection);
        SetVector(program.CameraPositionLocation, new Vector4(_cameraPosition, 1f));
        SetVector(program.ScreenSizeLocation, new Vector4(ScreenWidth, ScreenHeight, 1f / Math.Max(1, ScreenWidth), 1f / Math.Max(1, ScreenHeight)));
    }

    // Values of `sheet` whose id is also in `skip` were already bound from the material.
    private void BindProperties(GpuShader program, ShaderPropertySheet sheet, ShaderPropertySheet? skip)
    {
        // Ids and values run in parallel: values[i] belongs to ids[i].
        ReadOnlySpan<int> ids = sheet.Ids;
        ReadOnlySpan<ShaderValue> values = sheet.Values;
        for (int i = 0; i < ids.Length; i++)
        {
            int loc = program.Location(ids[i]);
            // A negative location means the program has no such uniform; skipping it also avoids
            // using up a texture unit.
            if (loc < 0 || (skip is not null && skip.Contains(ids[i])))
            {
                continue;
            }
            ShaderValue v = values[i];
            switch (v.Kind)
            {
                case ShaderPropertyKind.Float:
                    {
                        float f = v.Float;
                        Rlgl.SetUniform(loc, &f, (int)ShaderUniformDataType.Float, 1);
                        break;
                    }
                case ShaderPropertyKind.Int:
                    {
                        int k = v.Int;
                        Rlgl.SetUniform(loc, &k, (int)ShaderUniformDataType.Int, 1);
                        break;
                    }
                case ShaderPropertyKind.Vector:
                    SetVector(loc, v.Vector);
                    break;
                case ShaderPropertyKind.Matrix:
                    SetMatrix(loc, v.Matrix);
                    break;
                case ShaderPropertyKind.Texture:
                    {
                        // A shader reading the target it draws into reads nothing defined: it gets the default texture.
                        uint texture = TextureIdOf(v.Target, out _, out _);
                        BindTexture(loc, !_screenBound && _bound is not null && texture == _bound.TextureId ? Rlgl.GetTextureIdDefault() : texture);
                        break;
                    }
                // A null or empty array matches no case, so the uniform keeps the value it had.
                case ShaderPropertyKind.VectorArray when v.Array is not null && v.Count > 0:
                    fixed (Vector4* p = v.Array)
                    {
                        Rlgl.SetUniform(loc, p, (int)ShaderUniformDataType.Vec4, v.Count);
                    }
                    break;
            }
        }
    }

    /// <summary>
    /// An identifier without a target gives raylib's default texture with size 1 by 1, so callers
    /// can bind it and divide by its size without a special case.
    /// </summary>
    private uint TextureIdOf(RenderTargetIdentifier id, out int width, out int height)
    {
        GpuTarget? t = Resolve(id);
        if (t is null)
        {
            width = height = 1;
            return Rlgl.GetTextureIdDefault();
        }
        width = t.Descriptor.Width;
        height = t.Descriptor.Height;
        return t.TextureId;
    }

    private void BindTexture(int location, uint textureId)
    {
        if (location < 0)
        {
            return;
        }
        // The sampler uniform receives the unit number, not the texture id: the first texture of a
        // draw gets unit 0, the next one unit 1.
        int slot = _textureSlot++;
        Rlgl.ActiveTextureSlot(slot);
        Rlgl.EnableTexture(textureId);
        Rlgl.SetUniform(location, &slot, (int)ShaderUniformDataType.Int, 1);
    }

    private void UnbindTextures()
    {
        // Frees the units this draw used and leaves unit 0 active, so that later texture calls do
        // not land on a higher unit.
        for (int s = _textureSlot - 1; s >= 0; s--)
        {
            Rlgl.ActiveTextureSlot(s);
            Rlgl.DisableTexture();
        }
        Rlgl.ActiveTextureSlot(0);
        _textureSlot = 0;
    }

    private static void SetVector(int location, Vector4 v)
    {
        if (location >= 0)
        {
            Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Vec4, 1);
        }
    }

    // Engine matrices are row-vector (p × M); GLSL multiplies column vectors (M × p).
    private static void SetMatrix(int location, Matrix4x4 m)
    {
        if (location >= 0)
        {
            Rlgl.SetUniformMatrix(location, Matrix4x4.Transpose(m));
        }
    }

    /// <summary>
    /// Sets blending, culling, depth writes and the depth test together, so a draw does not inherit
    /// them from the one before.
    /// </summary>
    private static void ApplyState(EngineBlend blend, CullMode cull, bool depthTest)
    {
        switch (blend)
        {
            case EngineBlend.Opaque:
                Rlgl.DisableColorBlend();
                break;
            case EngineBlend.Alpha:
                Rlgl.EnableColorBlend();
                // The factors go first because the custom modes apply whatever factors are stored
                // when SetBlendMode runs. Alpha has its own factors to add up coverage: 0.5 drawn
                // over 0.5 gives 0.5 + 0.5 * 0.5 = 0.75.
                Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
                Rlgl.SetBlendMode(Raylib_cs.BlendMode.CustomSeparate);
                break;
            case EngineBlend.Premultiplied:
                Rlgl.EnableColorBlend();
                Rlgl.SetBlendMode(Raylib_cs.BlendMode.AlphaPremultiply);
                break;
            case EngineBlend.Additive:
                Rlgl.EnableColorBlend();
                Rlgl.SetBlendFactors(GlOne, GlOne, GlFuncAdd);
                Rlgl.SetBlendMode(Raylib_cs.BlendMode.Custom);
                break;
        }
        // Camera space flips z, so faces turned towards the camera wind clockwise on screen:
        // culling "back" faces means culling what OpenGL calls front faces.
        if (cull == CullMode.Off)
        {
            Rlgl.DisableBackfaceCulling();
        }
        else
        {
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(cull == CullMode.Back ? 0 : 1);
        }
        // Blended drawing tests depth but does not write it (particles, shadows).
        if (blend == EngineBlend.Opaque)
        {
            Rlgl.EnableDepthMask();
        }
        else
        {
            Rlgl.DisableDepthMask();
        }
        if (depthTest)
        {
            Rlgl.EnableDepthTest();
        }
        else
        {
            Rlgl.DisableDepthTest();
        }
    }

    /// <summary>
    /// Grows to the needed size or to double, whichever is larger: from 64, a need of 100 gives 128
    /// and a need of 200 gives 200. The four vertex arrays share one length, so one check covers
    /// them; the indices grow separately.
    /// </summary>
    private void EnsureImmediateCapacity(int vertexCount, int indexCount)
    {
        if (_immPositions.Length < vertexCount)
        {
            int size = Math.Max(vertexCount, _immPositions.Length * 2);
            Array.Resize(ref _immPositions, size);
            Array.Resize(ref _immUvs, size);
            Array.Resize(ref _immColors, size);
            Array.Resize(ref _immNormals, size);
        }
        if (_immIndices.Length < indexCount)
        {
            Array.Resize(ref _immIndices, Math.Max(indexCount, _immIndices.Length * 2));
        }
    }
}
