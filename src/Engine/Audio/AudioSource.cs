namespace Gloop.Engine.Audio;

/// <summary>
/// A sound emitter on an object: one-shots that overlap (<see cref="PlayOneShot"/>) and one
/// voice of its own <see cref="clip"/> (<see cref="Play"/>, looping when <see cref="loop"/>),
/// for music. Sources are two-dimensional: loudness does not depend on where they are, so the
/// distance settings are kept for the designers but change nothing. Playing goes to the
/// world's audio output; the voice stops when the source is disabled or destroyed.
/// </summary>
public sealed class AudioSource : Component
{
    private int _voice;

    /// <summary>The clip of the source's own voice.</summary>
    public AudioClip? clip;

    /// <summary>Volume of the voice and scale of one-shots, 0 to 1.</summary>
    public float volume = 1f;

    /// <summary>Whether the voice starts over when its clip ends.</summary>
    public bool loop;

    /// <summary>Whether the voice starts when the source is enabled with a clip set.</summary>
    public bool playOnAwake = true;

    /// <summary>Fall-off with distance (kept for the designers; sources are two-dimensional).</summary>
    public AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;

    /// <summary>Distance within which the source is at full loudness (see <see cref="rolloffMode"/>).</summary>
    public float minDistance = 1f;

    /// <summary>Distance beyond which the source is no longer attenuated (see <see cref="rolloffMode"/>).</summary>
    public float maxDistance = 500f;

    /// <summary>Whether the source's own voice is playing.</summary>
    public bool IsPlaying => _voice != 0 && World.Services.Audio.IsVoicePlaying(_voice);

    /// <summary>Plays a clip once, overlapping other one-shots and the voice; null plays nothing.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || !IsActiveAndEnabled)
        {
            return;
        }
        World.Services.Audio.PlayOneShot(oneShot, Math.Clamp(volume * volumeScale, 0f, 1f));
    }

    /// <summary>Starts the voice of <see cref="clip"/> from the beginning (restarting it if it plays).</summary>
    public void Play()
    {
        Stop();
        if (clip is null || !IsActiveAndEnabled)
        {
            return;
        }
        _voice = World.Services.Audio.StartVoice(clip, Math.Clamp(volume, 0f, 1f), loop);
    }

    /// <summary>Stops the voice.</summary>
    public void Stop()
    {
        if (_voice != 0)
        {
            World.Services.Audio.StopVoice(_voice);
            _voice = 0;
        }
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        if (playOnAwake && clip is not null && _voice == 0)
        {
            Play();
        }
    }

    /// <inheritdoc />
    protected override void OnDisable() => Stop();
}
