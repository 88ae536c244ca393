/*
 * Checks state that is reached through static classes but belongs to a World: the colour table of
 * MetaballColorConverter and the providers of QueriesContainer. Creating or stepping a world makes
 * it current on its thread, and the static calls then answer from that world, so the order of
 * those steps matters. The remaining tests cover Metaball, the Effects lookups and DontDestroy,
 * which need at most a plain world.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Diagnostics;
using Gloop.Gameplay;

namespace Gloop.Tests.Gameplay;

// Each test makes its own world first; the class-wide table and query hub are per world, so
// these run in parallel with every other test.
public sealed class SharedRecordsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so this world is current, with
    /// untouched values, before the test body runs.
    /// </summary>
    private readonly World _fresh = new();

    public void Dispose() => _fresh.Dispose();

    [Fact]
    public void TheTableStartsWithTheInitialTriplesAndAnswersZeroOutsideTheEnumeration()
    {
        // The triples are hue, saturation and value, with hue as a fraction of the circle: yellow
        // is 60 / 360 = 1/6, blue 240 / 360 = 2/3 and red 0.
        Assert.Equal(new Vector3(1f / 6f, 1, 1), MetaballColorConverter.ConvertEnumToFloat3(MetaballColor.Yellow));
        Assert.Equal(new Vector3(2f / 3f, 1, 1), MetaballColorConverter.ConvertEnumToFloat3(MetaballColor.Blue));
        Assert.Equal(new Vector3(0, 1, 1), MetaballColorConverter.ConvertEnumToFloat3(MetaballColor.Red));
        Assert.Equal(Vector3.Zero, MetaballColorConverter.ConvertEnumToFloat3((MetaballColor)3));
    }

    [Fact]
    public void TheTableAndQueryOutliveSceneLoadsButANewWorldStartsClean()
    {
        var world = new World();
        // The giver writes blue into all three entries, so a hue of 2/3 under Yellow can only have
        // come from it.
        world.Scenes.Register("level", w => w.CreateObject("giver", go => go.AddComponent<CurrentMetaballColorGiver>()
            .SetDesignerColors(new Vector4(0, 0, 1, 1), new Vector4(0, 0, 1, 1), new Vector4(0, 0, 1, 1))));
        world.Scenes.Register("empty", _ => { });
        world.Scenes.Load("level");
        world.Scenes.Load("empty"); // the giver is gone, its colours stay
        Assert.Equal(new Vector3(2f / 3f, 1, 1), MetaballColorConverter.ConvertEnumToFloat3(MetaballColor.Yellow));
        Assert.Equal(0, QueriesContainer.FuncGetCurrentMetaballColorCount);
        // This provider belongs to the first world. It must be missing from the next world and
        // answer again once the first is current.
        QueriesContainer.AddCurrentMetaballColorProvider(() => 2);

        Vector3 onOtherThread = default;
        // The other thread makes its own world and must see the initial yellow, not the blue
        // written on this thread. Join ensures that its result is there before it is read.
        var other = new Thread(() =>
        {
            using var elsewhere = new World();
            onOtherThread = MetaballColorConverter.ConvertEnumToFloat3(MetaballColor.Yellow);
        });
        other.Start();
        other.Join();
        Assert.Equal(new Vector3(1f / 6f, 1, 1), onOtherThread);

        using var next = new World();
        Assert.Equal(new Vector3(1f / 6f, 1, 1), MetaballColorConverter.ConvertEnumToFloat3(MetaballColor.Yellow));
        Assert.Equal(0, QueriesContainer.FuncGetCurrentMetaballColorCount);
        world.Step(0.01f); // stepping makes the first world current again, with its values
        Assert.Equal(new Vector3(2f / 3f, 1, 1), MetaballColorConverter.ConvertEnumToFloat3(MetaballColor.Yellow));
        Assert.Equal(2, QueriesContainer.QueryCurrentMetaballColor());
        world.Dispose();
    }

    [Fact]
    public void TheLaterWriterWinsAndTheQueryFollowsRegistrations()
    {
        // Pure yellow, black and mid grey become (1/6, 1, 1), (0, 0, 0) and (0, 0, 0.5): without
        // saturation, hue is 0 and only the value differs.
        var world = new World();
        GameObject first = world.CreateObject("giver", go => go.AddComponent<CurrentMetaballColorGiver>()
            .SetDesignerColors(new Vector4(1, 1, 0, 1), new Vector4(0, 0, 0, 1), new Vector4(0.5f, 0.5f, 0.5f, 1)));
        Assert.Equal(new Vector3(1f / 6f, 1, 1), MetaballColorConverter.ConvertEnumToFloat3(MetaballColor.Yellow));
        Assert.Equal(Vector3.Zero, MetaballColorConverter.ConvertEnumToFloat3(MetaballColor.Blue));
        Assert.Equal(new Vector3(0, 0, 0.5f), MetaballColorConverter.ConvertEnumToFloat3(MetaballColor.Red));

        // The delegate is kept in a variable so that the very same one can be removed again.
        Func<int> player = () => (int)MetaballColor.Red;
        QueriesContainer.AddCurrentMetaballColorProvider(player);
        Assert.Equal(2, QueriesContainer.QueryCurrentMetaballColor());
        QueriesContainer.RemoveCurrentMetaballColorProvider(player);
        // With the player's provider gone, the query falls back to 0.
        Assert.Equal(0, QueriesContainer.QueryCurrentMetaballColor());
        world.Destroy(first);
        Assert.Equal(0, QueriesContainer.FuncGetCurrentMetaballColorCount);
    }

    /// <summary>
    /// These integers are not the enumeration's own values: Red casts to 2, yet here 1 selects Red
    /// and 2 selects Blue. Passing a cast colour to the integer overload would therefore change its
    /// meaning.
    /// </summary>
    [Theory]
    [InlineData(0, MetaballColor.Yellow)]
    [InlineData(1, MetaballColor.Red)]
    [InlineData(2, MetaballColor.Blue)]
    [InlineData(-1, MetaballColor.Blue)]
    [InlineData(3, MetaballColor.Blue)]
    public void IntegerColoursFollowTheirOwnTableAndOthersChangeNothing(int value, MetaballColor expected)
    {
        var world = new World();
        Metaball ball = world.CreateObject("ball").AddComponent<Metaball>();
        Assert.Equal(0.5f, ball.GetRadius());
        // Starting from blue makes it visible that -1 and 3 leave the colour as it was.
        ball.SetCurrentMetaballColor(MetaballColor.Blue);
        ball.SetCurrentMetaballColor(value);
        Assert.Equal(expected, ball.GetMetaballColor());
    }

    [Fact]
    public void TemplateLookupsAnswerByColourAndLogUnknownValues()
    {
        // Only the names are compared, so the templates build nothing.
        var t = new Func<string, ObjectTemplate>(n => new ObjectTemplate(n, _ => { }));
        var fx = new Effects
        {
            RedDrops = t("rd"),
            GreenDrops = t("gd"),
            BlueDrops = t("bd"),
            YellowPuffEffect = t("yp"),
            BluePuffEffect = t("bp"),
            RedPuffEffect = t("rp"),
        };
        Assert.Equal("rp", fx.GetPuffEffectEffect(MetaballColor.Red)!.Name);
        Assert.Equal("bp", fx.GetPuffEffectEffect(MetaballColor.Blue)!.Name);
        // Puffs match the colour by name but drops do not: Yellow gives RedDrops and Red gives
        // BlueDrops.
        Assert.Equal("rd", fx.GetDropsEffect(MetaballColor.Yellow)!.Name);
        Assert.Equal("bd", fx.GetDropsEffect(MetaballColor.Red)!.Name);
        using var log = new LogCapture();
        // A value outside the enumeration still gets a template, YellowPuffEffect or RedDrops, and
        // the error names the number.
        Assert.Equal("yp", fx.GetPuffEffectEffect((MetaballColor)5)!.Name);
        Assert.Equal("rd", fx.GetDropsEffect((MetaballColor)7)!.Name);
        Assert.True(log.Contains(LogLevel.Error, "Enum 5 not exist"));
        Assert.True(log.Contains(LogLevel.Error, "Enum 7 not exist"));
    }

    [Fact]
    public void CircularMotionOrbitsTheCreationPoint()
    {
        var world = new World();
        GameObject go = world.CreateObject("ball", o =>
        {
            // The position is set before the component is added, so that the ball takes (1, 0, 2)
            // as the centre of its orbit.
            o.Transform.Position = new Vector3(1, 0, 2);
            o.AddComponent<Metaball>();
        });
        Metaball ball = go.GetComponent<Metaball>()!;
        ball.MoveCircilar(0f);
        // At 0 the ball is 0.4 from the centre along +X, hence 1 + 0.4.
        Assert.Equal(new Vector3(1.4f, 0, 2), go.Transform.Position);
    }

    [Fact]
    public void DontDestroyKeepsItsObjectThroughAReload()
    {
        var world = new World();
        world.Scenes.Register("s", w => w.CreateObject("level"));
        world.Scenes.Load("s");
        GameObject music = world.CreateObject("Music", go => go.AddComponent<DontDestroy>());
        world.Scenes.Reload();
        Assert.False(music.IsDestroyed);
        // The two objects are the kept music and the newly made level; a level left over from
        // before the reload would make three.
        Assert.Equal(2, world.Objects.Count);
    }
}
