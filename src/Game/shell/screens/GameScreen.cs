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

    /// <summary>
    /// Real seconds the whole screen stays unseen after it is shown, so what brought it up is
    /// seen first (the player's blob popping before the fail screen says so); its fade is the
    /// canvas group on the screen's own object.
    /// </summary>
    public float EntranceDelay;

    private bool _entered;

    /// <inheritdoc />
    protected override void OnEnable()
    {
        _shownAt = Clock.UnscaledTime;
        _ready = false;
        _inPlace = false;
        _entered = false;
        SetInteractable(false);
        if (EntranceDelay > 0f && GetComponent<CanvasGroup>() is { } veil)
        {
            veil.Alpha = 0f;
            return;
        }
        Enter();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (!_entered)
        {
            if (Clock.UnscaledTime - _shownAt < EntranceDelay)
            {
                return;
            }
            Enter();
        }
        if (!_ready && Clock.UnscaledTime - _shownAt >= Delay)
        {
            MakeReady();
        }
        // A screen that comes back from under another (an advert, the privacy screen) whose
        // focus left with it takes the keyboard again on its main button.
        if (_ready && DefaultButton is { IsActiveAndEnabled: true } && World.Widgets.Focused is not { IsActiveAndEnabled: true } && !Covered())
        {
            World.Widgets.SetFocus(DefaultButton);
        }
        if (_ready && !_inPlace && Panel is not { IsPlaying: true })
        {
            // Its entrance is over and its buttons respond (automation takes its pictures now).
            _inPlace = true;
            Log.Info("{0} in place", GameObject.Name);
        }
    }

    // Whether a modal screen drawn above this one is up (the menus, the privacy screen, an advert: it keeps the focus).
    private bool Covered()
    {
        if (GetComponent<Canvas>() is not { } own)
        {
            return false;
        }
        foreach (Canvas c in World.Widgets.Canvases)
        {
            if (c != own && c.IsActiveAndEnabled && c.SortOrder > own.SortOrder && c.SortOrder >= LevelScreens.EndOrder)
            {
                return true;
            }
        }
        return false;
    }

    private void Enter()
    {
        _entered = true;
        _shownAt = Clock.UnscaledTime;
        if (GetComponent<CanvasGroup>() is { } veil)
        {
            veil.Alpha = 1f;
        }
        Panel?.Show();
        if (Delay <= 0f)
        {
            MakeReady();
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
