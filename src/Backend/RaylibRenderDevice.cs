/*
 * Replays recorded command lists between BeginFrame and EndFrame. Execute hands commands one by
 * one to ExecuteOne, or to ExecuteTimed while profiling, which wraps ExecuteOne in timers.
 * Commands communicate through device state: BeginCamera sets the matrices and camera target,
 * SetRenderTarget the binding, SetGlobal the shared shader values, and later draws read them, so
 * their order matters. GPU copies of meshes and textures are cached by engine object and stamped
 * with the frame counter, which lets EndFrame drop those left idle.
 */
using System.Numerics;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Rendering;
using Raylib_cs;
using EngineShader = Gloop.Engine.Rendering.Shader;
using Mesh = Gloop.Engine.Meshes.Mesh;

namespace Gloop.Backend;

/// <summary>
/// Executes the engine's recorded render commands with raylib's low-level layer: render
/// targets, blits as full-screen quads, renderer drawings with raw vertex arrays, immediate
/// quads. Owns every GPU object it makes and frees them all on <see cref="Dispose"/>.
/// Must be used between BeginDrawing and EndDrawing on the window's thread.
/// </summary>
public sealed partial class RaylibRenderDevice : IRenderDevice, IDisposable
{
    private static readonly int MainTexId = EngineShader.PropertyToID("_MainTex");
    private static readonly int MainTexelSizeId = EngineShader.PropertyToID("_MainTex_TexelSize");

    // Values every shader sees unless its material sets its own (lights, temporary targets).
    private readonly ShaderPropertySheet _globals = new();
    private readonly ShaderLibrary _shaders;
    /// <summary>
    /// GPU copies keyed by engine mesh; an entry idle for more than 600 frames is dropped by
    /// ReleaseUnused.
    /// </summary>
    private readonly Dictionary<Mesh, GpuMesh> _meshes = [];
    private readonly Dictionary<RenderTexture, GpuTarget> _textures = [];
    /// <summary>
    /// Requested temporaries by name id. A target is either here or in the free pool, not in both,
    /// so Dispose frees it once.
    /// </summary>
    private readonly Dictionary<int, GpuTarget> _temporaries = [];
    private readonly List<GpuTarget> _freeTemporaries = [];
    /// <summary>
    /// Messages already logged, kept for the device's lifetime so a fault repeated per frame does
    /// not flood the log.
    /// </summary>
    private readonly HashSet<string> _reported = [];
    private readonly Mesh _quad = new("FullScreenQuad");
    private readonly Mesh _immediate = new("Immediate");
    private readonly Stack<(Matrix4x4 Projection, Matrix4x4 ModelView)> _matrixStack = new();
    /// <summary>
    /// Advanced by BeginFrame; the clock against which the LastUsedFrame stamps are measured.
    /// </summary>
    private long _frame;
    /// <summary>
    /// Target of the latest BeginCamera. It stays set across frames, and is null before the first
    /// camera or when that camera's source is not a RenderTexture.
    /// </summary>
    private RenderTexture? _cameraColor;
    private Matrix4x4 _view = Matrix4x4.Identity;
    private Matrix4x4 _projection = Matrix4x4.Identity;
    private Vector3 _cameraPosition;
    /// <summary>
    /// Matrices for immediate drawing, kept apart from the camera's so that LoadOrtho and PopMatrix
    /// leave _view and _projection untouched.
    /// </summary>
    private Matrix4x4 _immProjection = Matrix4x4.Identity;
    private Matrix4x4 _immModelView = Matrix4x4.Identity;
    /// <summary>
    /// Null exactly while _screenBound is true; code that changes one must change the other.
    /// </summary>
    private GpuTarget? _bound;
    private bool _screenBound = true;
    private bool _disposed;
    private DrawProfile? _profile;

    /// <summary>A device compiling shaders from the given folder (assets/shaders).</summary>
    public RaylibRenderDevice(string shaderDirectory)
    {
        _shaders = new ShaderLibrary(shaderDirectory);
        // The corners are already in clip space, -1 to 1, so no projection is needed to fill a
        // target. Triangles 0-1-2 and 0-2-3 share the diagonal, and uv (0,0) sits at the bottom
        // left corner.
        _quad.SetGeometry(
            [new(-1, -1, 0), new(1, -1, 0), new(1, 1, 0), new(-1, 1, 0)],
            [0, 1, 2, 0, 2, 3],
            normals: [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
            uvs: [new(0, 0), new(1, 0), new(1, 1), new(0, 1)]);
        _immediate.MarkDynamic();
    }

    /// <summary>Window framebuffer width in pixels (the screen target).</summary>
    public int ScreenWidth { get; set; } = 1280;

    /// <summary>Window framebuffer height in pixels.</summary>
    public int ScreenHeight { get; set; } = 720;

    /// <summary>Number of mesh uploads that had to replace a buffer by a larger one.</summary>
    public int MeshReallocations
    {
        // Sums over meshes that currently have a GPU copy, so the number can fall when an idle
        // mesh is dropped.
        get
        {
            int n = 0;
            foreach (GpuMesh m in _meshes.Values)
            {
                n += m.Reallocations;
            }
            return n;
        }
    }

    /// <summary>When set before the first frame, every command is timed (see <see cref="ProfileReport"/>).</summary>
    public bool Profile { get; set; }

    /// <summary>The split of the drawing time by section and command kind, when profiling.</summary>
    public string ProfileReport => _profile?.Report() ?? "";

    /// <summary>Number of renderer draws issued in the current frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Starts a frame: the screen is the target.</summary>
    public void BeginFrame(int screenWidth, int screenHeight)
    {
        _frame++;
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        DrawCalls = 0;
        // Resets the record without calling EndTextureMode, which relies on the previous EndFrame
        // having bound the screen.
        _bound = null;
        _screenBound = true;
    }

    /// <summary>Ends a frame: binds the screen again, restores raylib's state and frees GPU objects unused for a while.</summary>
    public void EndFrame()
    {
        // Must come before ReleaseUnused, which may dispose the target that was bound last.
        BindScreen();
        // Renderer commands may leave blending, culling and depth changed; raylib's own drawing
        // after this frame expects alpha blending, no depth test and depth writes on.
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        ReleaseUnused();
        _profile?.EndFrame();
    }

    /// <inheritdoc />
    public void Execute(RenderCommandList commands)
    {
        ReadOnlySpan<DrawItem> items = commands.DrawItems;
        ReadOnlySpan<ImmediateVertex> vertices = commands.Vertices;
        // The profiler is made on the first Execute with Profile set. If it cannot start, Profile
        // is switched off so later calls do not try again.
        if (Profile && _profile is null)
        {
            _profile = new DrawProfile();
            if (!_profile.Start())
            {
                Profile = false;
                _profile = null;
            }
        }
        foreach (ref readonly RenderCommand c in commands.Commands)
        {
            if (_profile is not null)
            {
                ExecuteTimed(in c, items, vertices);
                continue;
            }
            ExecuteOne(in c, items, vertices);
        }
    }

    /// <summary>
    /// Runs a command through ExecuteOne under a timer, first doing its mesh uploads and mipmap
    /// builds under separate timers so their cost is not counted as drawing.
    /// </summary>
    private void ExecuteTimed(in RenderCommand c, ReadOnlySpan<DrawItem> items, ReadOnlySpan<ImmediateVertex> vertices)
    {
        switch (c.Type)
        {
            case RenderCommandType.BeginSample:
                // Samples only open and close a section of the report; they issue no drawing and
                // are not timed as commands.
                _profile!.Push(c.Label);
                return;
            case RenderCommandType.EndSample:
                _profile!.Pop();
                return;
        }
        if (c.Type == RenderCommandType.DrawRenderers)
        {
            _profile!.Begin();
            foreach (ref readonly DrawItem item in items.Slice(c.Start, c.Count))
            {
                // Called for its upload; the returned mesh is not needed here.
                MeshOf(item.Mesh);
            }
            _profile.End("mesh uploads");
        }
        // An unresolved source is skipped here, and the blit itself still runs below.
        if (c.Type == RenderCommandType.Blit && c.Material is { SourceMipmaps: true } && Resolve(c.Source) is { } source)
        {
            _profile!.Begin();
            source.BuildMipmaps();
            _profile.End("mipmaps of " + c.Source);
        }
        _profile!.Begin();
        ExecuteOne(in c, items, vertices);
        // The label groups timings: a blit without a material counts as a copy to its destination,
        // one with a material under the material's name.
        string kind = c.Type switch
        {
            RenderCommandType.Blit => c.Material is null ? $"copy to {c.Destination}" : $"blit {c.Material.Name}",
            RenderCommandType.DrawImmediate => $"immediate {c.Material?.Name}",
            _ => c.Type.ToString(),
        };
        _profile.End(kind);
    }

    /// <summary>
    /// Sample commands have no case here, so without a profiler they do nothing.
    /// </summary>
    private void ExecuteOne(in RenderCommand c, ReadOnlySpan<DrawItem> items, ReadOnlySpan<ImmediateVertex> vertices)
    {
        {
            switch (c.Type)
            {
                case RenderCommandType.BeginCamera:
                    _cameraColor = c.Source.Texture as RenderTexture;
                    _view = c.View;
                    _projection = c.Projection;
                    // BeginCamera carries the camera position in the x, y and z of its Color
                    // field.
                    _cameraPosition = new Vector3(c.Color.X, c.Color.Y, c.Color.Z);
                    // Immediate drawing starts out in the camera's space, and clearing the stack
                    // keeps an unmatched push from an earlier camera from leaking into this one.
                    _immProjection = _projection;
                    _immModelView = _view;
                    _matrixStack.Clear();
                    break;
                case RenderCommandType.SetRenderTarget:
                    Bind(c.Destination);
                    break;
                case RenderCommandType.ClearRenderTarget:
                    Clear(c.ClearFlags, c.Color);
                    break;
                case RenderCommandType.Blit:
                    Blit(c.Source, c.Destination, c.Material);
                    break;
                case RenderCommandType.GetTemporaryRT:
                    GetTemporary(c.NameId, c.Descriptor);
                    break;
                case RenderCommandType.ReleaseTemporaryRT:
                    ReleaseTemporary(c.NameId);
                    break;
                case RenderCommandType.SetGlobal:
                    _globals.Set(c.NameId, c.Value);
                    break;
                case RenderCommandType.DrawRenderers:
                    DrawRenderers(items.Slice(c.Start, c.Count));
                    break;
                case RenderCommandType.PushMatrix:
                    _matrixStack.Push((_immProjection, _immModelView));
                    break;
                case RenderCommandType.PopMatrix:
                    // A pop without a matching push is ignored and keeps the current matrices.
                    if (_matrixStack.Count > 0)
                    {
                        (_immProjection, _immModelView) = _matrixStack.Pop();
                    }
                    break;
                case RenderCommandType.LoadOrtho:
                    // Maps 0 to 1 onto the whole target with the origin at the bottom left: x =
                    // 0.25 lands at -0.5 in clip space. It holds until a PopMatrix or the next
                    // BeginCamera.
                    _immProjection = Matrix4x4.CreateOrthographicOffCenter(0f, 1f, 0f, 1f, -1f, 100f);
                    _immModelView = Matrix4x4.Identity;
                    break;
                case RenderCommandType.DrawImmediate:
                    DrawImmediate(vertices.Slice(c.Start, c.Count), c.NameId, c.Material);
                    break;
            }
        }
    }

    /// <summary>Frees every GPU object the device made.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        // Leaves any bound target before the loops below delete it.
        BindScreen();
        foreach (GpuMesh m in _meshes.Values)
        {
            m.Dispose();
        }
        _meshes.Clear();
        // These buffers live outside _meshes and may not have been created, hence the null checks.
        _quadGpu?.Dispose();
        _tileQuadsGpu?.Dispose();
        _immediateGpu?.Dispose();
        foreach (GpuTarget t in _textures.Values)
        {
            t.Dispose();
        }
        _textures.Clear();
        foreach (GpuTarget t in _temporaries.Values)
        {
            t.Dispose();
        }
        _temporaries.Clear();
        foreach (GpuTarget t in _freeTemporaries)
        {
            t.Dispose();
        }
        _freeTemporaries.Clear();
        _shaders.Dispose();
    }

    private void ReportOnce(string message)
    {
        // Add returns false for a text already seen. Messages that include a target's name are
        // therefore logged once per name.
        if (_reported.Add(message))
        {
            Log.Error(message);
        }
    }
}
