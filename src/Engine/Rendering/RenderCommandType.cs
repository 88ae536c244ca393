namespace Gloop.Engine.Rendering;

/// <summary>The kinds of recorded render commands.</summary>
public enum RenderCommandType
{
    /// <summary>Starts a camera's frame: its colour texture, matrices and position become current.</summary>
    BeginCamera,

    /// <summary>Makes a target the colour and depth target.</summary>
    SetRenderTarget,

    /// <summary>Clears the current target.</summary>
    ClearRenderTarget,

    /// <summary>Draws a source through a material pass into a destination (no material: a plain copy).</summary>
    Blit,

    /// <summary>Creates a temporary target under a name id and makes it a global texture of that name.</summary>
    GetTemporaryRT,

    /// <summary>Releases a temporary target.</summary>
    ReleaseTemporaryRT,

    /// <summary>Opens a named profiling section.</summary>
    BeginSample,

    /// <summary>Closes a named profiling section.</summary>
    EndSample,

    /// <summary>Draws a sorted range of renderers.</summary>
    DrawRenderers,

    /// <summary>Sets a global shader value.</summary>
    SetGlobal,

    /// <summary>Saves the immediate-mode matrices.</summary>
    PushMatrix,

    /// <summary>Restores the immediate-mode matrices.</summary>
    PopMatrix,

    /// <summary>Loads an orthographic projection covering 0..1 in x and y.</summary>
    LoadOrtho,

    /// <summary>Draws immediate-mode primitives from a range of recorded vertices.</summary>
    DrawImmediate,
}
