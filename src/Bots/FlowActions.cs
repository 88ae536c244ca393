using Gloop.Engine;
using Gloop.Engine.UI;
using Gloop.Services;

namespace Gloop.Bots;

/// <summary>
/// Performs a <see cref="FlowAction"/> on the running level the way a player does: by pressing
/// the button on screen that does it (the start screen's play, the end screens' buttons once they
/// respond, the reward offers, the advert's close, the pause menu's restart, the switches in the
/// settings opened from the top bar and closed again), and tells the attempt's
/// <see cref="ReplayRecorder"/> (if one listens), so a replay presses the same at the same point
/// of the same frame. Nothing is pressed when the button is not on screen or does not respond
/// yet. Main thread.
/// </summary>
public static class FlowActions
{
    /// <summary>Does the action now; false when its button is not there to press (not shown, or not responding yet).</summary>
    public static bool Perform(World world, FlowAction action)
    {
        if (!CanPerform(world, action))
        {
            return false;
        }
        world.FindObjectOfType<ReplayRecorder>()?.Note(action);
        return Apply(world, action);
    }

    /// <summary>Whether the action's button (or the first of the buttons that lead to it) would take a press now.</summary>
    public static bool CanPerform(World world, FlowAction action) => action switch
    {
        FlowAction.BeginPlay => Pressable(world, "Play"),
        FlowAction.SecondLife => Pressable(world, "Second life"),
        FlowAction.NextLevel => Pressable(world, "Next"),
        FlowAction.Magnet => Pressable(world, "Magnet"),
        FlowAction.BonusBlob => Pressable(world, "Bonus blob"),
        FlowAction.Restart => Pressable(world, "Restart") || Pressable(world, "Restart level") || Pressable(world, "Pause button"),
        FlowAction.SoundToggle => Pressable(world, "Sound switch") || Pressable(world, "Settings button"),
        FlowAction.VibrationToggle => Pressable(world, "Vibration switch") || Pressable(world, "Settings button"),
        FlowAction.CloseAdvert => AdvertCanClose(world),
        _ => false,
    };

    /// <summary>Does the action without telling a recorder (the replay's own playback).</summary>
    internal static bool Apply(World world, FlowAction action) => action switch
    {
        FlowAction.BeginPlay => Press(world, "Play"),
        FlowAction.SecondLife => Press(world, "Second life"),
        FlowAction.NextLevel => Press(world, "Next"),
        FlowAction.Magnet => Press(world, "Magnet"),
        FlowAction.BonusBlob => Press(world, "Bonus blob"),
        // In play the restart is in the pause menu.
        FlowAction.Restart => Press(world, "Restart") || Press(world, "Restart level") || (Press(world, "Pause button") && Press(world, "Restart level")),
        FlowAction.SoundToggle => InSettings(world, "Sound switch"),
        FlowAction.VibrationToggle => InSettings(world, "Vibration switch"),
        FlowAction.CloseAdvert => CloseAdvert(world),
        _ => false,
    };

    /// <summary>Whether an advert of the game's own networks is on screen and its close button can be pressed.</summary>
    public static bool AdvertCanClose(World world) => world.Services.Get<PublisherOptions>()?.Adverts switch
    {
        SimulatedAdverts simulated => simulated.Screen.CanClose && (Find(world, "Close advert") is not { } close || world.Widgets.Responds(close)),
        ScriptedAdverts scripted => scripted.CanClose,
        _ => false,
    };

    // A switch of the settings: pressed where it is, or in the settings opened from the top bar's gear and closed again.
    private static bool InSettings(World world, string name)
    {
        if (Press(world, name))
        {
            return true;
        }
        if (!Press(world, "Settings button"))
        {
            return false;
        }
        bool done = Press(world, name);
        Press(world, "Close settings");
        return done;
    }

    private static bool CloseAdvert(World world) => world.Services.Get<PublisherOptions>()?.Adverts switch
    {
        // The headless network has no screen: its close is the button's.
        SimulatedAdverts simulated => Find(world, "Close advert") is not null ? Press(world, "Close advert") : simulated.Screen.Close(),
        ScriptedAdverts scripted => scripted.Close(),
        _ => false,
    };

    private static bool Press(World world, string name)
    {
        if (Find(world, name) is not { } button || !world.Widgets.Responds(button))
        {
            return false;
        }
        button.Click();
        return true;
    }

    private static bool Pressable(World world, string name) => Find(world, name) is { } button && world.Widgets.Responds(button);

    // The shown button of that name (a screen's buttons are named for what they do).
    private static Button? Find(World world, string name)
    {
        foreach (GameObject obj in world.Objects)
        {
            if (obj.Name == name && obj.ActiveInHierarchy && obj.GetComponent<Button>() is { } button)
            {
                return button;
            }
        }
        return null;
    }
}
