/*
 * Builds a level scene and steers it to a requested screen, so that layout tests can start from
 * any of them. Reach first prepares the saved settings, the level and the services, then sets the
 * window size, runs a frame, and plays the input that leads to the state. It relies on the Screens
 * helpers for clicks, taps and waiting. The caller owns the returned LevelKit and has to dispose
 * it.
 */
using System.Numerics;
using Gloop.Engine.Input;
using Gloop.Engine.Publishing;
using Gloop.Engine.Settings;
using Gloop.Gameplay.LevelData;
using Gloop.Shell;
using Gloop.Shell.Screens;
using Gloop.Shell.Texts;
using Gloop.Tests.Gameplay;

namespace Gloop.Tests.Shell;

/// <summary>Where in the game a test starts.</summary>
public enum State
{
    Start,
    StartWithOffers,
    Play,
    Victory,
    Fail,
    Pause,
    Settings,
    Privacy,
    Developer,
    Advert,
}

/// <summary>Brings a level scene to a screen the way a player would.</summary>
internal static class ScreenStates
{
    /// <summary>A level scene (level 2 of two, not a first start) brought to a state the way a player would.</summary>
    public static LevelKit Reach(State state, float width = 1280f, float height = 720f, float density = 1f, string sample = "", IAdvertProvider? adverts = null, bool tutorial = false, IReadOnlyList<string>? problems = null, string language = GameTexts.English)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt("Level", 1);
        settings.SetInt("CurrentLevel", 2);
        // Start alone leaves this key unset and so shows a first launch; the other states find it
        // set.
        if (state != State.Start)
        {
            settings.SetInt("FirstLaunch", 1);
        }
        LevelDefinition level = TestLevels.Open("Blue Yellow", (3, 0), (-5, 5)) with { Tutorial = tutorial };
        // These two states stay on the start screen; the others begin play automatically.
        bool atStart = state is State.Start or State.StartWithOffers;
        var kit = new LevelKit([level, level], settings: settings, surface: false, autoStart: !atStart, sample: sample, adverts: adverts, problems: problems, services: w =>
        {
            w.Services.Set(new QuitRequest());
            // The day's level is on offer, so the start screen's daily button and record are laid out too.
            var content = new GameContent();
            w.Services.Set(new DailyChoice { Day = new DateOnly(2027, 1, 4), Level = level, Template = LevelTemplates.Build(level, content, scenery: true), PlainTemplate = LevelTemplates.Build(level, content, scenery: false) });
            GameTexts.Install(w, GameTexts.DefaultDirectory, [language]);
        });
        // The size is given before density is applied: 1280 by 720 at density 2 is a window of
        // 2560 by 1440 pixels. It is set before the step so that this frame and the clicks after
        // it use it.
        kit.World.Input.ScreenSize = new Vector2(width, height);
        kit.World.Input.PixelDensity = density;
        kit.Step();
        // Start, StartWithOffers and Play have no case, because the scene is already there after
        // the first frame.
        switch (state)
        {
            case State.Victory:
                // Raises the victory event directly, so no blobs have to be absorbed.
                kit.Ui.GameVictory.Invoke();
                kit.Settle();
                break;
            case State.Fail:
                Assert.True(kit.Touch(kit.Blob(0)));
                Assert.True(kit.Ui.FailCanvas!.ActiveSelf);
                kit.Settle();
                break;
            case State.Pause:
                kit.Tap(Key.Escape);
                break;
            case State.Settings:
                kit.Tap(Key.Escape);
                kit.Click("Open settings");
                break;
            case State.Privacy:
                kit.Tap(Key.Escape);
                kit.Click("Open settings");
                kit.Click("Privacy");
                kit.Step();
                break;
            case State.Developer:
                kit.Tap(Key.F1);
                break;
            case State.Advert:
                Assert.True(kit.Touch(kit.Blob(0)));
                // The second life is offered on the fail screen, whose buttons do not respond at
                // first; clicking without this wait would fail.
                kit.Settle();
                kit.Click("Second life");
                kit.Seconds(2.1f);
                break;
        }
        kit.Step();
        return kit;
    }
}
