using System.Diagnostics;
using Gloop.Engine.Audio;
using Gloop.Engine.Diagnostics;
using Raylib_cs;

namespace Gloop.Backend;

// Voices: one audio stream each, fed from the clip two chunks ahead of what plays.
public sealed partial class RaylibAudioOutput
{
    // Frames of the chunk being filled; big enough for two channels.
    private readonly float[] _chunk = new float[StreamChunkFrames * 2];

    private void StartStream(Voice v)
    {
        if (v.HasStream || v.Finished || v.Clip.Frames == 0)
        {
            v.Finished |= v.Clip.Frames == 0;
            return;
        }
        AudioStream stream = Raylib.LoadAudioStream((uint)v.Clip.SampleRate, 32, (uint)v.Clip.Channels);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Log.Error("Voice of clip '{0}' could not get an audio stream; it plays silent", v.Clip.Name);
            return;
        }
        AudioResources.Streams++;
        v.Stream = stream;
        v.HasStream = true;
        v.Position = 0;
        v.Ended = false;
        v.Drained = 0;
        Raylib.SetAudioStreamVolume(stream, v.Volume);
        // Both chunks are filled before it starts, so the voice starts on a full buffer.
        Feed(v);
        Raylib.PlayAudioStream(stream);
    }

    private static void StopStream(Voice v)
    {
        if (!v.HasStream)
        {
            return;
        }
        Raylib.StopAudioStream(v.Stream);
        Raylib.UnloadAudioStream(v.Stream);
        AudioResources.Streams--;
        v.HasStream = false;
    }

    // Refills the chunks the device has finished with: at most the stream's two per call, so a
    // device that plays faster than real time (a null device) cannot keep the loop spinning.
    private unsafe void Feed(Voice v)
    {
        for (int k = 0; k < 2 && Raylib.IsAudioStreamProcessed(v.Stream); k++)
        {
            int channels = v.Clip.Channels;
            int frames;
            if (v.Ended)
            {
                // After the clip's last chunk: silence, until the device has played that chunk
                // too (the second chunk handed back after the end).
                if (++v.Drained >= 2)
                {
                    StopStream(v);
                    v.Finished = true;
                    return;
                }
                Array.Clear(_chunk, 0, StreamChunkFrames * channels);
                frames = StreamChunkFrames;
            }
            else
            {
                frames = FillChunk(v);
            }
            fixed (float* p = _chunk)
            {
                // Fewer frames than a chunk leave the rest of it silent.
                Raylib.UpdateAudioStream(v.Stream, p, frames);
            }
            ChunksStreamed++;
        }
    }

    // Copies the clip's next frames into the chunk; a looping voice wraps to the clip's start
    // within the chunk (gap-free), any other stops at its end. Returns the frames written.
    private int FillChunk(Voice v)
    {
        ReadOnlySpan<float> samples = v.Clip.Samples;
        int channels = v.Clip.Channels;
        int total = v.Clip.Frames;
        int written = 0;
        while (written < StreamChunkFrames)
        {
            int run = Math.Min(StreamChunkFrames - written, total - v.Position);
            samples.Slice(v.Position * channels, run * channels).CopyTo(_chunk.AsSpan(written * channels));
            written += run;
            v.Position += run;
            if (v.Position == total)
            {
                if (!v.Loop)
                {
                    v.Ended = true;
                    break;
                }
                v.Position = 0;
            }
        }
        return written;
    }

    // One voice: what it plays and where its stream is.
    private sealed class Voice(AudioClip clip, float volume, bool loop)
    {
        public AudioClip Clip { get; } = clip;

        public bool Loop { get; } = loop;

        public long Started { get; } = Stopwatch.GetTimestamp();

        public float Volume { get; set; } = volume;

        public AudioStream Stream { get; set; }

        public bool HasStream { get; set; }

        // Next frame of the clip to feed.
        public int Position { get; set; }

        // The clip's last frames have been fed (voices that do not loop).
        public bool Ended { get; set; }

        // Chunks handed back by the device since the end was fed.
        public int Drained { get; set; }

        // Played to its end.
        public bool Finished { get; set; }
    }
}
