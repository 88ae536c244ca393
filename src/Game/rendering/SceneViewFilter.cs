using Gloop.Engine;

namespace Gloop.Rendering;

/// <summary>Base of camera image effects; a component with no behaviour of its own.</summary>
public class SceneViewFilter : Component
{
}
