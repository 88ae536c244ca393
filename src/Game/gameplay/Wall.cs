using Gloop.Engine;

namespace Gloop.Gameplay;

/// <summary>Marks a level's wall; carries no behaviour.</summary>
public sealed class Wall : Component
{
}
