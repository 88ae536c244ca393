using System.Globalization;
using System.Text;
using Gloop.Engine.Mathematics;
using Gloop.Metaballs.Export;
using MarchingCubes;
using Xunit.Abstractions;

namespace Gloop.Tests.Reliability;

/// <summary>
/// Ball layouts of the mesh command, generated and mutated: each is refused with a message
/// naming the file and the ball, or accepted with every number a finite 32-bit float and every
/// radius positive; accepted ones are meshed now and then, into a surface of finite vertices.
/// Every fourth case is a generated layout left whole, which must be read ball for ball: a
/// reader that refused everything would fail here.
/// </summary>
public sealed class BallLayoutFuzzTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData("[{\"x\": 1e39, \"z\": 0, \"radius\": 1, \"color\": 0}]", "ball 0: 'x' is too large for a 32-bit float")]
    [InlineData("[{\"x\": 0, \"z\": 0, \"radius\": 0.5, \"color\": 1}, {\"x\": 0, \"z\": -3.5e38, \"radius\": 1e39, \"color\": 0}]", "ball 1: 'z' is too large for a 32-bit float")]
    [InlineData("[{\"x\": 0, \"z\": 0, \"radius\": 1e39, \"color\": 2}]", "ball 0: 'radius' is too large for a 32-bit float")]
    public void ANumberThatNoFloatHoldsIsRefused(string json, string message)
    {
        Assert.Null(BallLayout.Parse(json, "layout.json", out string error));
        Assert.Equal($"layout.json: {message}", error[..(error.IndexOf(", got", StringComparison.Ordinal))]);
    }

    [Theory]
    [InlineData("[{\"x\": 0, \"z\": 0, \"radius\": 1, \"color\": 0, \"color\": 2}]", "layout.json: ball 0: 'color' is given twice")]
    [InlineData("[{\"x\": 0, \"z\": 0, \"radius\": 1, \"color\": 0, \"colour\": 2}]", "layout.json: ball 0: unknown field 'colour' (a ball has x, z, radius and color)")]
    public void ABallWithAFieldTwiceOrAFieldNotABallsIsRefused(string json, string message)
    {
        Assert.Null(BallLayout.Parse(json, "layout.json", out string error));
        Assert.Equal(message, error);
        // Comments and trailing commas are read as in the game's other JSON files.
        Assert.NotNull(BallLayout.Parse("// two balls\n[{\"x\": 0, \"z\": 0, \"radius\": 1, \"color\": 0,}, {\"x\": 2, \"z\": 0, \"radius\": 1, \"color\": 1},]", "layout.json", out _));
    }

    [Fact]
    public void AnyLayoutIsRefusedWithAReasonOrMeshedIntoFiniteVertices()
    {
        int cases = Budget.Cases(300, 10_000), accepted = 0, meshed = 0;
        object gate = new();
        Fuzz.Run(cases, n =>
        {
            var r = new GameRandom(n * 2654435761);
            string good = Generate(r);
            bool unchanged = n % 4 == 0;
            byte[] bytes = unchanged ? Encoding.UTF8.GetBytes(good) : Mutator.Mutate(good, r);
            BallLayout? layout = BallLayout.Parse(Encoding.UTF8.GetString(bytes), "layout.json", out string error);
            if (layout is null)
            {
                // A generated layout is a good one: refusing it is a fault of the reader.
                Assert.False(unchanged, $"a good layout was refused: {error}\n{good}");
                Assert.StartsWith("layout.json: ", error, StringComparison.Ordinal);
                return;
            }
            Assert.NotEmpty(layout.Balls);
            if (unchanged)
            {
                Assert.Equal(good.Split("\"radius\"").Length - 1, layout.Balls.Count);
            }
            Assert.All(layout.Balls, b => Assert.True(float.IsFinite(b.X) && float.IsFinite(b.Z) && float.IsFinite(b.Radius) && b.Radius > 0f && (int)b.Color is >= 0 and <= 2));
            bool mesh = n % 25 == 1;
            if (mesh)
            {
                SurfaceSnapshot? surface = HeadlessSurface.FromLayout(layout, new SurfaceSettings { Resolution = 20, Size = 6f, Layers = 4, MaxVerticesCount = ushort.MaxValue }, out error);
                Assert.True(surface is not null, error);
                Assert.All(surface!.Positions, p => Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)));
                Assert.Equal(0, surface.Indices.Length % 3);
                Assert.All(surface.Indices, i => Assert.InRange(i, 0, surface.Positions.Length - 1));
            }
            lock (gate)
            {
                accepted++;
                meshed += mesh ? 1 : 0;
            }
        }, workers: Math.Max(1, Environment.ProcessorCount / 2));
        string line = $"ball layouts: {cases} cases (a quarter generated, the rest mutated), {accepted} accepted with finite 32-bit values ({meshed} meshed into finite vertices), {cases - accepted} refused with messages";
        output.WriteLine(line);
        Budget.Report(line);
    }

    private static string Generate(GameRandom r)
    {
        int count = r.Range(1, 12);
        var s = new StringBuilder("[");
        for (int i = 0; i < count; i++)
        {
            s.Append(i > 0 ? "," : "").Append(CultureInfo.InvariantCulture, $"{{\"x\": {r.Range(-3f, 3f)}, \"z\": {r.Range(-3f, 3f)}, \"radius\": {r.Range(0.1f, 1.2f)}, \"color\": {r.Range(0, 3)}}}");
        }
        return s.Append(']').ToString();
    }
}
