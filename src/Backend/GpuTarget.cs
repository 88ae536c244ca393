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

    /// <summary>
    /// Pixel rectangle (x0, y0, x1, y1, bottom-left origin, exclusive ends) that drawing touched
    /// since the last colour clear; empty when x1 ≤ x0.
    /// </summary>
    public (int X0, int Y0, int X1, int Y1) Covered { get; set; }

    /// <summary>Marks the whole target as drawn.</summary>
    public void CoverAll() => Covered = (0, 0, Descriptor.Width, Descriptor.Height);

    /// <summary>Adds a rectangle to the drawn area.</summary>
    public void Cover(int x0, int y0, int x1, int y1)
    {
        (int a, int b, int c, int d) = Covered;
        Covered = c <= a ? (x0, y0, x1, y1) : (Math.Min(a, x0), Math.Min(b, y0), Math.Max(c, x1), Math.Max(d, y1));
    }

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
