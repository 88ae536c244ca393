using Gloop.Engine;
using Gloop.Services;
using Gloop.Shell;

namespace Gloop.DebugTools;

/// <summary>
/// Performs a <see cref="FlowAction"/> on the running level through the same public handlers the
/// screens' buttons call, and tells the attempt's <see cref="ReplayRecorder"/> (if one listens),
/// so a replay does the same at the same point of the same frame. Main thread.
/// </summary>
public static class FlowActions
{
    /// <summary>Does the action now; false when there is nothing to do it on (no flow controller, no advert up).</summary>
    public static bool Perform(World world, FlowAction action)
    {
        world.FindObjectOfType<ReplayRecorder>()?.Note(action);
        return Apply(world, action);
    }

    /// <summary>Does the action without telling a recorder (the replay's own playback).</summary>
    internal static bool Apply(World world, FlowAction action)
    {
        UI? ui = UI.instance;
        switch (action)
        {
            case FlowAction.BeginPlay:
                if (world.FindObjectOfType<StartScreenFlow>() is not { } start)
                {
                    return false;
                }
                start.BeginPlay();
                return true;
            case FlowAction.CloseAdvert:
                return world.Services.Get<PublisherOptions>()?.Adverts switch
                {
                    SimulatedAdverts simulated => simulated.Screen.Close(),
                    ScriptedAdverts scripted => scripted.Close(),
                    _ => false,
                };
        }
        if (ui is null)
        {
            return false;
        }
        switch (action)
        {
            case FlowAction.SecondLife: ui.ShowRewardVideo(); break;
            case FlowAction.Restart: ui.RestartLevel(); break;
            case FlowAction.NextLevel: ui.NextLevel(); break;
            case FlowAction.Magnet: ui.GetMagnetReward(); break;
            case FlowAction.BonusBlob: ui.GetBonusBlobReward(); break;
            case FlowAction.SoundToggle: ui.Sound_Off_On(); break;
            case FlowAction.VibrationToggle: ui.Vibration_On_off(); break;
        }
        return true;
    }

    /// <summary>Whether an advert of the game's own networks is on screen and its close button can be pressed.</summary>
    public static bool AdvertCanClose(World world) => world.Services.Get<PublisherOptions>()?.Adverts switch
    {
        SimulatedAdverts simulated => simulated.Screen.CanClose,
        ScriptedAdverts scripted => scripted.CanClose,
        _ => false,
    };
}
