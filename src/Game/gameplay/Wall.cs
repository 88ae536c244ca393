using Gloop.Engine;

namespace Gloop.Gameplay;

/// <summary>Marks a level's wall; carries no behaviour.</summary>
internal sealed class Wall : Component
{
}
