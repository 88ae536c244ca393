using System.Buffers.Binary;

namespace Gloop.Engine.Audio;

/// <summary>
/// Writes clips as WAV files (RIFF, 16-bit PCM, little-endian), which every player opens: the
/// game's sounds are made in code, and this is how a person gets to listen to them. Samples are
/// clamped to [−1, 1] and rounded to the nearest step.
/// </summary>
public static class WavFile
{
    private const int HeaderBytes = 44;

    /// <summary>The bytes of a WAV file holding the clip.</summary>
    public static byte[] ToBytes(AudioClip clip)
    {
        ReadOnlySpan<float> samples = clip.Samples;
        int dataBytes = samples.Length * 2;
        var bytes = new byte[HeaderBytes + dataBytes];
        Span<byte> b = bytes;
        "RIFF"u8.CopyTo(b);
        BinaryPrimitives.WriteInt32LittleEndian(b[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(b[8..]);
        "fmt "u8.CopyTo(b[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(b[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(b[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(b[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(b[28..], clip.SampleRate * clip.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b[32..], (short)(clip.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(b[34..], 16);
        "data"u8.CopyTo(b[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[40..], dataBytes);
        Span<byte> data = b[HeaderBytes..];
        for (int i = 0; i < samples.Length; i++)
        {
            float s = Math.Clamp(samples[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(data[(2 * i)..], (short)MathF.Round(s * short.MaxValue));
        }
        return bytes;
    }

    /// <summary>
    /// Writes the clip to a file atomically: into a temporary file beside it, then renamed over
    /// the target, so a failed write never leaves half a file under the name.
    /// </summary>
    public static void Write(AudioClip clip, string path)
    {
        string full = Path.GetFullPath(path);
        string temp = full + ".partial";
        try
        {
            File.WriteAllBytes(temp, ToBytes(clip));
            File.Move(temp, full, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp))
            {
                File.Delete(temp);
            }
        }
    }
}
