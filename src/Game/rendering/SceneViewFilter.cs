using Gloop.Engine;

namespace Gloop;

/// <summary>Base of camera image effects; a component with no behaviour of its own.</summary>
public class SceneViewFilter : Component
{
}
