using Gloop.Backend;
using Gloop.Engine.Haptics;

namespace Gloop.Tests.Haptics;

/// <summary>Gamepad rumble before the window opened: requests are counted and the switch works without raylib.</summary>
public class GamepadHapticsTests
{
    [Fact]
    public void TheHapticsSwitchSilencesRequestsAndCancelsPulsesStillToCome()
    {
        var haptics = new GamepadHaptics();
        haptics.Play(HapticType.Success);
        Assert.Equal(2, haptics.PendingPulses);
        // The first pulse is due at once; with no rumble opened it is counted, not felt.
        haptics.Update();
        Assert.Equal((1, 0, 1), (haptics.Unfelt, haptics.Felt, haptics.PendingPulses));
        haptics.Enabled = false;
        Assert.Equal(0, haptics.PendingPulses);
        haptics.Play(HapticType.Warning);
        haptics.Update();
        Assert.Equal((0, 1), (haptics.PendingPulses, haptics.Suppressed));
        haptics.Enabled = true;
        haptics.Play(HapticType.LightImpact);
        haptics.Update();
        Assert.Equal(2, haptics.Unfelt);
        Assert.Equal(3, haptics.Requested);
        Assert.Equal((1, 1, 1, 0), (haptics.RequestsOf(HapticType.Success), haptics.RequestsOf(HapticType.Warning), haptics.RequestsOf(HapticType.LightImpact), haptics.RequestsOf(HapticType.SoftImpact)));
    }
}
