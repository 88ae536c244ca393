using Gloop.Engine.Audio;

namespace Gloop.Desktop;

/// <summary>
/// The sound output of a headless run: plays nothing and, unlike the tests' recorder, keeps no
/// list of requests, so a run of hours holds no more memory than one of seconds. Voices are
/// playing from their start until stopped. Main thread.
/// </summary>
public sealed class SilentAudio : IAudioOutput
{
    private readonly HashSet<int> _voices = [];
    private float _volume = 1f;
    private int _next = 1;

    /// <summary>One-shots asked for so far.</summary>
    public long OneShots { get; private set; }

    /// <inheritdoc />
    public float ListenerVolume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }

    /// <inheritdoc />
    public void PlayOneShot(AudioClip clip, float volume) => OneShots++;

    /// <inheritdoc />
    public int StartVoice(AudioClip clip, float volume, bool loop)
    {
        _voices.Add(_next);
        return _next++;
    }

    /// <inheritdoc />
    public void StopVoice(int voice) => _voices.Remove(voice);

    /// <inheritdoc />
    public void SetVoiceVolume(int voice, float volume)
    {
    }

    /// <inheritdoc />
    public bool IsVoicePlaying(int voice) => _voices.Contains(voice);
}
