using Gloop.Engine.Diagnostics;
using Gloop.Engine.Publishing;
using Gloop.Engine.Settings;

namespace Gloop.Services;

/// <summary>
/// The settings and privacy screen, reached through <c>QZManager.instance.settingManager</c>.
/// <see cref="Show"/> opens it over the game (it covers the game while open: <see cref="ScreenCover"/>); the widget
/// layer draws it while <see cref="IsOpen"/> and binds its controls to
/// <see cref="AnalyticsEnabled"/> (the privacy switch, kept in the setting
/// <see cref="CONSENT_KEY"/>), <see cref="DeleteRecordedData"/> and <see cref="Close"/>.
/// Main thread.
/// </summary>
internal sealed class SettingManager
{
    /// <summary>The integer setting of the privacy switch: 1 records analytics (the default), 0 does not.</summary>
    public const string CONSENT_KEY = "AnalyticsConsent";

    private readonly ISettingsStore _settings;
    private readonly IAnalytics _analytics;
    private readonly ScreenCover _cover;

    internal SettingManager(ISettingsStore settings, IAnalytics analytics, ScreenCover cover, string sample)
    {
        _settings = settings;
        _analytics = analytics;
        _cover = cover;
        Sample = sample;
        _analytics.Enabled = StoredValues.Switch(_settings, CONSENT_KEY, fallback: true);
    }

    /// <summary>Raised when the screen opens.</summary>
    public event Action? Opened;

    /// <summary>Raised when it closes.</summary>
    public event Action? Closed;

    /// <summary>Whether the screen is open (the widget layer draws it while true).</summary>
    public bool IsOpen { get; private set; }

    /// <summary>The player's A/B sample, for the screen's about line ("" when none).</summary>
    public string Sample { get; }

    /// <summary>The privacy switch: whether level starts and finishes are recorded. Kept across runs.</summary>
    public bool AnalyticsEnabled
    {
        get => _analytics.Enabled;
        set
        {
            if (_analytics.Enabled == value && _settings.HasKey(CONSENT_KEY))
            {
                return;
            }
            _analytics.Enabled = value;
            _settings.SetInt(CONSENT_KEY, value ? 1 : 0);
            Log.Info(value ? "Analytics recording switched on" : "Analytics recording switched off");
        }
    }

    /// <summary>Opens the settings and privacy screen over the game; nothing while it is open.</summary>
    public void Show()
    {
        if (IsOpen)
        {
            return;
        }
        IsOpen = true;
        _cover.Acquire();
        Opened?.Invoke();
    }

    /// <summary>The screen's close button: closes it and uncovers the game.</summary>
    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }
        IsOpen = false;
        _cover.Release();
        Closed?.Invoke();
    }

    /// <summary>Deletes every analytics record kept so far.</summary>
    public void DeleteRecordedData()
    {
        _analytics.DeleteRecorded();
        Log.Info("Recorded analytics deleted");
    }
}
