namespace Gloop.Engine.Audio;

/// <summary>
/// The headless audio output: plays nothing and keeps every request, so tests see which sounds
/// the game asked for, when and how loud. A voice counts as playing until stopped or, when it
/// does not loop, until its clip's length has passed on <see cref="Clock"/> (when one is set).
/// </summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    private readonly List<AudioRequest> _requests = [];
    private readonly Dictionary<int, (AudioClip Clip, bool Loop, double Start)> _voices = [];
    private float _listenerVolume = 1f;
    private int _nextVoice = 1;

    /// <summary>Time source for frame stamps and clip ends (the world's clock); optional.</summary>
    public Timing.GameClock? Clock { get; set; }

    /// <summary>Every request so far, oldest first.</summary>
    public IReadOnlyList<AudioRequest> Requests => _requests;

    /// <inheritdoc />
    public float ListenerVolume
    {
        get => _listenerVolume;
        set
        {
            _listenerVolume = Math.Clamp(value, 0f, 1f);
            _requests.Add(new AudioRequest(AudioRequestKind.ListenerVolume, null, _listenerVolume, false, 0, Frame));
        }
    }

    /// <summary>The one-shots of a clip name requested so far.</summary>
    public int OneShotCount(string clipName)
    {
        int n = 0;
        foreach (AudioRequest r in _requests)
        {
            if (r.Kind == AudioRequestKind.OneShot && r.Clip?.Name == clipName)
            {
                n++;
            }
        }
        return n;
    }

    /// <summary>Forgets the requests made so far (voices keep playing).</summary>
    public void ClearRequests() => _requests.Clear();

    /// <inheritdoc />
    public void PlayOneShot(AudioClip clip, float volume) =>
        _requests.Add(new AudioRequest(AudioRequestKind.OneShot, clip, volume, false, 0, Frame));

    /// <inheritdoc />
    public int StartVoice(AudioClip clip, float volume, bool loop)
    {
        int id = _nextVoice++;
        _voices[id] = (clip, loop, Clock?.UnscaledTime ?? 0);
        _requests.Add(new AudioRequest(AudioRequestKind.StartVoice, clip, volume, loop, id, Frame));
        return id;
    }

    /// <inheritdoc />
    public void StopVoice(int voice)
    {
        if (_voices.Remove(voice))
        {
            _requests.Add(new AudioRequest(AudioRequestKind.StopVoice, null, 0f, false, voice, Frame));
        }
    }

    /// <inheritdoc />
    public void SetVoiceVolume(int voice, float volume)
    {
    }

    /// <inheritdoc />
    public bool IsVoicePlaying(int voice)
    {
        if (!_voices.TryGetValue(voice, out (AudioClip Clip, bool Loop, double Start) v))
        {
            return false;
        }
        return v.Loop || Clock is null || Clock.UnscaledTime - v.Start < v.Clip.Length;
    }

    private long Frame => Clock?.FrameCount ?? 0;
}
