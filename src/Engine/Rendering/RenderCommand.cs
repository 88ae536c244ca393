using System.Globalization;
using System.Numerics;

namespace Gloop.Engine.Rendering;

/// <summary>
/// One recorded command. Fields not used by a command's type stay default. Ranges
/// (<see cref="Start"/>, <see cref="Count"/>) index the draw items or immediate vertices of the
/// <see cref="RenderCommandList"/> the command sits in.
/// </summary>
public record struct RenderCommand(RenderCommandType Type)
{
    /// <summary>Source of a blit; depth target of SetRenderTarget; camera colour texture of BeginCamera.</summary>
    public RenderTargetIdentifier Source { get; set; }

    /// <summary>Destination of a blit; colour target of SetRenderTarget.</summary>
    public RenderTargetIdentifier Destination { get; set; }

    /// <summary>Material of a blit or of immediate drawing.</summary>
    public Material? Material { get; set; }

    /// <summary>Shader pass (−1: every pass; blits with −1 use pass 0).</summary>
    public int Pass { get; set; }

    /// <summary>Property id of a temporary target or global value.</summary>
    public int NameId { get; set; }

    /// <summary>Descriptor of a temporary target or of the camera target.</summary>
    public RenderTextureDescriptor Descriptor { get; set; }

    /// <summary>Buffers a clear touches.</summary>
    public RTClearFlags ClearFlags { get; set; }

    /// <summary>Clear colour, or the camera position (xyz) of BeginCamera.</summary>
    public Vector4 Color { get; set; }

    /// <summary>Clear depth.</summary>
    public float Depth { get; set; }

    /// <summary>Clear stencil.</summary>
    public uint Stencil { get; set; }

    /// <summary>Profiling section name.</summary>
    public string? Label { get; set; }

    /// <summary>First draw item or immediate vertex.</summary>
    public int Start { get; set; }

    /// <summary>Number of draw items or immediate vertices; the primitive mode for immediate drawing is in <see cref="NameId"/>.</summary>
    public int Count { get; set; }

    /// <summary>Global value of SetGlobal.</summary>
    public ShaderValue Value { get; set; }

    /// <summary>View matrix (world to camera) of BeginCamera.</summary>
    public Matrix4x4 View { get; set; }

    /// <summary>Projection matrix of BeginCamera.</summary>
    public Matrix4x4 Projection { get; set; }

    /// <summary>A one-line description used in logs and tests.</summary>
    public readonly string Describe() => Type switch
    {
        RenderCommandType.BeginCamera => $"BeginCamera {Descriptor.Width}x{Descriptor.Height}",
        RenderCommandType.SetRenderTarget => Source.Kind == RenderTargetKind.None || Source == Destination
            ? $"SetRenderTarget {Destination}"
            : $"SetRenderTarget {Destination} depth {Source}",
        RenderCommandType.ClearRenderTarget => $"Clear {ClearFlags} color {F(Color.X)},{F(Color.Y)},{F(Color.Z)},{F(Color.W)} depth {F(Depth)} stencil {Stencil}",
        RenderCommandType.Blit => Material is null ? $"Copy {Source} -> {Destination}" : $"Blit {Source} -> {Destination} with {Material.Name} pass {Pass}",
        RenderCommandType.GetTemporaryRT => $"GetTemporaryRT {Shader.PropertyName(NameId)} {Descriptor}",
        RenderCommandType.ReleaseTemporaryRT => $"ReleaseTemporaryRT {Shader.PropertyName(NameId)}",
        RenderCommandType.BeginSample => $"BeginSample {Label}",
        RenderCommandType.EndSample => $"EndSample {Label}",
        RenderCommandType.DrawRenderers => $"DrawRenderers {Count}",
        RenderCommandType.SetGlobal => $"SetGlobal {Shader.PropertyName(NameId)} {Value}",
        RenderCommandType.DrawImmediate => $"DrawImmediate mode {NameId} vertices {Count} with {Material?.Name ?? "none"} pass {Pass}",
        _ => Type.ToString(),
    };

    private static string F(float v) => v.ToString(CultureInfo.InvariantCulture);
}
