using Gloop.Services;

namespace Gloop.Bots;

/// <summary>
/// Performs a <see cref="FlowAction"/> on the running level the way a player does: by pressing
/// the button on screen that does it (the start screen's play, the end screens' buttons once they
/// respond, the reward offers, the advert's close, the pause menu's restart, the switches in the
/// settings opened from the top bar and closed again), and tells the attempt's
/// <see cref="ReplayRecorder"/> (if one listens), so a replay presses the same at the same point
/// of the same frame. Nothing is pressed when the button is not on screen or does not respond
/// yet. The buttons are the attempt's (<see cref="LevelAttempt.Button"/>): nothing searches the
/// scene. Main thread.
/// </summary>
internal static class FlowActions
{
    /// <summary>Does the action now; false when its button is not there to press (not shown, or not responding yet).</summary>
    public static bool Perform(LevelAttempt attempt, FlowAction action)
    {
        if (!CanPerform(attempt, action))
        {
            return false;
        }
        attempt.Recorder?.Note(action);
        return Apply(attempt, action);
    }

    /// <summary>Whether the action's button (or the first of the buttons that lead to it) would take a press now.</summary>
    public static bool CanPerform(LevelAttempt attempt, FlowAction action) => action switch
    {
        FlowAction.BeginPlay => Pressable(attempt, "Play"),
        FlowAction.SecondLife => Pressable(attempt, "Second life"),
        FlowAction.NextLevel => Pressable(attempt, "Next"),
        FlowAction.Magnet => Pressable(attempt, "Magnet"),
        FlowAction.BonusBlob => Pressable(attempt, "Bonus blob"),
        FlowAction.Restart => Pressable(attempt, "Restart") || Pressable(attempt, "Restart level") || Pressable(attempt, "Pause button"),
        FlowAction.SoundToggle => Pressable(attempt, "Sound switch") || Pressable(attempt, "Settings button"),
        FlowAction.VibrationToggle => Pressable(attempt, "Vibration switch") || Pressable(attempt, "Settings button"),
        FlowAction.CloseAdvert => AdvertCanClose(attempt),
        _ => false,
    };

    /// <summary>Does the action without telling a recorder (the replay's own playback).</summary>
    internal static bool Apply(LevelAttempt attempt, FlowAction action) => action switch
    {
        FlowAction.BeginPlay => Press(attempt, "Play"),
        FlowAction.SecondLife => Press(attempt, "Second life"),
        FlowAction.NextLevel => Press(attempt, "Next"),
        FlowAction.Magnet => Press(attempt, "Magnet"),
        FlowAction.BonusBlob => Press(attempt, "Bonus blob"),
        // In play the restart is in the pause menu.
        FlowAction.Restart => Press(attempt, "Restart") || Press(attempt, "Restart level") || (Press(attempt, "Pause button") && Press(attempt, "Restart level")),
        FlowAction.SoundToggle => InSettings(attempt, "Sound switch"),
        FlowAction.VibrationToggle => InSettings(attempt, "Vibration switch"),
        FlowAction.CloseAdvert => CloseAdvert(attempt),
        _ => false,
    };

    /// <summary>Whether an advert of the game's own networks is on screen and its close button can be pressed.</summary>
    public static bool AdvertCanClose(LevelAttempt attempt) => attempt.World.Services.Get<PublisherOptions>()?.Adverts switch
    {
        SimulatedAdverts simulated => simulated.Screen.CanClose && (attempt.Button("Close advert") is not { } close || attempt.World.Widgets.Responds(close)),
        ScriptedAdverts scripted => scripted.CanClose,
        _ => false,
    };

    // A switch of the settings: pressed where it is, or in the settings opened from the top bar's gear and closed again.
    private static bool InSettings(LevelAttempt attempt, string name)
    {
        if (Press(attempt, name))
        {
            return true;
        }
        if (!Press(attempt, "Settings button"))
        {
            return false;
        }
        bool done = Press(attempt, name);
        Press(attempt, "Close settings");
        return done;
    }

    private static bool CloseAdvert(LevelAttempt attempt) => attempt.World.Services.Get<PublisherOptions>()?.Adverts switch
    {
        // The headless network has no screen: its close is the button's.
        SimulatedAdverts simulated => attempt.Button("Close advert") is not null ? Press(attempt, "Close advert") : simulated.Screen.Close(),
        ScriptedAdverts scripted => scripted.Close(),
        _ => false,
    };

    private static bool Press(LevelAttempt attempt, string name)
    {
        if (attempt.Button(name) is not { } button || !attempt.World.Widgets.Responds(button))
        {
            return false;
        }
        button.Click();
        return true;
    }

    private static bool Pressable(LevelAttempt attempt, string name) => attempt.Button(name) is { } button && attempt.World.Widgets.Responds(button);
}
