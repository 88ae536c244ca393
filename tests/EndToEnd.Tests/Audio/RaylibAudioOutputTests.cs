/*
 * Checks what RaylibAudioOutput tracks by itself: voice handles, one-shot counters, heap use per
 * frame and the range of the listener volume. Each test builds its own output and feeds it clips
 * made from zeroed or empty sample arrays, so no instance is shared between tests.
 */
using Gloop.Backend;
using Gloop.Engine.Audio;

namespace Gloop.Tests.Audio;

/// <summary>
/// The raylib output before its device is opened (as while the first scene loads, or when no
/// window opens): every call succeeds without touching raylib, voices keep their state, and
/// nothing native is made. Playing through a device is the window test's part.
/// </summary>
public class RaylibAudioOutputTests
{
    [Fact]
    public void BeforeTheDeviceOpensEveryCallSucceedsAndVoicesKeepTheirState()
    {
        var output = new RaylibAudioOutput();
        var tune = new AudioClip("tune", 48000, 1, new float[4800]);
        var empty = new AudioClip("empty", 48000, 2, []);
        output.PlayOneShot(tune, 1f);
        int loop = output.StartVoice(tune, 0.3f, loop: true);
        // An empty clip still gets a handle of its own, different from the loop's, but that voice
        // never counts as playing.
        int nothing = output.StartVoice(empty, 1f, loop: false);
        Assert.NotEqual(0, loop);
        Assert.NotEqual(loop, nothing);
        output.SetVoiceVolume(loop, 0.7f);
        output.Update();
        Assert.True(output.IsVoicePlaying(loop));
        Assert.False(output.IsVoicePlaying(nothing), "a voice of an empty clip has nothing to play");
        output.StopVoice(loop);
        // Stopping a voice twice, or a number this test was never given, must pass without an
        // exception.
        output.StopVoice(loop);
        output.StopVoice(12345);
        Assert.False(output.IsVoicePlaying(loop));
        output.Close();
        Assert.False(output.DeviceReady);
        // The single PlayOneShot counts as silent, not as played; the two StartVoice calls do not
        // enter these counters.
        Assert.Equal((1, 0, 0), (output.OneShotsSilent, output.OneShotsPlayed, output.ClipsUploaded));
        Assert.Equal(0, AudioResources.Live);
    }

    [Fact]
    public void ASteadyFrameOfRequestsAllocatesNothing()
    {
        var output = new RaylibAudioOutput();
        var pop = new AudioClip("pop", 48000, 1, new float[480]);
        int music = output.StartVoice(pop, 0.3f, loop: true);
        // Called directly and never turned into a delegate, so its captured variables need no heap
        // object that would spoil the count.
        void Frame()
        {
            output.PlayOneShot(pop, 0.8f);
            output.SetVoiceVolume(music, 0.3f);
            _ = output.IsVoicePlaying(music);
            output.Update();
        }
        // One frame runs before the measurement, so first-use costs stay out of it.
        Frame();
        // The counter belongs to this thread, so tests running in parallel cannot add to it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            Frame();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// NaN needs its own case because it fails every ordered comparison and would slip through a
    /// plain range check; here it must end as mute.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void TheListenerVolumeStaysBetweenMuteAndFull(float asked, float kept)
    {
        var output = new RaylibAudioOutput { ListenerVolume = asked };
        Assert.Equal(kept, output.ListenerVolume);
    }
}
