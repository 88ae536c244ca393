using Gloop.Engine;
using Gloop.Engine.UI;

namespace Gloop.Shell;

/// <summary>
/// Where the level scene keeps the tutorial's widgets (built hidden with the screens), for the
/// <see cref="Tutorial"/> a tutorial level's template brings: the template cannot point at the
/// scene's widgets itself.
/// </summary>
internal sealed class TutorialHints : Component
{
    /// <summary>Panels to show when play starts (the line with its badge).</summary>
    public List<GameObject> Panels = [];

    /// <summary>The hint before play (on the start screen, which hides it when play starts).</summary>
    public GameObject? StartText;

    /// <summary>The line naming the colour to take.</summary>
    public Label? Line;

    /// <summary>The badge beside the line.</summary>
    public ColorBadge? Badge;
}
