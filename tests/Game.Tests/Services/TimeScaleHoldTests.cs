using Gloop.Engine.Timing;
using Gloop.Services;

namespace Gloop.Tests.Services;

/// <summary>A publisher screen's hold on game time gives back the scale the game last asked for, however the frame's order falls.</summary>
public sealed class TimeScaleHoldTests
{
    [Theory]
    [InlineData(0f, 1f, false, 1f)] // play begun under an advert that came up on the start screen, the advert failing before the frame's check
    [InlineData(0f, 1f, true, 1f)]  // the same, caught by the frame's check first
    [InlineData(1f, null, false, 1f)]
    [InlineData(0f, null, true, 0f)]
    public void TheLastScaleTheGameSetIsGivenBack(float before, float? setWhileHeld, bool checkedFirst, float after)
    {
        var clock = new GameClock { TimeScale = before };
        var hold = new TimeScaleHold(clock);
        hold.Acquire();
        Assert.Equal(0f, clock.TimeScale);
        if (setWhileHeld is float scale)
        {
            clock.TimeScale = scale;
        }
        if (checkedFirst)
        {
            hold.Enforce();
            Assert.Equal(0f, clock.TimeScale);
        }
        hold.Release();
        Assert.Equal(after, clock.TimeScale);
    }
}
