/*
 * Checks the random generator for repeatable sequences and for the limits of its ranges. The seeds
 * are fixed, so each run sees the same draws and a failure can be repeated.
 */
using Gloop.Engine.Mathematics;

namespace Gloop.Tests.Mathematics;

public class GameRandomTests
{
    [Fact]
    public void TheSameSeedGivesTheSameDrawsAndAnotherSeedOthers()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var c = new GameRandom(43);
        int differences = 0;
        for (int i = 0; i < 100; i++)
        {
            uint x = a.NextUInt();
            Assert.Equal(x, b.NextUInt());
            // Two seeds may agree on a draw by chance, so a few matches out of 100 are allowed.
            differences += x != c.NextUInt() ? 1 : 0;
        }
        Assert.True(differences > 90);
        a.Reseed(42);
        b.Reseed(42);
        Assert.Equal(a.Range(0, 3), b.Range(0, 3));
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-20, 20)]
    [InlineData(5, 6)]
    public void WholeNumbersCoverTheRangeWithoutItsUpperEnd(int min, int max)
    {
        var r = new GameRandom(9);
        var seen = new HashSet<int>();
        // The widest range has 40 values, so 4,000 draws give each about 100 chances to appear.
        for (int i = 0; i < 4000; i++)
        {
            int v = r.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // With every draw already inside the limits, a full count means that no value was missed.
        Assert.Equal(max - min, seen.Count);
        Assert.Equal(min, r.Range(min, min)); // an empty range answers its minimum
    }

    [Fact]
    public void FloatsStayInsideTheirClosedRangeAndPointsInsideTheSphere()
    {
        var r = new GameRandom(3);
        for (int i = 0; i < 2000; i++)
        {
            Assert.InRange(r.Range(-1.001f, 1.001f), -1.001f, 1.001f);
            Assert.InRange(r.Value, 0f, 1f);
            Assert.True(r.InsideUnitSphere().LengthSquared() <= 1f);
        }
    }
}
