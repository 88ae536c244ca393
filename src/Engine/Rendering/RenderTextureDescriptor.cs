namespace Gloop.Engine.Rendering;

/// <summary>Size and format of a render target; temporary targets made from a camera's descriptor match it.</summary>
public record struct RenderTextureDescriptor(int Width, int Height, RenderTextureFormat ColorFormat = RenderTextureFormat.ARGB32, int DepthBufferBits = 24, int MsaaSamples = 1)
{
    /// <inheritdoc />
    public override readonly string ToString() => $"{Width}x{Height} {ColorFormat} depth {DepthBufferBits} msaa {MsaaSamples}";
}
