namespace Gloop.Engine.Audio;

/// <summary>What a recorder saw asked of the audio output.</summary>
public enum AudioRequestKind
{
    /// <summary><see cref="IAudioOutput.PlayOneShot"/>.</summary>
    OneShot,

    /// <summary><see cref="IAudioOutput.StartVoice"/>.</summary>
    StartVoice,

    /// <summary><see cref="IAudioOutput.StopVoice"/>.</summary>
    StopVoice,

    /// <summary>A change of <see cref="IAudioOutput.ListenerVolume"/>.</summary>
    ListenerVolume,
}

/// <summary>One request to the audio output, as a recorder keeps it.</summary>
/// <param name="Kind">What was asked.</param>
/// <param name="Clip">The clip played or started (null for stops and volume changes).</param>
/// <param name="Volume">The request's own volume, or the new listener volume.</param>
/// <param name="Loop">Whether a started voice loops.</param>
/// <param name="Voice">The voice started or stopped (0 for one-shots).</param>
/// <param name="Frame">The world frame of the request, when the recorder knows it.</param>
public readonly record struct AudioRequest(AudioRequestKind Kind, AudioClip? Clip, float Volume, bool Loop, int Voice, long Frame);
