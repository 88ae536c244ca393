/*
 * Checks the haptic patterns themselves and the sequencer that queues their pulses. Play takes a
 * start time and TakeDue a current time, both plain numbers in seconds, so the tests move time by
 * hand and never wait.
 */
using Gloop.Engine.Haptics;

namespace Gloop.Tests.Haptics;

public class RumbleSequencerTests
{
    [Theory]
    [InlineData(HapticType.SoftImpact)]
    [InlineData(HapticType.LightImpact)]
    [InlineData(HapticType.Success)]
    [InlineData(HapticType.Warning)]
    public void EveryTypeIsAShortPatternOfValidPulses(HapticType type)
    {
        ReadOnlySpan<HapticPulse> pulses = HapticPatterns.For(type);
        Assert.False(pulses.IsEmpty);
        // Starting below zero lets the first pulse have no delay; from then on each pulse must
        // start at or after the end of the one before.
        float last = -1f;
        foreach (HapticPulse p in pulses)
        {
            Assert.InRange(p.LowMotor, 0f, 1f);
            Assert.InRange(p.HighMotor, 0f, 1f);
            Assert.True(p.LowMotor + p.HighMotor > 0f);
            Assert.InRange(p.Duration, 0.01f, 0.2f);
            Assert.True(p.Delay >= last, "pulses come in order");
            last = p.Delay + p.Duration;
            Assert.True(last <= 0.3f, "a pattern is over within 0.3 s");
        }
    }

    [Fact]
    public void PulsesComeDueAtTheirDelaysAndOverlappingPatternsInterleave()
    {
        var seq = new RumbleSequencer();
        Span<HapticPulse> due = stackalloc HapticPulse[8];
        seq.Play(HapticType.Success, 10.0);
        seq.Play(HapticType.LightImpact, 10.05);
        // TakeDue returns how many pulses it wrote to the front of the buffer. The light pulse,
        // requested at 10.05, comes out between the two pulses of the earlier pattern, which shows
        // that the queue is ordered by due time and not by request.
        Assert.Equal(1, seq.TakeDue(10.0, due));
        Assert.Equal(HapticPatterns.For(HapticType.Success)[0], due[0]);
        Assert.Equal(0, seq.TakeDue(10.04, due));
        Assert.Equal(1, seq.TakeDue(10.1, due));
        Assert.Equal(HapticPatterns.For(HapticType.LightImpact)[0], due[0]);
        Assert.Equal(1, seq.TakeDue(10.2, due));
        Assert.Equal(HapticPatterns.For(HapticType.Success)[1], due[0]);
        Assert.Equal(0, seq.Pending);
    }

    [Fact]
    public void ABurstOfRequestsIsCappedAndTheLatestPulsesDropFirst()
    {
        var seq = new RumbleSequencer();
        for (int i = 0; i < 10; i++)
        {
            seq.Play(HapticType.Warning, i * 0.01);
        }
        Assert.Equal(RumbleSequencer.Capacity, seq.Pending);
        // Ten requests of three pulses each make 30; with room for 16, 14 are dropped.
        Assert.Equal(30 - RumbleSequencer.Capacity, seq.Dropped);
        Span<HapticPulse> due = stackalloc HapticPulse[RumbleSequencer.Capacity];
        // The sixteen earliest pulses are kept: all ten first pulses (0 to 0.09 s) and the
        // second pulses of the first six requests (0.09 to 0.14 s).
        Assert.Equal(RumbleSequencer.Capacity, seq.TakeDue(0.145, due));
        seq.Clear();
        Assert.Equal(0, seq.TakeDue(100.0, due));
    }
}
