using System.Diagnostics;
using Gloop.Engine.Audio;
using Gloop.Engine.Diagnostics;
using Raylib_cs;

namespace Gloop.Backend;

/// <summary>
/// Plays the game's sound through raylib. One-shots: a clip is uploaded the first time it plays
/// (a sound made from its float samples) and gets up to <see cref="VoicesPerClip"/> voices
/// (aliases sharing the samples), so pops overlap; when all are busy the one started longest ago
/// starts over. Voices (music) are audio streams fed from the clip in chunks of
/// <see cref="StreamChunkFrames"/> frames by <see cref="Update"/>; a looping voice wraps from the
/// clip's last frame to its first inside a chunk, so the loop has no gap. The listener volume is
/// raylib's master volume.
/// <para>
/// The device lives between <see cref="Open"/> (after the window opened) and <see cref="Close"/>
/// (before it closes); the host calls both and <see cref="Update"/> once a frame. Requests made
/// before the device opened are kept (a voice started while the first scene loads starts
/// sounding when the device opens; a one-shot is dropped). Without an audio device the output
/// stays silent, logs that once, and every call still succeeds; voices then count as playing
/// for their clip's length in real time. Main thread.
/// </para>
/// </summary>
public sealed partial class RaylibAudioOutput : IAudioOutput
{
    /// <summary>Voices per clip for overlapping one-shots.</summary>
    public const int VoicesPerClip = 4;

    /// <summary>
    /// Frames per stream chunk. A stream holds two: at 48 kHz a chunk lasts 171 ms, so a frame
    /// may take that long before a voice runs dry.
    /// </summary>
    public const int StreamChunkFrames = 8192;

    private enum DeviceState
    {
        Closed,
        Silent,
        Open,
    }

    private readonly Dictionary<AudioClip, ClipVoices> _clips = [];
    private readonly Dictionary<int, Voice> _voices = [];
    private readonly List<int> _ended = [];
    private DeviceState _state;
    private float _listenerVolume = 1f;
    private int _nextVoice = 1;
    private long _playCount;
    private bool _toldSilent;

    /// <summary>Whether sound reaches a device (false before <see cref="Open"/>, after <see cref="Close"/> and without a device).</summary>
    public bool DeviceReady => _state == DeviceState.Open;

    /// <summary>Clips uploaded for one-shots so far.</summary>
    public int ClipsUploaded { get; private set; }

    /// <summary>One-shots that reached the device.</summary>
    public int OneShotsPlayed { get; private set; }

    /// <summary>One-shots asked for while no device was open (or whose clip could not be uploaded).</summary>
    public int OneShotsSilent { get; private set; }

    /// <summary>One-shots that restarted the oldest voice of their clip because all were busy.</summary>
    public int VoicesReused { get; private set; }

    /// <summary>Voices started.</summary>
    public int VoicesStarted { get; private set; }

    /// <summary>Chunks of samples fed to voice streams.</summary>
    public int ChunksStreamed { get; private set; }

    /// <inheritdoc />
    public float ListenerVolume
    {
        get => _listenerVolume;
        set
        {
            _listenerVolume = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
            if (DeviceReady)
            {
                Raylib.SetMasterVolume(_listenerVolume);
            }
        }
    }

    /// <summary>
    /// Starts the audio device (after the window opened). Without a device: one warning, and the
    /// output stays silent. Returns whether the device started.
    /// </summary>
    public bool Open()
    {
        if (_state == DeviceState.Open)
        {
            return true;
        }
        // raylib's, miniaudio's and ALSA's own lines about a missing device go to the log's
        // debug level: the one warning below is what the player sees.
        NativeLog.Install();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            _state = DeviceState.Silent;
            if (!_toldSilent)
            {
                Log.Warning("No audio device could be opened; the game plays without sound");
                _toldSilent = true;
            }
            return false;
        }
        _state = DeviceState.Open;
        Raylib.SetAudioStreamBufferSizeDefault(StreamChunkFrames);
        Raylib.SetMasterVolume(_listenerVolume);
        foreach (Voice v in _voices.Values)
        {
            StartStream(v);
        }
        Log.Info("Audio device started");
        return true;
    }

    /// <summary>Feeds the voice streams and forgets voices that ended; once a frame, on the main thread.</summary>
    public void Update()
    {
        foreach ((int id, Voice v) in _voices)
        {
            if (v.HasStream)
            {
                Feed(v);
            }
            if (!IsPlaying(v))
            {
                _ended.Add(id);
            }
        }
        foreach (int id in _ended)
        {
            Forget(id);
        }
        _ended.Clear();
    }

    /// <summary>
    /// Stops everything, unloads every sound and stream and closes the device (before the window
    /// closes). Voices still asked for stay known and start again at the next <see cref="Open"/>.
    /// </summary>
    public void Close()
    {
        foreach (Voice v in _voices.Values)
        {
            StopStream(v);
        }
        foreach (ClipVoices c in _clips.Values)
        {
            c.Unload();
        }
        _clips.Clear();
        if (_state == DeviceState.Open)
        {
            Raylib.CloseAudioDevice();
            Log.Info("Audio closed: {0} clips uploaded, {1} one-shots played ({2} restarted a busy voice), {3} voices, {4} stream chunks",
                ClipsUploaded, OneShotsPlayed, VoicesReused, VoicesStarted, ChunksStreamed);
        }
        _state = DeviceState.Closed;
    }

    /// <inheritdoc />
    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (!DeviceReady || clip.Frames == 0)
        {
            OneShotsSilent++;
            return;
        }
        if (!_clips.TryGetValue(clip, out ClipVoices? voices))
        {
            voices = ClipVoices.Upload(clip);
            _clips[clip] = voices;
            ClipsUploaded++;
        }
        if (!voices.Play(Math.Clamp(volume, 0f, 1f), ++_playCount, out bool reused))
        {
            OneShotsSilent++;
            return;
        }
        OneShotsPlayed++;
        if (reused)
        {
            VoicesReused++;
        }
    }

    /// <inheritdoc />
    public int StartVoice(AudioClip clip, float volume, bool loop)
    {
        int id = _nextVoice++;
        var v = new Voice(clip, Math.Clamp(volume, 0f, 1f), loop);
        _voices[id] = v;
        VoicesStarted++;
        if (DeviceReady)
        {
            StartStream(v);
        }
        return id;
    }

    /// <inheritdoc />
    public void StopVoice(int voice) => Forget(voice);

    /// <inheritdoc />
    public void SetVoiceVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out Voice? v))
        {
            v.Volume = Math.Clamp(volume, 0f, 1f);
            if (v.HasStream)
            {
                Raylib.SetAudioStreamVolume(v.Stream, v.Volume);
            }
        }
    }

    /// <inheritdoc />
    public bool IsVoicePlaying(int voice) => _voices.TryGetValue(voice, out Voice? v) && IsPlaying(v);

    private static bool IsPlaying(Voice v)
    {
        if (v.Finished)
        {
            return false;
        }
        // A voice without a stream (no device, or before the device opened) keeps time itself.
        return v.HasStream || v.Loop || Stopwatch.GetElapsedTime(v.Started).TotalSeconds < v.Clip.Length;
    }

    private void Forget(int id)
    {
        if (_voices.Remove(id, out Voice? v))
        {
            StopStream(v);
        }
    }
}
