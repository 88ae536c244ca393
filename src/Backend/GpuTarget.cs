using Gloop.Engine.Rendering;
using Raylib_cs;

namespace Gloop.Backend;

/// <summary>
/// A GPU render target: a colour texture (linear filtering, clamped; 8-bit RGBA, or 16-bit float
/// for <see cref="RenderTextureFormat.ARGBHalf"/>, which holds sums above 1) with its own depth buffer.
/// </summary>
internal sealed class GpuTarget : IDisposable
{
    private const int GlTextureMinFilter = 0x2801;
    private const int GlLinearMipmapLinear = 0x2703;

    private RenderTexture2D _target;
    private bool _mipFiltered;

    public GpuTarget(RenderTextureDescriptor descriptor)
    {
        Descriptor = descriptor;
        _target = descriptor.ColorFormat == RenderTextureFormat.ARGBHalf
            ? LoadHalfFloat(descriptor.Width, descriptor.Height)
            : Raylib.LoadRenderTexture(descriptor.Width, descriptor.Height);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
        GpuResources.Targets++;
        // About 160 tiles across: fine enough to follow blobs, coarse enough to merge into few quads.
        Tiles = new ScreenTiles(Math.Max(4, descriptor.Width / 160));
    }

    public RenderTextureDescriptor Descriptor { get; }

    public RenderTexture2D Target => _target;

    public uint TextureId => _target.Texture.Id;

    /// <summary>Engine texture version this target was made for.</summary>
    public int Version { get; set; }

    /// <summary>
    /// Meshes drawn into the target since its last colour clear, with the matrix that took each
    /// to clip space: read only when a composite asks where the target holds anything.
    /// </summary>
    public List<(Engine.Meshes.Mesh Mesh, System.Numerics.Matrix4x4 ToClip)> Drawn { get; } = [];

    /// <summary>Whether something covering the whole target was drawn since the last colour clear.</summary>
    public bool DrawnAll { get; set; }

    /// <summary>The tile grid that answers where the target holds anything (filled on demand).</summary>
    public ScreenTiles Tiles { get; }

    /// <summary>Forgets what was drawn (the colour was cleared).</summary>
    public void ClearDrawn()
    {
        Drawn.Clear();
        DrawnAll = false;
        MipmapsStale = true;
    }

    /// <summary>Marks the tiles of everything drawn since the last clear; false when nothing was drawn.</summary>
    public bool MarkDrawnTiles()
    {
        Tiles.Reset(Descriptor.Width, Descriptor.Height);
        if (DrawnAll)
        {
            Tiles.MarkAll();
            return true;
        }
        foreach ((Engine.Meshes.Mesh mesh, System.Numerics.Matrix4x4 toClip) in Drawn)
        {
            Tiles.MarkMesh(mesh, toClip);
        }
        return Tiles.IsAll || Tiles.MarkedCount > 0;
    }

    /// <summary>Frame of the last request or use.</summary>
    public long LastUsedFrame { get; set; }

    // raylib's LoadRenderTexture with a half-float colour texture in place of the 8-bit one.
    private static unsafe RenderTexture2D LoadHalfFloat(int width, int height)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        Rlgl.EnableFramebuffer(target.Id);
        uint color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR16G16B16A16, 1);
        uint depth = Rlgl.LoadTextureDepth(width, height, true);
        Rlgl.FramebufferAttach(target.Id, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(target.Id, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        target.Texture = new Texture2D { Id = color, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR16G16B16A16 };
        // raylib marks the depth buffers it makes with format 19.
        target.Depth = new Texture2D { Id = depth, Width = width, Height = height, Mipmaps = 1, Format = (PixelFormat)19 };
        return target;
    }

    /// <summary>Whether the mipmaps predate the last clear or drawing.</summary>
    public bool MipmapsStale { get; set; } = true;

    /// <summary>Rebuilds the colour texture's mipmaps from what it holds now, when stale (the target must not be bound).</summary>
    public unsafe void BuildMipmaps()
    {
        if (!MipmapsStale)
        {
            return;
        }
        MipmapsStale = false;
        Rlgl.DrawRenderBatchActive();
        int levels = 0;
        Rlgl.GenTextureMipmaps(TextureId, Descriptor.Width, Descriptor.Height, _target.Texture.Format, &levels);
        if (!_mipFiltered)
        {
            // Set only once the levels exist: a mipmap filter without them leaves the texture incomplete.
            Rlgl.TextureParameters(TextureId, GlTextureMinFilter, GlLinearMipmapLinear);
            _mipFiltered = true;
        }
    }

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
