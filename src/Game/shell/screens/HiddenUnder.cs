using Gloop.Engine;
using Gloop.Engine.UI;

namespace Gloop.Shell.Screens;

/// <summary>
/// Fades a widget out while any of some screens is up (the tutorial's line under the victory and
/// fail screens), leaving whether it is shown at all to its owner. Main thread.
/// </summary>
internal sealed class HiddenUnder : Component
{
    /// <summary>The widget's fade.</summary>
    public CanvasGroup? Target;

    /// <summary>While one of these is up, the widget is not seen.</summary>
    public readonly List<GameObject> Screens = [];

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (Target is null)
        {
            return;
        }
        bool covered = false;
        foreach (GameObject screen in Screens)
        {
            covered |= screen.ActiveInHierarchy;
        }
        Target.Alpha = covered ? 0f : 1f;
    }
}
