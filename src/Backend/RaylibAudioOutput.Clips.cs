using System.Runtime.InteropServices;
using Gloop.Engine.Audio;
using Gloop.Engine.Diagnostics;
using Raylib_cs;

namespace Gloop.Backend;

// One-shot voices: a clip's uploaded sound and its aliases.
public sealed partial class RaylibAudioOutput
{
    private sealed class ClipVoices
    {
        private readonly Sound[] _sounds = new Sound[VoicesPerClip];

        // When each voice last started (the output's one-shot count then): the oldest is reused.
        private readonly long[] _started = new long[VoicesPerClip];
        private readonly string _name;
        private int _count;

        private ClipVoices(string name) => _name = name;

        // Makes a sound of the clip's samples (raylib converts them to the device's format).
        public static unsafe ClipVoices Upload(AudioClip clip)
        {
            var voices = new ClipVoices(clip.Name);
            fixed (float* p = &MemoryMarshal.GetReference(clip.Samples))
            {
                var wave = new Wave
                {
                    // Raylib-cs keeps the old name: this is the count of frames.
                    SampleCount = (uint)clip.Frames,
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 32,
                    Channels = (uint)clip.Channels,
                    Data = p,
                };
                Sound sound = Raylib.LoadSoundFromWave(wave);
                if (!Raylib.IsSoundValid(sound))
                {
                    Log.Error("Clip '{0}' could not be uploaded for playing; it stays silent", clip.Name);
                    return voices;
                }
                voices._sounds[0] = sound;
                voices._count = 1;
                AudioResources.Sounds++;
            }
            return voices;
        }

        // Plays on a free voice, a new alias, or the voice started longest ago. False when the
        // clip could not be uploaded.
        public bool Play(float volume, long stamp, out bool reused)
        {
            reused = false;
            if (_count == 0)
            {
                return false;
            }
            int pick = -1;
            for (int i = 0; i < _count && pick < 0; i++)
            {
                if (!Raylib.IsSoundPlaying(_sounds[i]))
                {
                    pick = i;
                }
            }
            if (pick < 0 && _count < VoicesPerClip)
            {
                Sound alias = Raylib.LoadSoundAlias(_sounds[0]);
                if (Raylib.IsSoundValid(alias))
                {
                    AudioResources.Sounds++;
                    pick = _count;
                    _sounds[_count++] = alias;
                }
            }
            if (pick < 0)
            {
                pick = 0;
                for (int i = 1; i < _count; i++)
                {
                    if (_started[i] < _started[pick])
                    {
                        pick = i;
                    }
                }
                reused = true;
                Raylib.StopSound(_sounds[pick]);
            }
            Raylib.SetSoundVolume(_sounds[pick], volume);
            Raylib.PlaySound(_sounds[pick]);
            _started[pick] = stamp;
            return true;
        }

        // Aliases first: they share the first sound's samples.
        public void Unload()
        {
            for (int i = _count - 1; i >= 1; i--)
            {
                Raylib.UnloadSoundAlias(_sounds[i]);
                AudioResources.Sounds--;
            }
            if (_count > 0)
            {
                Raylib.UnloadSound(_sounds[0]);
                AudioResources.Sounds--;
            }
            _count = 0;
        }

        public override string ToString() => $"{_name}: {_count} voices";
    }
}
