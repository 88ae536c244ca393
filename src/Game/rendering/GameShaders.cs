using Gloop.Engine.Rendering;

namespace Gloop.Rendering;

/// <summary>
/// The game's shaders (assets/shaders/NAME.glsl) with their pass tags, queues and state, and
/// the materials built from them. Declared once per process before any material is made.
/// </summary>
public static class GameShaders
{
    /// <summary>The metaball surface's layer material (hue, saturation, value vertex colours).</summary>
    public static readonly Shader VertexColor = Shader.Declare("vertex_color", RenderQueue.Geometry, CullMode.Back, BlendMode.Opaque, "StandardForward");

    /// <summary>The shown surface: soft, saturated, glossy jelly.</summary>
    internal static readonly Shader Jelly = Shader.Declare("jelly", RenderQueue.Geometry, CullMode.Back, BlendMode.Opaque, "StandardForward");

    /// <summary>Camera-space normals of the surface.</summary>
    public static readonly Shader Normals = Shader.Declare("normals", RenderQueue.Geometry, CullMode.Off, BlendMode.Opaque, "StandardForward");

    /// <summary>Composites the layer image over the camera image (premultiplied).</summary>
    internal static readonly Shader MetaballBlit = Shader.Declare("metaball_blit", RenderQueue.Overlay, CullMode.Off, BlendMode.Premultiplied, depthTest: false);

    /// <summary>A quarter-size box-filtered copy (the layer's blur for the composite's gap filling).</summary>
    internal static readonly Shader Downsample = Shader.Declare("downsample", RenderQueue.Overlay, CullMode.Off, BlendMode.Opaque, depthTest: false);

    /// <summary>The flat circle look over the camera image (premultiplied).</summary>
    internal static readonly Shader CircleSdf = Shader.Declare("circle_sdf", RenderQueue.Overlay, CullMode.Off, BlendMode.Premultiplied, depthTest: false);

    /// <summary>The circles' shares of the circle look's smooth union (additive).</summary>
    internal static readonly Shader CircleSdfSums = Shader.Declare("circle_sdf_sums", RenderQueue.Overlay, CullMode.Off, BlendMode.Additive, depthTest: false);

    /// <summary>The ray-marched look, blended over the camera image (premultiplied).</summary>
    internal static readonly Shader Raymarch = Shader.Declare("raymarch", RenderQueue.Overlay, CullMode.Off, BlendMode.Premultiplied, depthTest: false);

    /// <summary>Anti-aliased edges of the static scene, drawn on the screen from the finished camera image.</summary>
    internal static readonly Shader EdgeSmooth = Shader.Declare("edge_smooth", RenderQueue.Overlay, CullMode.Off, BlendMode.Opaque, depthTest: false);

    /// <summary>Floor, walls and props.</summary>
    internal static readonly Shader Lit = Shader.Declare("lit", RenderQueue.Geometry, CullMode.Back, BlendMode.Opaque, "StandardForward");

    /// <summary>Camera-facing particle discs.</summary>
    internal static readonly Shader Particles = Shader.Declare("particles", RenderQueue.Transparent, CullMode.Off, BlendMode.Premultiplied, "DefaultUnlit");

    /// <summary>Soft contact shadows of the blobs: the last opaque queue, so they lie on the floor under the surface's composite.</summary>
    internal static readonly Shader BlobShadow = Shader.Declare("blob_shadow", RenderQueue.GeometryLast, CullMode.Off, BlendMode.Alpha, "DefaultUnlit");

    /// <summary>A lit material of a colour; <paramref name="tiles"/> &gt; 0 draws square tiles of that size.</summary>
    internal static Material LitMaterial(System.Numerics.Vector4 color, float tiles = 0f, string name = "Lit")
    {
        var m = new Material(Lit) { Name = name };
        m.SetColor("_Color", color);
        m.SetFloat("_Tiles", tiles);
        // Set on every lit material: an unset uniform would keep the eyes' pull.
        m.SetFloat("_DepthPull", 0f);
        return m;
    }

    /// <summary>
    /// The eyes' material: lit like the props, its depth taken a little nearer the camera so the
    /// eyes sit on the blob's surface and never sink into it.
    /// </summary>
    internal static Material EyeMaterial(System.Numerics.Vector4 color, string name)
    {
        Material m = LitMaterial(color, 0f, name);
        m.SetFloat("_DepthPull", 0.12f);
        return m;
    }

    /// <summary>The shown surface's material: one soft highlight per ball, a thin rim, light through the body.</summary>
    internal static Material JellyMaterial()
    {
        var m = new Material(Jelly) { Name = "Jelly", DepthTest = true };
        // Highlight strength, sharpness and rim depth.
        m.SetVector("_Gloss", new System.Numerics.Vector4(0.6f, 70f, 0.55f, 0f));
        m.SetFloat("_Flat", 0f);
        return m;
    }

    /// <summary>The material that makes the layer's quarter-size blur.</summary>
    internal static Material DownsampleMaterial() => new(Downsample) { Name = "Downsample", DepthTest = false };

    /// <summary>The composite material with the rim darkening of the surface.</summary>
    public static Material MetaballBlitMaterial()
    {
        // The composite leaves the camera image alone where the layer is empty, so it only needs
        // to run near the surface: its taps reach a layer texel past it (gaps it fills lie inside).
        var m = new Material(MetaballBlit) { Name = "MetaballBlit", DepthTest = false, CoverageMargin = 2 };
        m.SetColor("_RimColor", new System.Numerics.Vector4(0.6f, 0.56f, 0.66f, 0.75f));
        return m;
    }
}
