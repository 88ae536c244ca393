using Gloop.Engine;

namespace Gloop;

/// <summary>Marks a level's wall; carries no behaviour.</summary>
public sealed class Wall : Component
{
}
