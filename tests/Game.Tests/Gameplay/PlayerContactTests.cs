/*
 * Checks what happens when the yellow player touches a blob: its own colour joins the chain, a
 * wrong colour costs the last blob of the chain, and with an empty chain it loses the level. Each
 * test lays out a level whose colours and positions pair up in order, so kit.Blob(0) is the first
 * of both, and then calls kit.Touch. Results are read from the chain, the spawner's colour lists,
 * the UI, haptics and audio. Effects that fade are sampled inside an event listener, at the moment
 * of the hurt.
 */
using System.Numerics;
using Gloop.Engine.Audio;
using Gloop.Engine.Haptics;
using Gloop.Gameplay;
using Gloop.Shell;

namespace Gloop.Tests.Gameplay;

public class PlayerContactTests
{
    [Fact]
    public void TakingABlobOfTheColourAbsorbsItWithItsFeedback()
    {
        using var kit = new LevelKit(TestLevels.Open("Yellow Blue", (5, 0), (-5, 5)), surface: false);
        Blob yellow = kit.Blob(0);
        int taken = 0;
        kit.Player.OnTakeBlob.AddListener(() => taken++);
        Assert.True(kit.Touch(yellow));
        Assert.True(yellow.Follow);
        Assert.Same(kit.Player.Transform, yellow.Target);
        Assert.Equal(kit.Player.BlobMInDist, yellow.MinDistance);
        Assert.Equal([yellow], kit.Player.Blobs);
        // An absorbed blob moves from the spawner's list of its colour to the player's chain, so
        // it no longer counts among the blobs left to take.
        Assert.DoesNotContain(yellow, kit.Spawner.YellowBlobs);
        Assert.Equal(1, taken);
        Assert.Equal(1, kit.Haptics.Felt(HapticType.SoftImpact));
        Assert.False(kit.Ui.GamePaused);
        kit.Seconds(2f);
        // A following blob chases the player: it ends up within its follow distance.
        Assert.True(Vector3.Distance(yellow.Transform.Position, kit.Player.Transform.Position) < 1.6f);
    }

    [Fact]
    public void AWrongBlobWithNothingAbsorbedLosesTheLevelAndIsSpentWithoutShrinkingAnything()
    {
        using var kit = new LevelKit(TestLevels.Open("Blue Yellow", (5, 0), (-5, 5)), surface: false);
        Blob blue = kit.Blob(0);
        Vector3 before = blue.Transform.Position;
        int failed = 0, hurts = 0, shakes = 0;
        kit.Ui.GameFail.AddListener(() => failed++);
        // The shake count is read inside the listener, so the shake must already be running when
        // the event fires; a reading after Touch could come too late.
        kit.Player.OnTakeWrongBlob.AddListener(() =>
        {
            hurts++;
            shakes = kit.World.Services.CameraShake.ActiveCount;
        });
        Assert.True(kit.Touch(blue));
        Assert.Equal(1, failed);
        Assert.Equal(1, hurts);
        Assert.True(kit.Ui.GamePaused);
        Assert.True(kit.Ui.FailCanvas!.ActiveSelf);
        Assert.False(blue.GameObject.ActiveSelf);
        // The spent blob is marked as following, is switched off and is moved more than 900 units
        // away along x. Contacts ignore a following blob, so it can't hurt the player a second
        // time.
        Assert.True(blue.Follow);
        Assert.True(blue.Transform.Position.X > before.X + 900f);
        Assert.Empty(kit.Player.Blobs);
        Assert.DoesNotContain(blue, kit.Spawner.BlueBlobs);
        Assert.False(kit.Player.ColorCheckPending); // a spent wrong blob schedules no colour check
        Assert.Equal(1, kit.Haptics.Felt(HapticType.Warning) - 1); // the hurt and the fail screen
        Assert.Equal(1, shakes);
    }

    [Fact]
    public void AWrongBlobAfterThreeAbsorbedCostsTheMostRecentOne()
    {
        // The fourth yellow blob is never touched. It keeps the yellow list from running empty, so
        // the player is still yellow when it meets the blue one.
        using var kit = new LevelKit(TestLevels.Open("Yellow Yellow Yellow Yellow Blue", (2, 0), (4, 0), (6, 0), (-6, -6), (0, 4)), surface: false);
        Assert.True(kit.Touch(kit.Blob(0)));
        Assert.True(kit.Touch(kit.Blob(1)));
        Assert.True(kit.Touch(kit.Blob(2)));
        Blob first = kit.Blob(0), second = kit.Blob(1), third = kit.Blob(2), blue = kit.Blob(4);
        Assert.Equal([first, second, third], kit.Player.Blobs);
        int hurts = 0;
        Vector4 flash = default;
        // Keeps the frame colour as it is when the hurt is raised, because the flash changes from
        // then on.
        kit.Player.OnTakeWrongBlob.AddListener(() =>
        {
            hurts++;
            flash = kit.Ui.DamagedFrameColor;
        });
        Assert.True(kit.Touch(blue));
        // The chain is in the order of taking and pays from its end, so the third blob goes and
        // the first two keep their places. Because there was a blob to pay with, the game isn't
        // paused.
        Assert.Equal([first, second], kit.Player.Blobs);
        Assert.False(third.GameObject.ActiveSelf);
        Assert.False(blue.GameObject.ActiveSelf);
        Assert.True(third.Transform.Position.X > 900f && blue.Transform.Position.X > 900f);
        Assert.Equal(1, hurts);
        Assert.False(kit.Ui.GamePaused);
        // The flash starts at once, at its strongest.
        Assert.Equal(new Vector4(1, 1, 1, 1 - kit.Content.Flash.Evaluate(0)), flash, new Vector4Comparer(0.05f));
        Assert.Contains(kit.Spawner.blobs, b => b == third); // spent blobs keep their place in the level's list
    }

    [Fact]
    public void ContactsDoNothingWhilePausedOrWithAFollowingBlob()
    {
        using var kit = new LevelKit(TestLevels.Open("Blue Yellow", (3, 0), (-5, 5)), surface: false);
        Blob blue = kit.Blob(0);
        kit.Ui.Flow.Lose(); // the fail screen's state: the game is paused
        kit.Player.Transform.Position = blue.Transform.Position;
        kit.Step(3);
        Assert.False(blue.Follow);
        // Flow.Lose pauses the game without a Warning haptic of its own, so the count of zero here
        // and at the end speaks for the contacts alone.
        Assert.Equal(0, kit.Haptics.Requests.Count(r => r.Type == HapticType.Warning));
        kit.Ui.Flow.SecondLife();
        // The player is still standing on the blue blob when the pause ends. The target must be
        // set before the next step, or that step would count as a wrong contact.
        blue.SetTarget(kit.Player.Transform); // already following: not a hurt
        // Steps away and comes back, so that the second meeting is a new contact and not the rest
        // of the old one.
        kit.Player.Transform.Position = new Vector3(-3, 0, -3);
        kit.Step(2);
        kit.Player.Transform.Position = blue.Transform.Position;
        kit.Step(3);
        Assert.Empty(kit.Player.Blobs);
        Assert.Equal(0, kit.Haptics.Requests.Count(r => r.Type == HapticType.Warning));
    }

    [Fact]
    public void SoundsFollowContactsAndFallSilentAfterTheFailSound()
    {
        // Two yellows: taking one does not empty the yellow list, so the player stays yellow.
        using var kit = new LevelKit(TestLevels.Open("Yellow Yellow Blue Blue", (3, 0), (-6, -6), (-3, 0), (0, 5)), surface: false);
        // Three clips with different names, so that plays can be counted by name; their samples
        // are all zero.
        var pop = new AudioClip("pop", 1000, 1, new float[10]);
        var bad = new AudioClip("bad", 1000, 1, new float[10]);
        var fail = new AudioClip("fail", 1000, 1, new float[10]);
        SoundPlayer sounds = SoundPlayer.instance!;
        sounds.soundAudioClips.AddRange([
            new SoundAudioClip { soundsType = SoundsType.GoodPop, audioClip = pop },
            new SoundAudioClip { soundsType = SoundsType.BadPop, audioClip = bad },
            new SoundAudioClip { soundsType = SoundsType.Fail, audioClip = fail },
        ]);
        Assert.True(kit.Touch(kit.Blob(0)));
        Assert.Equal(1, kit.Audio.OneShotCount("pop"));
        Assert.True(kit.Touch(kit.Blob(2))); // costs the yellow
        Assert.Equal(1, kit.Audio.OneShotCount("bad"));
        Assert.True(kit.Touch(kit.Blob(3))); // nothing left: the level is lost
        // The fail screen comes first in a hurt that loses the level, and its sound silences the
        // player for the rest of the attempt, so this hurt's own pop is not heard.
        Assert.Equal(1, kit.Audio.OneShotCount("bad"));
        Assert.Equal(1, kit.Audio.OneShotCount("fail"));
        // Asks for sounds directly, without a contact. Both counts stay at 1, so the silence lies
        // in the sound player itself and covers the fail sound too.
        sounds.PlaySound(SoundsType.GoodPop);
        sounds.PlaySound(SoundsType.Fail);
        Assert.Equal(1, kit.Audio.OneShotCount("pop"));
        Assert.Equal(1, kit.Audio.OneShotCount("fail"));
    }
}

/// <summary>
/// Lets Assert.Equal accept two vectors whose distance is at most the tolerance. Such equality
/// isn't transitive, since a can be near b and b near c while a and c are too far apart, so it
/// suits pairwise checks and not sets or dictionaries.
/// </summary>
internal sealed class Vector4Comparer(float tolerance) : IEqualityComparer<Vector4>
{
    public bool Equals(Vector4 a, Vector4 b) => Vector4.Distance(a, b) <= tolerance;

    /// <summary>
    /// Equal values must share a hash code, and two nearby vectors would hash differently if their
    /// components were used. A constant keeps that rule.
    /// </summary>
    public int GetHashCode(Vector4 v) => 0;
}
