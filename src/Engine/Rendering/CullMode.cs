namespace Gloop.Engine.Rendering;

/// <summary>Which triangle faces a material skips.</summary>
public enum CullMode
{
    /// <summary>Draw both faces (double-sided).</summary>
    Off,

    /// <summary>Skip faces turned towards the camera.</summary>
    Front,

    /// <summary>Skip faces turned away from the camera.</summary>
    Back,
}
