/*
 * Checks what an audio source asks of the audio output, using the recorder that a plain World
 * carries, so no sound needs to be heard. Sources are created on world objects, told to play, and
 * the recorded requests are compared with the expected volumes and kinds. Looping and one-off
 * voices also need the world to be stepped, since a voice ends by elapsed game time.
 */
using Gloop.Engine;
using Gloop.Engine.Audio;

namespace Gloop.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// Silent mono at 1000 samples a second, so only the length matters: 0.2 s gives 200 samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, 1000, 1, new float[(int)(1000 * seconds)]);

    [Fact]
    public void OneShotsOverlapAndAreScaledByTheSourceVolume()
    {
        using var world = new World();
        var output = (RecordingAudioOutput)world.Services.Audio;
        AudioSource source = world.CreateObject("sound").AddComponent<AudioSource>();
        source.volume = 0.5f;
        AudioClip pop = Clip("pop", 0.2f);
        source.PlayOneShot(pop);
        source.PlayOneShot(pop, 0.5f);
        // A null clip is skipped without an exception and records no request, which the count of
        // two confirms.
        source.PlayOneShot(null);
        Assert.Equal(2, output.OneShotCount("pop"));
        // The source volume multiplies the shot's own: 0.5 × 1 = 0.5 and 0.5 × 0.5 = 0.25.
        Assert.Equal([0.5f, 0.25f], output.Requests.Select(r => r.Volume));
    }

    [Fact]
    public void ALoopingVoicePlaysUntilItsObjectIsHiddenAndAOneOffVoiceEndsWithItsClip()
    {
        using var world = new World();
        var output = (RecordingAudioOutput)world.Services.Audio;
        GameObject music = world.CreateObject("Music");
        AudioSource loop = music.AddComponent<AudioSource>();
        loop.clip = Clip("tune", 0.5f);
        loop.loop = true;
        loop.volume = 0.3f;
        loop.Play();
        AudioSource once = world.CreateObject("once").AddComponent<AudioSource>();
        once.clip = Clip("jingle", 0.5f);
        once.Play();
        // One second of steps, twice the length of either clip, so only the looping voice can
        // still be playing.
        HeadlessRunner.Run(world, 60, 1f / 60f);
        Assert.True(loop.IsPlaying);
        Assert.False(once.IsPlaying);
        music.SetActive(false);
        Assert.False(loop.IsPlaying);
        Assert.Contains(output.Requests, r => r.Kind == AudioRequestKind.StartVoice && r.Clip!.Name == "tune" && r.Loop && r.Volume == 0.3f);
        Assert.Contains(output.Requests, r => r.Kind == AudioRequestKind.StopVoice);
    }
}
