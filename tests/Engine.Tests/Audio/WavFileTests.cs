/*
 * Encodes small clips as wave files and reads the result back byte by byte, so the header layout
 * is checked independently of the writer. One test works in memory through ToBytes, the other on
 * disk through Write. The test runner makes a new instance for each test, so each gets its own
 * temporary folder, deleted by Dispose.
 */
using System.Buffers.Binary;
using System.Text;
using Gloop.Engine.Audio;

namespace Gloop.Tests.Audio;

public sealed class WavFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gloop-wav-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void AClipBecomesA16BitPcmWaveWithItsRateAndChannels()
    {
        var clip = new AudioClip("two", 44100, 2, [0f, 1f, -1f, 0.5f, 2f, -3f]);
        byte[] b = WavFile.ToBytes(clip);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(b, 0, 4));
        // The RIFF size field leaves out the eight bytes of the tag and the field itself.
        Assert.Equal(b.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(4)));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(b, 8, 8));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(20)));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(22)));
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(24)));
        // Bytes per second: 44100 frames × 2 channels × 2 bytes.
        Assert.Equal(44100 * 4, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(28)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(34)));
        Assert.Equal("data", Encoding.ASCII.GetString(b, 36, 4));
        Assert.Equal(12, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(40)));
        short[] samples = Enumerable.Range(0, 6).Select(i => BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(44 + 2 * i))).ToArray();
        // Out-of-range samples are clamped, not wrapped.
        Assert.Equal([0, 32767, -32767, 16384, 32767, -32767], samples);
    }

    [Fact]
    public void WritingLeavesTheWholeFileOrNothing()
    {
        var clip = new AudioClip("x", 8000, 1, new float[100]);
        string path = Path.Combine(_dir, "x.wav");
        WavFile.Write(clip, path);
        // 44 header bytes plus 100 samples of 2 bytes.
        Assert.Equal(244, new FileInfo(path).Length);
        // A single entry also shows that no temporary file stays behind after a successful write.
        Assert.Single(Directory.GetFiles(_dir));
        // Write does not create missing folders; it fails and leaves the folder's contents as they
        // were.
        Assert.ThrowsAny<IOException>(() => WavFile.Write(clip, Path.Combine(_dir, "missing", "x.wav")));
        Assert.Single(Directory.GetFiles(_dir));
    }
}
