namespace Gloop.Engine.Rendering;

/// <summary>
/// A render target owned by game code (the temporary targets of passes are requested by name
/// instead). The backend creates its GPU side on first use and frees it on <see cref="Release"/>
/// or at exit.
/// </summary>
public sealed class RenderTexture(RenderTextureDescriptor descriptor) : Texture
{
    /// <summary>Size and format.</summary>
    public RenderTextureDescriptor Descriptor { get; private set; } = descriptor;

    /// <inheritdoc />
    public override int Width => Descriptor.Width;

    /// <inheritdoc />
    public override int Height => Descriptor.Height;

    /// <summary>True once released; the backend frees the GPU side and a later use recreates it.</summary>
    public bool Released { get; private set; }

    /// <summary>Grows every time the descriptor changes or the texture is released, so the backend knows to rebuild.</summary>
    public int Version { get; private set; }

    /// <summary>The render target that immediate-mode drawing and <see cref="Graphics.Blit"/> write to (null: the camera target).</summary>
    public static RenderTexture? Active
    {
        get => Graphics.ActiveTarget;
        set => Graphics.SetRenderTarget(value);
    }

    /// <summary>Changes the size or format; the GPU side is rebuilt on next use.</summary>
    public void Resize(RenderTextureDescriptor descriptor)
    {
        if (descriptor != Descriptor)
        {
            Descriptor = descriptor;
            Version++;
        }
    }

    /// <summary>Frees the GPU side (the backend does it at its next frame).</summary>
    public void Release()
    {
        Released = true;
        Version++;
    }

    /// <summary>Marks a released texture as wanted again (the backend calls it when a released texture is drawn to).</summary>
    public void Revive() => Released = false;
}
