using Gloop.Engine;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Input;
using Gloop.Engine.UI;
using Gloop.Gameplay;
using Gloop.Services;

namespace Gloop.Shell.Screens;

/// <summary>
/// The pause menu and the game's own settings screen. Esc (and the gamepad's Start, which
/// reaches the game as Esc) pauses play: the menu (resume, restart, settings, quit) holds game
/// time through the level's flow (<see cref="PauseReasons.PauseMenu"/>) until resume. Esc steps
/// back: it closes the privacy screen, then the settings, then the menu; over an advert it is
/// the advert's close button once that shows. The settings open from the menu or from the top
/// bar's gear (then they pause by themselves and resume when closed). A text field that has the
/// keyboard keeps Esc for itself. Main thread.
/// </summary>
internal sealed class PauseMenu : Component
{
    private bool _menuShown;

    /// <summary>The flow controller (restart; its flow holds game time while paused).</summary>
    public UI? Controller;

    /// <summary>The pause menu's screen.</summary>
    public GameObject? PauseCanvas;

    /// <summary>The settings screen.</summary>
    public GameObject? SettingsCanvas;

    /// <summary>The menu's settings button (the focus goes back to it when the settings close).</summary>
    public Button? SettingsButton;

    /// <summary>Whether play is paused (by the menu, or by settings opened from the top bar).</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Whether the pause menu itself is shown.</summary>
    public bool MenuShown => _menuShown;

    /// <summary>Whether the settings screen is open.</summary>
    public bool SettingsOpen => SettingsCanvas is { ActiveSelf: true };

    /// <summary>Whether a screen covers play: paused, or a publisher screen (advert, privacy) is up.</summary>
    public bool Covered => IsPaused || PublisherScreenUp;

    private static bool PublisherScreenUp => QZManager.instance is { } p && (p.adsManager.IsShowing || p.settingManager.IsOpen);

    /// <summary>Pauses play and shows the menu.</summary>
    public void Pause()
    {
        PauseQuietly();
        _menuShown = true;
        PauseCanvas?.SetActive(true);
    }

    /// <summary>Closes the settings and the menu and gives play its time scale back.</summary>
    public void Resume()
    {
        if (!IsPaused)
        {
            return;
        }
        SettingsCanvas?.SetActive(false);
        PauseCanvas?.SetActive(false);
        _menuShown = false;
        IsPaused = false;
        Controller?.Flow.Resume(PauseReasons.PauseMenu);
        World.Widgets.SetFocus(null);
        Log.Info("Play resumed");
    }

    /// <summary>Opens the settings (pausing play if the menu has not).</summary>
    public void OpenSettings()
    {
        PauseQuietly();
        SettingsCanvas?.SetActive(true);
    }

    /// <summary>Closes the settings: back to the menu, or back to play when they were opened from the top bar.</summary>
    public void CloseSettings()
    {
        SettingsCanvas?.SetActive(false);
        if (_menuShown)
        {
            if (SettingsButton is not null)
            {
                World.Widgets.SetFocus(SettingsButton);
            }
        }
        else
        {
            Resume();
        }
    }

    /// <summary>The menu's restart: plays the level again (reported as not completed).</summary>
    public void Restart() => Controller?.RestartLevel();

    /// <summary>The menu's quit: asks the window to close.</summary>
    public void Quit()
    {
        Log.Info("Quit chosen in the pause menu");
        World.Services.Get<QuitRequest>()?.Request();
    }

    /// <summary>What Esc (or the gamepad's Start) does.</summary>
    public void Back()
    {
        QZManager? publisher = QZManager.instance;
        if (publisher?.adsManager.Screen is { IsShowing: true } advert)
        {
            advert.Close(); // nothing until its close button shows
            return;
        }
        if (publisher?.adsManager.IsShowing == true)
        {
            return;
        }
        if (publisher?.settingManager.IsOpen == true)
        {
            publisher.settingManager.Close();
            return;
        }
        if (SettingsOpen)
        {
            CloseSettings();
            return;
        }
        if (IsPaused)
        {
            Resume();
        }
        else
        {
            Pause();
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (World.Input.WasKeyPressed(Key.Escape))
        {
            Back();
        }
    }

    private void PauseQuietly()
    {
        if (IsPaused)
        {
            return;
        }
        IsPaused = true;
        Controller?.Flow.Pause(PauseReasons.PauseMenu);
        Log.Info("Play paused");
    }
}
