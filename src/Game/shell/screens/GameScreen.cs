using Gloop.Engine;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.UI;

namespace Gloop.Shell.Screens;

/// <summary>
/// How a screen comes up: each time its object is shown, its panel plays its entrance (the
/// panel's <see cref="WidgetMotion"/>), its buttons wait <see cref="Delay"/> real seconds before
/// they respond (so a key or tap held from play does not press them), and then the keyboard and
/// gamepad start on <see cref="DefaultButton"/>. Real time, so it works while the game is
/// paused. Main thread.
/// </summary>
internal sealed class GameScreen : Component
{
    private double _shownAt;
    private bool _ready;
    private bool _inPlace;

    /// <summary>The panel that pops in; its canvas group holds the buttons back until the delay is over.</summary>
    public WidgetMotion? Panel;

    /// <summary>The button Enter, Space and the gamepad's A press (null leaves the focus alone).</summary>
    public Selectable? DefaultButton;

    /// <summary>Real seconds after the screen appears before its buttons respond.</summary>
    public float Delay;

    /// <summary>Whether the buttons respond (the delay is over).</summary>
    public bool Ready => _ready;

    /// <summary>Whether the entrance is over and the buttons respond.</summary>
    public bool InPlace => _inPlace;

    /// <inheritdoc />
    protected override void OnEnable()
    {
        _shownAt = Clock.UnscaledTime;
        _ready = false;
        _inPlace = false;
        Panel?.Show();
        SetInteractable(false);
        if (Delay <= 0f)
        {
            MakeReady();
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (!_ready && Clock.UnscaledTime - _shownAt >= Delay)
        {
            MakeReady();
        }
        if (_ready && !_inPlace && Panel is not { IsPlaying: true })
        {
            // Its entrance is over and its buttons respond (automation takes its pictures now).
            _inPlace = true;
            Log.Info("{0} in place", GameObject.Name);
        }
    }

    private void MakeReady()
    {
        _ready = true;
        SetInteractable(true);
        if (DefaultButton is not null)
        {
            World.Widgets.SetFocus(DefaultButton);
        }
    }

    private void SetInteractable(bool on)
    {
        if (Panel?.GetComponent<CanvasGroup>() is { } group)
        {
            group.Interactable = on;
        }
    }
}
