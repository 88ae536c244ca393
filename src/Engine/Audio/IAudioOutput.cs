namespace Gloop.Engine.Audio;

/// <summary>
/// Where sound goes: the raylib backend plays it, a recorder stands in for it headless. One-shots
/// are fire-and-forget and overlap each other (several at once of the same clip too); voices
/// are sounds that play on until stopped or, when not looping, until their clip ends (music).
/// Everything is scaled by the global listener volume. With no audio device the output stays
/// silent (logged once) and every call still succeeds. Main thread.
/// </summary>
public interface IAudioOutput
{
    /// <summary>The global listener volume, 0 (mute) to 1; every one-shot and voice is scaled by it.</summary>
    float ListenerVolume { get; set; }

    /// <summary>Plays a clip once at a volume (0 to 1), overlapping whatever already plays.</summary>
    void PlayOneShot(AudioClip clip, float volume);

    /// <summary>Starts a voice of a clip; returns its id (never 0).</summary>
    int StartVoice(AudioClip clip, float volume, bool loop);

    /// <summary>Stops a voice; unknown or finished ids are ignored.</summary>
    void StopVoice(int voice);

    /// <summary>Changes a playing voice's own volume.</summary>
    void SetVoiceVolume(int voice, float volume);

    /// <summary>Whether the voice is still playing (a looping voice until stopped).</summary>
    bool IsVoicePlaying(int voice);
}
