namespace Gloop.Bots;

/// <summary>What a bot (or a replay) does to the game besides steering: the flow's buttons and the advert's close button.</summary>
public enum FlowAction
{
    /// <summary>Leaves the start screen (<c>StartScreenFlow.BeginPlay</c>).</summary>
    BeginPlay,

    /// <summary>Asks for the rewarded advert of a second life (<c>UI.ShowRewardVideo</c>).</summary>
    SecondLife,

    /// <summary>Plays the level again (<c>UI.RestartLevel</c>).</summary>
    Restart,

    /// <summary>Goes on to the next level (<c>UI.NextLevel</c>).</summary>
    NextLevel,

    /// <summary>Asks for the magnet reward (<c>UI.GetMagnetReward</c>).</summary>
    Magnet,

    /// <summary>Asks for the bonus blob reward (<c>UI.GetBonusBlobReward</c>).</summary>
    BonusBlob,

    /// <summary>Flips the sound switch (<c>UI.Sound_Off_On</c>).</summary>
    SoundToggle,

    /// <summary>Flips the vibration switch (<c>UI.Vibration_On_off</c>).</summary>
    VibrationToggle,

    /// <summary>Presses the close button of the advert on screen (a rewarded one earns nothing then).</summary>
    CloseAdvert,
}
