using Gloop.Engine;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Input;

namespace Gloop.Shell.Screens;

/// <summary>
/// The developer switch: F1 shows or hides the developer panel (it starts shown with --dev).
/// F1 is read from the frame's key presses, so it works also while a field of the panel has the
/// keyboard. Opening the panel fills its fields with the surface's grid. Main thread.
/// </summary>
internal sealed class DeveloperPanelSwitch : Component
{
    /// <summary>The panel's object.</summary>
    public GameObject? Panel;

    /// <summary>The panel's behaviour.</summary>
    public DeveloperMod? Developer;

    /// <summary>Show the panel from the start.</summary>
    public bool ShowAtStart;

    /// <summary>Whether the panel is shown.</summary>
    public bool Shown => Panel is { ActiveSelf: true };

    /// <summary>Shows or hides the panel.</summary>
    public void Toggle() => Show(!Shown);

    /// <summary>Shows or hides the panel.</summary>
    public void Show(bool on)
    {
        if (Panel is null || Panel.ActiveSelf == on)
        {
            return;
        }
        Panel.SetActive(on);
        if (on)
        {
            Developer?.ShowCurrent();
        }
        Log.Info(on ? "Developer panel shown" : "Developer panel hidden");
    }

    /// <inheritdoc />
    protected override void Start() => Show(ShowAtStart);

    /// <inheritdoc />
    protected override void Update()
    {
        IReadOnlyList<Key> keys = World.Input.KeyEvents;
        for (int i = 0; i < keys.Count; i++)
        {
            if (keys[i] == Key.F1)
            {
                Toggle();
                return;
            }
        }
    }
}
