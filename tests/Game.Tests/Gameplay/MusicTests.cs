/*
 * Checks that the music lives in one object that outlasts level reloads and is never restarted.
 * The object is found through its DontDestroy component, and the requests recorded by the kit's
 * audio show whether its voice was started or stopped.
 */
using Gloop.Engine;
using Gloop.Engine.Audio;
using Gloop.Gameplay;
using Gloop.Shell;

namespace Gloop.Tests.Gameplay;

public class MusicTests
{
    [Fact]
    public void TheMusicStartsOnceAndPlaysOnThroughReloadsWhileRidingOnThePlayer()
    {
        var content = new GameContent { MusicClip = new AudioClip("tune", 1000, 1, new float[500]) };
        using var kit = new LevelKit(TestLevels.Open("Yellow", (6, 6)), surface: false, content: content);
        GameObject music = kit.World.FindObjectOfType<DontDestroy>()!.GameObject;
        Assert.Equal("Music", music.Name);
        Assert.Same(kit.Player.Transform, music.Transform.Parent); // it travels with the player
        for (int attempt = 0; attempt < 3; attempt++)
        {
            kit.Ui.RestartLevel();
            kit.Step(2);
            Assert.Single(kit.World.FindObjectsOfType<DontDestroy>());
            Assert.Same(music, kit.World.FindObjectOfType<DontDestroy>()!.GameObject);
            Assert.False(music.IsDestroyed);
            Assert.Same(kit.Player.Transform, music.Transform.Parent); // the new player picks it up
        }
        // The requests cover the first start and all three restarts, so one start and no stop
        // means the tune was neither cut nor begun again.
        Assert.Single(kit.Audio.Requests, r => r.Kind == AudioRequestKind.StartVoice);
        Assert.DoesNotContain(kit.Audio.Requests, r => r.Kind == AudioRequestKind.StopVoice);
    }

    [Fact]
    public void ASecondMusicComponentMakesNoSecondMusic()
    {
        using var kit = new LevelKit(TestLevels.Open("Yellow", (6, 6)), surface: false);
        // The running level has already made its music, so this component arrives second and must
        // leave the count at one.
        kit.World.CreateObject("another", obj => obj.AddComponent<Music>());
        kit.Step(2);
        Assert.Single(kit.World.FindObjectsOfType<DontDestroy>());
    }
}
