/*
 * Maps the identifiers in render commands to GPU targets, binds and clears them, and frees them by
 * age. One store is keyed by render texture; the other is keyed by temporary name id and backed by
 * a pool of released targets. Bind goes through Resolve, which reaches TargetOf for textures and
 * the name table for temporaries. _bound and _screenBound record the current binding, so a target
 * can be unbound before it is replaced or pooled. TargetOf, GetTemporary and ReleaseTemporary
 * stamp the frame number that ReleaseUnused later compares with the current one.
 */
using System.Numerics;
using Gloop.Engine.Rendering;
using Raylib_cs;
using EngineShader = Gloop.Engine.Rendering.Shader;

namespace Gloop.Backend;

public sealed partial class RaylibRenderDevice
{
    // Pooled temporary targets unused for this many frames are freed (after a resize, say).
    private const int TemporaryKeepFrames = 120;

    /// <summary>Number of temporary targets requested and not released.</summary>
    public int LiveTemporaries => _temporaries.Count;

    /// <summary>The GPU target of an engine render texture, made or rebuilt when needed.</summary>
    internal GpuTarget TargetOf(RenderTexture texture)
    {
        // With version 3 stored and 4 on the texture, the lookup still fills t but the test fails,
        // so the stale target is replaced below.
        if (_textures.TryGetValue(texture, out GpuTarget? t) && t.Version == texture.Version)
        {
            t.LastUsedFrame = _frame;
            return t;
        }
        if (t is not null)
        {
            // The framebuffer is about to be deleted, so drawing must leave it first.
            if (_bound == t)
            {
                BindScreen();
            }
            t.Dispose();
        }
        texture.Revive();
        t = new GpuTarget(texture.Descriptor) { Version = texture.Version, LastUsedFrame = _frame };
        _textures[texture] = t;
        return t;
    }

    private GpuTarget? Resolve(RenderTargetIdentifier id)
    {
        switch (id.Kind)
        {
            case RenderTargetKind.CameraTarget:
                if (_cameraColor is null)
                {
                    ReportOnce("The camera target was used before any camera began its frame");
                    return null;
                }
                return TargetOf(_cameraColor);
            case RenderTargetKind.Texture when id.Texture is RenderTexture rt:
                return TargetOf(rt);
            case RenderTargetKind.PropertyName:
                if (_temporaries.TryGetValue(id.NameId, out GpuTarget? temp))
                {
                    return temp;
                }
                ReportOnce($"Render target '{EngineShader.PropertyName(id.NameId)}' was used but is not requested this frame");
                return null;
            // The screen and textures that are not a RenderTexture end here; null means there is
            // no GPU target to use.
            default:
                return null;
        }
    }

    private void Bind(RenderTargetIdentifier id)
    {
        if (id.Kind == RenderTargetKind.Screen)
        {
            BindScreen();
            return;
        }
        GpuTarget? t = Resolve(id);
        if (t is null)
        {
            // An unresolved target leaves the previous binding in place.
            return;
        }
        if (_bound != t || _screenBound)
        {
            Raylib.BeginTextureMode(t.Target);
            _bound = t;
            _screenBound = false;
        }
    }

    private void BindScreen()
    {
        if (!_screenBound)
        {
            Raylib.EndTextureMode();
            _screenBound = true;
            _bound = null;
        }
    }

    private void Clear(RTClearFlags flags, Vector4 color)
    {
        // Batched draws are still pending; flushing puts them before the clear instead of on top
        // of it.
        Rlgl.DrawRenderBatchActive();
        bool c = (flags & RTClearFlags.Color) != 0, d = (flags & RTClearFlags.Depth) != 0;
        if (!c && !d)
        {
            return;
        }
        Rlgl.ClearColor(ToByte(color.X), ToByte(color.Y), ToByte(color.Z), ToByte(color.W));
        // glClear honours the write masks: a blended draw just before (contact shadows,
        // particles) leaves depth writes off, which would keep the old depth.
        if (d)
        {
            Rlgl.EnableDepthMask();
        }
        else
        {
            Rlgl.DisableDepthMask();
        }
        // ClearScreenBuffers clears colour and depth together, so the write masks select what
        // changes: a depth-only clear keeps the colour.
        Rlgl.ColorMask(c, c, c, c);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthMask();
        Rlgl.ColorMask(true, true, true, true);
        if (c && _bound is not null)
        {
            _bound.ClearDrawn();
        }
    }

    private void GetTemporary(int nameId, RenderTextureDescriptor descriptor)
    {
        if (_temporaries.TryGetValue(nameId, out GpuTarget? live))
        {
            if (live.Descriptor == descriptor)
            {
                live.LastUsedFrame = _frame;
                return;
            }
            // A changed descriptor, such as a new size, sends the old target to the pool and
            // continues as a new request.
            ReleaseTemporary(nameId);
        }
        GpuTarget? t = null;
        for (int i = 0; i < _freeTemporaries.Count; i++)
        {
            if (_freeTemporaries[i].Descriptor == descriptor)
            {
                t = _freeTemporaries[i];
                _freeTemporaries.RemoveAt(i);
                break;
            }
        }
        t ??= new GpuTarget(descriptor);
        t.LastUsedFrame = _frame;
        _temporaries[nameId] = t;
        // The global stores the name rather than the GPU object, so shaders can sample the target
        // under the name it was requested with.
        _globals.Set(nameId, ShaderValue.FromTexture(RenderTargetIdentifier.FromNameId(nameId)));
    }

    private void ReleaseTemporary(int nameId)
    {
        if (_temporaries.Remove(nameId, out GpuTarget? t))
        {
            if (_bound == t)
            {
                BindScreen();
            }
            // Ageing in the pool counts from the release, not from the request.
            t.LastUsedFrame = _frame;
            _freeTemporaries.Add(t);
        }
    }

    /// <summary>
    /// Runs after EndFrame has bound the screen, so no target disposed here is still bound.
    /// </summary>
    private void ReleaseUnused()
    {
        // Walks backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = _freeTemporaries.Count - 1; i >= 0; i--)
        {
            if (_frame - _freeTemporaries[i].LastUsedFrame > TemporaryKeepFrames)
            {
                _freeTemporaries[i].Dispose();
                _freeTemporaries.RemoveAt(i);
            }
        }
        // Textures and meshes are checked on multiples of 60: a texture last used in frame 100 is
        // 80 frames old at 180 and stays, then 140 at 240 and goes.
        if (_frame % 60 != 0)
        {
            return;
        }
        // Collected first and removed afterwards, so the dictionary is not changed while it is
        // enumerated.
        List<RenderTexture>? dead = null;
        foreach ((RenderTexture rt, GpuTarget t) in _textures)
        {
            if (rt.Released || _frame - t.LastUsedFrame > TemporaryKeepFrames)
            {
                (dead ??= []).Add(rt);
            }
        }
        if (dead is not null)
        {
            foreach (RenderTexture rt in dead)
            {
                _textures.Remove(rt, out GpuTarget? t);
                t!.Dispose();
            }
        }
        List<Engine.Meshes.Mesh>? unusedMeshes = null;
        foreach ((Engine.Meshes.Mesh mesh, GpuMesh g) in _meshes)
        {
            // Meshes are kept longer than targets: one last used in frame 100 is dropped at frame
            // 720.
            if (_frame - g.LastUsedFrame > 600)
            {
                (unusedMeshes ??= []).Add(mesh);
            }
        }
        if (unusedMeshes is not null)
        {
            foreach (Engine.Meshes.Mesh m in unusedMeshes)
            {
                _meshes.Remove(m, out GpuMesh? g);
                g!.Dispose();
            }
        }
    }

    /// <summary>
    /// Out-of-range colours saturate: 0.5 gives 128, 1.5 gives 255 and -0.2 gives 0.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
