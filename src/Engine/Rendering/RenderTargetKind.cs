namespace Gloop.Engine.Rendering;

/// <summary>What a <see cref="RenderTargetIdentifier"/> points at.</summary>
public enum RenderTargetKind
{
    /// <summary>Nothing.</summary>
    None,

    /// <summary>The current camera's colour target.</summary>
    CameraTarget,

    /// <summary>A temporary target (or global texture) by shader property id.</summary>
    PropertyName,

    /// <summary>A texture object.</summary>
    Texture,

    /// <summary>The window's back buffer.</summary>
    Screen,
}
