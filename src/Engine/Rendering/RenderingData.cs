namespace Gloop.Engine.Rendering;

/// <summary>What the passes of one camera's frame get: the camera and what it sees.</summary>
public struct RenderingData
{
    /// <summary>The camera and its target.</summary>
    public CameraData CameraData;

    /// <summary>The renderers the camera sees.</summary>
    public CullingResults CullingResults;
}
