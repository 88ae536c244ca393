using Gloop.Engine;

namespace Gloop.Shell.Screens;

/// <summary>Shows an object only while another is hidden (the top bar's level number gives way to the start screen's big one). Main thread.</summary>
internal sealed class VisibleUnless : Component
{
    /// <summary>The object shown or hidden.</summary>
    public GameObject? Target;

    /// <summary>While this one is shown, <see cref="Target"/> is hidden.</summary>
    public GameObject? Other;

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        bool show = Other is not { ActiveInHierarchy: true };
        if (Target is not null && Target.ActiveSelf != show)
        {
            Target.SetActive(show);
        }
    }
}
