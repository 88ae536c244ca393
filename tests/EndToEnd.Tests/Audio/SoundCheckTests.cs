/*
 * Plays the sound check scene headlessly for one cycle and reads back what the world's recording
 * audio output was asked to do.
 */
using Gloop.Desktop;
using Gloop.Engine;
using Gloop.Engine.Audio;
using Gloop.Shell;

namespace Gloop.Tests.Audio;

public class SoundCheckTests
{
    [Fact]
    public void OnePassPlaysEveryClipWithTheMusicUnderneath()
    {
        using var world = new World();
        var output = (RecordingAudioOutput)world.Services.Audio;
        world.Services.Set(GameSounds.Create());
        SoundCheck.Register(world.Scenes);
        world.Scenes.Load(SoundCheck.SceneName);
        // Sixty steps make one second; the cast drops any fraction, and five spare frames carry
        // the run past the end of the cycle.
        HeadlessRunner.Run(world, (int)(SoundCheck.CycleSeconds * 60) + 5, 1f / 60f);

        Assert.Equal((8, 2, 1, 1), (output.OneShotCount("GoodPop"), output.OneShotCount("BadPop"), output.OneShotCount("Victory"), output.OneShotCount("Fail")));
        Assert.Contains(output.Requests, r => r is { Kind: AudioRequestKind.StartVoice, Loop: true, Volume: 0.3f } && r.Clip!.Name == "Music");
        Assert.Contains(output.Requests, r => r is { Kind: AudioRequestKind.StartVoice, Loop: false } && r.Clip!.Name == "GoodPop");
        // Compares the whole sequence, so there must be exactly two volume requests, half first
        // and then full.
        Assert.Equal([0.5f, 1f], output.Requests.Where(r => r.Kind == AudioRequestKind.ListenerVolume).Select(r => r.Volume));
    }
}
