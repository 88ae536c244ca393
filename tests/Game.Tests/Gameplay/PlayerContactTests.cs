using Gloop.Engine.Haptics;
using Gloop.Gameplay;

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
        Assert.Equal([yellow], kit.Player.Blobs);
        Assert.DoesNotContain(yellow, kit.Spawner.YellowBlobs);
        Assert.Equal(1, taken);
        Assert.Equal(1, kit.Haptics.Felt(HapticType.SoftImpact));
        Assert.False(kit.Ui.GamePaused);
    }
}
