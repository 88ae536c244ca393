using System.Collections;
using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Animation;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Events;
using Gloop.Engine.Haptics;
using Gloop.Engine.Routines;
using Gloop.Engine.Settings;
using Gloop.Engine.UI;
using Gloop.Gameplay;
using Gloop.Gameplay.LevelData;
using Gloop.Services;

namespace Gloop.Shell;

/// <summary>
/// The game flow of a level scene: the screens that frame play (start, reward offers, victory,
/// fail), the three flow events, the hurt flash, the sound and vibration switches and the
/// first-launch flag. It turns the end of a level into a fixed sequence (advert, screen, haptic,
/// sound, saved progress, publisher report) and reloads the scene for the next level or a
/// retry. Every attempt is a fresh load of the scene; the persistent settings carry progress
/// from one attempt to the next. Main thread.
/// </summary>
internal sealed partial class UI : Component
{
    private static readonly WorldLocal<UI?> s_instance = new(static () => null);

    /// <summary>The start screen (the scene's own wiring shows and hides it).</summary>
    public GameObject? StartCanvas;

    /// <summary>Shown when the level is won.</summary>
    public GameObject? VictoryCanvas;

    /// <summary>Shown when the level is lost; hidden again by a second life.</summary>
    public GameObject? FailCanvas;

    /// <summary>The reward offers (magnet, bonus blob): shown at start-up outside a first start, hidden when a reward is granted.</summary>
    public GameObject? RewardsCanvas;

    /// <summary>The progress-bar object (the scene's wiring).</summary>
    public GameObject? ProgressBar;

    /// <summary>The score object (the scene's wiring).</summary>
    public GameObject? Score;

    /// <summary>The level's joystick; movement and the eyes take it from here at their start.</summary>
    public Joystick? Joystick;

    /// <summary>The level's flow, handed in where the scene is built: its state, its pauses and the three flow events.</summary>
    public GameFlow Flow = null!;

    /// <summary>Raised by <see cref="GameStart"/> (the flow's event).</summary>
    public GameEvent GameStarted => Flow.Started;

    /// <summary>Raised when the level is won (the flow's event).</summary>
    public GameEvent GameVictory => Flow.Victory;

    /// <summary>Raised when the player is hurt with no absorbed blob left (the flow's event).</summary>
    public GameEvent GameFail => Flow.Fail;

    /// <summary>Seconds over which the flash curve is sampled.</summary>
    public float DamagedFrameDuration = 0.5f;

    /// <summary>Fade curve of the hurt flash, sampled on [0, 1].</summary>
    public AnimationCurve? DamagedFrameCurveAnimation;

    /// <summary>Mirror of the sound switch.</summary>
    public bool SoundState = true;

    /// <summary>Mirror of the vibration switch.</summary>
    public bool VibrationState = true;

    private RoutineHandle? _flash;

    /// <summary>True while the victory or the fail screen is up: contacts and movement do nothing meanwhile (the flow's state).</summary>
    public bool GamePaused => Flow.GamePaused;

    /// <summary>True from a fail until a second life: the fail screen is up. The victory check declares nothing meanwhile.</summary>
    public bool IsFailed => Flow.IsFailed;

    /// <summary>The controller of the current scene (the one created last).</summary>
    public static UI? instance
    {
        get => s_instance.Value;
        private set => s_instance.Value = value;
    }

    private int level
    {
        get => Settings.GetInt(SettingKeys.Level, 0);
        set => Settings.SetInt(SettingKeys.Level, value);
    }

    private int CurrentLevel
    {
        get => Settings.GetInt(SettingKeys.CurrentLevel, 1);
        set => Settings.SetInt(SettingKeys.CurrentLevel, value);
    }

    private Engine.Settings.ISettingsStore Settings => World.Services.Settings;

    /// <summary>The run's daily level, when one was proven at boot.</summary>
    public DailyChoice? Daily => World.Services.Get<DailyChoice>();

    /// <summary>Switches between the daily level and the campaign (the start screen's daily button) and loads the level scene anew.</summary>
    public void ToggleDaily()
    {
        if (Daily is not { } daily)
        {
            return;
        }
        daily.Playing = !daily.Playing;
        Log.Info(daily.Playing ? "Daily level chosen" : "Campaign chosen");
        World.Scenes.Reload();
    }

    /// <summary>Starts play: raises <see cref="GameStarted"/>, lets game time run (the start screen lets go of it) and plays a light haptic.</summary>
    public void GameStart()
    {
        GameStarted.Invoke();
        if (Daily is { Playing: true } daily)
        {
            DailyRecord.Played(Settings, daily.DayNumber);
        }
        Flow.BeginPlay();
        World.Services.Haptics.Play(HapticType.LightImpact);
    }

    /// <summary>Stops game time under the start screen until <see cref="GameStart"/>; the flag <see cref="GamePaused"/> is untouched.</summary>
    public void GamePause() => Flow.Pause(PauseReasons.StartScreen);

    /// <summary>True while no level has been won yet on this install ("FirstLaunch" reads 0).</summary>
    public bool isFirstStart() => Flow.IsFirstStart;

    /// <summary>
    /// Asks for an interstitial after a contact, except on a first start and once the level is
    /// lost: a fatal hurt's pop and the fail screen are seen first, never an advert over them.
    /// </summary>
    public void ShowInterstitialVideo()
    {
        if (isFirstStart() || IsFailed)
        {
            return;
        }
        RequestInterstitial(static () => { });
    }

    /// <summary>Asks for a rewarded advert that gives a second life.</summary>
    public void ShowRewardVideo() => Publisher?.adsManager.ShowRewarded(ok =>
    {
        if (ok)
        {
            GetRewardSecondLife();
        }
    });

    /// <summary>Asks for a rewarded advert that makes every blob magnetic.</summary>
    public void GetMagnetReward()
    {
        Log.Info("GetMagnetReward");
        Publisher?.adsManager.ShowRewarded(ok =>
        {
            if (!ok)
            {
                return;
            }
            Log.Info("GetMagnetRewardOK");
            Player.instance?.GetRewardBlobsMagnet();
            RewardsCanvas?.SetActive(false);
        });
    }

    /// <summary>Asks for a rewarded advert that adds a bonus blob to the player.</summary>
    public void GetBonusBlobReward() => Publisher?.adsManager.ShowRewarded(ok =>
    {
        if (!ok)
        {
            return;
        }
        Player.instance?.GetRewardBonusBlob();
        RewardsCanvas?.SetActive(false);
    });

    /// <summary>Plays the next level: reloads the scene (the saved "Level" picks the template).</summary>
    public void NextLevel()
    {
        if (Daily is { Playing: true } daily)
        {
            // After the day's level the campaign goes on where it was.
            daily.Playing = false;
        }
        Log.Info("Next level");
        World.Scenes.Reload();
    }

    /// <summary>Reports a lost level and plays it again.</summary>
    public void RestartLevel()
    {
        Log.Info("Level restarted");
        Publisher?.OnGameFinished(false, 0f);
        World.Scenes.Reload();
    }

    /// <summary>Opens the publisher's settings and privacy screen.</summary>
    public void ShowGDPR() => Publisher?.settingManager.Show();

    /// <summary>(Re)starts the hurt flash; a running one is stopped first, so flashes never overlap.</summary>
    public void StartDamagedFrameAnimation()
    {
        StopRoutine(_flash);
        _flash = StartRoutine(DamagedFrameAnimation());
        Log.Info("Hurt flash");
    }

    /// <summary>Toggles sound ("sound" 1 ↔ 0); any other stored value changes nothing.</summary>
    public void Sound_Off_On()
    {
        int v = Settings.GetInt(SettingKeys.Sound, 1);
        if (v == 1)
        {
            ApplySound(false);
        }
        else if (v == 0)
        {
            ApplySound(true);
        }
    }

    /// <summary>Toggles haptics ("vibration" 1 ↔ 0); any other stored value changes nothing.</summary>
    public void Vibration_On_off()
    {
        int v = Settings.GetInt(SettingKeys.Vibration, 1);
        if (v == 1)
        {
            ApplyVibration(false);
        }
        else if (v == 0)
        {
            ApplyVibration(true);
        }
    }

    /// <inheritdoc />
    protected override void Awake() => instance = this;

    /// <inheritdoc />
    protected override void Start()
    {
        GameVictory.AddListener(ShowVictoryCanvas);
        GameFail.AddListener(ShowFailCanvas);
        SetSettings();
        Log.Info("Switches: sound {0}, vibration {1}", SoundState ? "on" : "off", VibrationState ? "on" : "off");
        if (isFirstStart())
        {
            return;
        }
        RequestInterstitial(static () => { });
        RewardsCanvas?.SetActive(true);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        GameVictory.RemoveListener(ShowVictoryCanvas);
        GameFail.RemoveListener(ShowFailCanvas);
    }

    private static QZManager? Publisher => QZManager.instance;

    private void RequestInterstitial(Action action)
    {
        if (Publisher is { } p)
        {
            p.adsManager.ShowInterstitial(action, -1f, false);
        }
        else
        {
            action(); // no publisher services: nothing to show, the flow goes on at once
        }
    }

    // A stored switch other than 0 or 1 would leave its button dead (the toggle answers only those
    // two): it is put back to its default, on, with a warning.
    private void SetSettings()
    {
        ApplySound(StoredSwitch(SettingKeys.Sound));
        ApplyVibration(StoredSwitch(SettingKeys.Vibration));
    }

    private bool StoredSwitch(string key) => StoredValues.Switch(Settings, key, fallback: true);

    private void ApplySound(bool on)
    {
        SoundState = on;
        World.Services.Audio.ListenerVolume = on ? 1f : 0f;
        Settings.SetInt(SettingKeys.Sound, on ? 1 : 0);
        SetSoundPicture(on);
    }

    private void ApplyVibration(bool on)
    {
        VibrationState = on;
        World.Services.Haptics.Enabled = on;
        Settings.SetInt(SettingKeys.Vibration, on ? 1 : 0);
        SetVibrationPicture(on);
    }

    private void ShowVictoryCanvas()
    {
        Flow.Win();
        RequestInterstitial(ShowVictoryScreen);
    }

    private void ShowVictoryScreen()
    {
        Flow.ShowWon();
        VictoryCanvas?.SetActive(true);
        Log.Info("Victory screen shown");
        if (Daily is { Playing: true } daily)
        {
            float stars = ProgressBar?.GetComponent<ProgressBar>()?.Score ?? 0f;
            DailyRecord.Won(Settings, daily.DayNumber, stars);
            Log.Info("Daily level of {0:yyyy-MM-dd} won: {1:0.#} stars", daily.Day, stars);
        }
        else
        {
            level += 1;
            CurrentLevel = StoredValues.Next(CurrentLevel);
        }
        World.Services.Haptics.Play(HapticType.Success);
        SoundPlayer.instance?.PlaySound(SoundsType.Victory);
        Publisher?.OnGameFinished(true, 0f);
    }

    private void ShowFailCanvas()
    {
        Flow.Lose();
        FailCanvas?.SetActive(true);
        Log.Info("Fail screen shown");
        World.Services.Haptics.Play(HapticType.Warning);
        SoundPlayer.instance?.PlaySound(SoundsType.Fail);
    }

    private void GetRewardSecondLife()
    {
        Flow.SecondLife();
        FailCanvas?.SetActive(false);
        Log.Info("Second life: play goes on");
    }

    private IEnumerator DamagedFrameAnimation() =>
        CurveRoutine.ForOneSecond(Clock, DamagedFrameCurveAnimation, DamagedFrameDuration, a => SetDamagedFrameColor(new Vector4(1f, 1f, 1f, 1f - a)));
}
