using Gloop.Engine;
using Gloop.Engine.UI;
using Gloop.Services;

using Gloop.Shell.Texts;

namespace Gloop.Shell.Screens;

/// <summary>
/// The settings and privacy screen of the publisher services (<c>settingManager.Show()</c>), as
/// the game draws it: what the game records on this computer, the switch that stops the
/// recording, the button that deletes what was recorded, and the player's test group. It is up
/// while <c>settingManager.IsOpen</c> (game time is frozen meanwhile by the services) and its
/// done button closes it. Main thread.
/// </summary>
internal sealed class PrivacyScreen : Component
{
    /// <summary>The screen's object, shown while the services' screen is open.</summary>
    public GameObject? Canvas;

    /// <summary>The line under the buttons: what the delete did.</summary>
    public Label? Status;

    /// <summary>The line that names the player's test group.</summary>
    public Label? Group;

    /// <summary>Where the keyboard goes back to when the screen closes (the settings' privacy button).</summary>
    public Selectable? ReturnFocus;

    private static SettingManager? Manager => QZManager.instance?.settingManager;

    /// <summary>Whether analytics are recorded (the switch's state).</summary>
    public static bool Recording => Manager?.AnalyticsEnabled ?? false;

    /// <summary>The switch: stops or resumes the recording (kept across runs).</summary>
    public void ToggleRecording()
    {
        if (Manager is { } m)
        {
            m.AnalyticsEnabled = !m.AnalyticsEnabled;
        }
    }

    /// <summary>The delete button: removes everything recorded so far.</summary>
    public void DeleteData()
    {
        Manager?.DeleteRecordedData();
        if (Status is not null)
        {
            Status.GetComponent<TextBinding>()?.Set(TextKey.PrivacyDeleted);
        }
    }

    /// <summary>The done button.</summary>
    public void Close() => Manager?.Close();

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        bool open = Manager is { IsOpen: true };
        if (Canvas is null || Canvas.ActiveSelf == open)
        {
            return;
        }
        Canvas.SetActive(open);
        if (open)
        {
            if (Status is not null)
            {
                Status.GetComponent<TextBinding>()?.Set(null);
            }
            if (Group is not null)
            {
                (string? key, object[] args) = GroupLine(Manager!.Sample);
                Group.GetComponent<TextBinding>()?.Set(key, args);
            }
        }
        else if (ReturnFocus is { IsActiveAndEnabled: true })
        {
            World.Widgets.SetFocus(ReturnFocus);
        }
    }

    /// <summary>
    /// The text key and values of the line that tells the player they are in a test group,
    /// without the sample's internal name ("1-Background" reads "Test group 1"); no key outside
    /// every sample.
    /// </summary>
    internal static (string? Key, object[] Args) GroupLine(string sample)
    {
        if (sample.Length == 0)
        {
            return (null, []);
        }
        int digits = 0;
        while (digits < sample.Length && digits < 4 && char.IsAsciiDigit(sample[digits]))
        {
            digits++;
        }
        return digits > 0 ? (TextKey.PrivacyTestGroup, [sample[..digits]]) : (TextKey.PrivacyInTestGroup, []);
    }
}
