using Gloop.Engine.Rendering;
using Raylib_cs;

namespace Gloop.Backend;

/// <summary>A GPU render target: a colour texture (linear filtering, clamped) with its own depth buffer.</summary>
internal sealed class GpuTarget : IDisposable
{
    private RenderTexture2D _target;

    public GpuTarget(RenderTextureDescriptor descriptor)
    {
        Descriptor = descriptor;
        _target = Raylib.LoadRenderTexture(descriptor.Width, descriptor.Height);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
        GpuResources.Targets++;
    }

    public RenderTextureDescriptor Descriptor { get; }

    public RenderTexture2D Target => _target;

    public uint TextureId => _target.Texture.Id;

    /// <summary>Engine texture version this target was made for.</summary>
    public int Version { get; set; }

    /// <summary>Frame of the last request or use.</summary>
    public long LastUsedFrame { get; set; }

    public void Dispose()
    {
        if (_target.Id == 0)
        {
            return;
        }
        Raylib.UnloadRenderTexture(_target);
        _target = default;
        GpuResources.Targets--;
    }
}
