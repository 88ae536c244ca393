namespace Gloop.Engine.Rendering;

/// <summary>The camera part of one frame's rendering data.</summary>
public struct CameraData
{
    /// <summary>The camera being drawn.</summary>
    public Camera Camera { get; set; }

    /// <summary>Size and format of the camera's colour target; temporary targets copy it.</summary>
    public RenderTextureDescriptor CameraTargetDescriptor { get; set; }

    /// <summary>The camera's default opaque sorting.</summary>
    public SortingCriteria DefaultOpaqueSortFlags { get; set; }

    /// <summary>The renderer drawing the camera.</summary>
    public ScriptableRenderer Renderer { get; set; }
}
