namespace Gloop.Engine.Rendering;

/// <summary>Which buffers of a target a clear touches.</summary>
[Flags]
public enum RTClearFlags
{
    /// <summary>Nothing.</summary>
    None = 0,

    /// <summary>The colour buffer.</summary>
    Color = 1,

    /// <summary>The depth buffer.</summary>
    Depth = 2,

    /// <summary>The stencil buffer.</summary>
    Stencil = 4,

    /// <summary>Colour, depth and stencil.</summary>
    All = Color | Depth | Stencil,
}
