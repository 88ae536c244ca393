namespace Gloop.Engine.Rendering;

/// <summary>
/// Insertion points of a render pass within one camera's frame. Passes run in ascending value;
/// passes with the same value run in the order they were queued (built-in passes first).
/// </summary>
public enum RenderPassEvent
{
    /// <summary>Before anything of the camera is drawn.</summary>
    BeforeRendering = 0,

    /// <summary>Before shadow maps.</summary>
    BeforeRenderingShadows = 50,

    /// <summary>After shadow maps.</summary>
    AfterRenderingShadows = 100,

    /// <summary>Before depth pre-passes.</summary>
    BeforeRenderingPrePasses = 150,

    /// <summary>After depth pre-passes.</summary>
    AfterRenderingPrePasses = 200,

    /// <summary>Before the opaque objects; the built-in opaque pass runs here.</summary>
    BeforeRenderingOpaques = 250,

    /// <summary>After the opaque objects.</summary>
    AfterRenderingOpaques = 300,

    /// <summary>Before the sky.</summary>
    BeforeRenderingSkybox = 350,

    /// <summary>After the sky.</summary>
    AfterRenderingSkybox = 400,

    /// <summary>Before the transparent objects; the built-in transparent pass runs here.</summary>
    BeforeRenderingTransparents = 450,

    /// <summary>After the transparent objects.</summary>
    AfterRenderingTransparents = 500,

    /// <summary>Before post-processing.</summary>
    BeforeRenderingPostProcessing = 550,

    /// <summary>After post-processing.</summary>
    AfterRenderingPostProcessing = 600,

    /// <summary>After all rendering of the camera, just before its image steps.</summary>
    AfterRendering = 1000,
}
