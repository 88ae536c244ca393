/*
 * Tests how JSON text becomes object templates, and how templates become objects with their
 * component fields filled in. Parse takes the text plus a file name that serves to label log
 * messages, Load reads from a path, and instantiating a template from the library builds the
 * objects. Bad input is expected to end in an error line and not in an exception. Curved and
 * Designed are the components the JSON names, with fields chosen to cover different value kinds.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Animation;
using Gloop.Engine.Diagnostics;

namespace Gloop.Tests.Scene;

public class TemplateLibraryTests
{
    private const string Library = """
        {
          "templates": {
            "Crate": {
              "layer": 3,
              "components": [
                { "type": "Gloop.Tests.Scene.Designed", "fields": {
                    "Speed": 2.5, "Count": 4, "Flag": true, "Label": "box", "Mode": "Fast",
                    "Offset": [1, 2, 3], "_secret": 9, "Spawn": "@Puff" } }
              ],
              "children": [ { "name": "Lid", "position": [0, 1, 0], "rotation": [0, 90, 0], "active": false } ]
            },
            "Puff": { "components": [ { "type": "Designed" } ] }
          }
        }
        """;

    [Fact]
    public void DataTemplatesBuildObjectsWithDesignerValuesChildrenAndReferences()
    {
        TemplateLibrary lib = TemplateLibrary.Parse(Library, "test.json");
        var world = new World();
        GameObject crate = world.Instantiate(lib.Get("Crate")!, new Vector3(5, 0, 5), Quaternion.Identity);

        Designed d = crate.GetComponent<Designed>()!;
        Assert.Equal((2.5f, 4, true, "box", Mode.Fast, new Vector3(1, 2, 3), 9), (d.Speed, d.Count, d.Flag, d.Label, d.Mode, d.Offset, d.Secret));
        Assert.Equal(9, d.SecretAtAwake); // values are in place before Awake
        Assert.Same(lib.Get("Puff"), d.Spawn);
        Assert.Equal(3, crate.Layer);
        Transform lid = crate.Transform.GetChild(0);
        Assert.Equal("Lid", lid.GameObject.Name);
        Assert.False(lid.GameObject.ActiveSelf);
        // The crate stands at (5, 0, 5) without rotation, so the lid's local (0, 1, 0) lands at
        // (5, 1, 5); the lid's own rotation does not move it.
        Assert.True(Vector3.Distance(new Vector3(5, 1, 5), lid.Position) < 1e-5f);
    }

    /// <summary>
    /// Each case pairs broken JSON with a piece of the message it must cause. In the last one the
    /// keys have times 1 and 0, so key 1 goes back in time and the curve is refused.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "malformed")]
    [InlineData("{ \"other\": 1 }", "no \"templates\" object")]
    [InlineData("{ \"templates\": { \"A\": { \"components\": [ { \"type\": \"NoSuchThing\" } ] } } }", "unknown component type 'NoSuchThing'")]
    [InlineData("{ \"templates\": { \"A\": { \"components\": [ { \"type\": \"Designed\", \"fields\": { \"Nope\": 1 } } ] } } }", "unknown field 'Nope'")]
    [InlineData("{ \"templates\": { \"A\": { \"components\": [ { \"type\": \"Designed\", \"fields\": { \"Count\": \"four\" } } ] } } }", "unusable value")]
    [InlineData("{ \"templates\": { \"A\": { \"components\": [ { \"type\": \"Curved\", \"fields\": { \"Bounce\": { \"preset\": \"bouncy\" } } } ] } } }", "field 'Bounce' of Curved an unusable value { \"preset\": \"bouncy\" }: unknown curve preset 'bouncy'")]
    [InlineData("{ \"templates\": { \"A\": { \"components\": [ { \"type\": \"Curved\", \"fields\": { \"Bounce\": [[1, 0], [0, 1]] } } ] } } }", "key 1 at time 0 does not come after key 0")]
    public void BadDataIsLoggedWithTheFileAndSkipped(string json, string problem)
    {
        using var log = new LogCapture();
        TemplateLibrary lib = TemplateLibrary.Parse(json, "levels/bad.json");
        var world = new World();
        // Building is part of the test, so a problem counts whether it is reported while parsing
        // or while a component is being filled, and neither may throw.
        foreach (ObjectTemplate t in lib.Templates.Values)
        {
            world.Instantiate(t, Vector3.Zero, Quaternion.Identity);
        }
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("levels/bad.json") && l.Message.Contains(problem));
    }

    [Fact]
    public void CurvesComeAsKeysOrPresetsAndEachInstanceGetsItsOwn()
    {
        const string json = """
            { "templates": { "Prop": { "components": [ { "type": "Curved", "fields": {
                "Bounce": { "preset": "bounce", "peak": 0.4 },
                "Fade": [[0, 1, 0, -1], [1, 0, -1, 0]] } } ] } } }
            """;
        TemplateLibrary lib = TemplateLibrary.Parse(json, "props.json");
        var world = new World();
        Curved a = world.Instantiate(lib.Get("Prop")!, Vector3.Zero, Quaternion.Identity).GetComponent<Curved>()!;
        Curved b = world.Instantiate(lib.Get("Prop")!, Vector3.Zero, Quaternion.Identity).GetComponent<Curved>()!;
        // The preset reaches the given peak of 0.4 at time 0.35 and is back at 0 at both ends.
        Assert.Equal(0.4f, a.Bounce!.Evaluate(0.35f), 5);
        Assert.Equal((0f, 0f), (a.Bounce.Evaluate(0f), a.Bounce.Evaluate(1f)));
        // Fade runs from 1 at time 0 to 0 at time 1, so halfway it is 0.5.
        Assert.Equal(0.5f, a.Fade!.Evaluate(0.5f), 5);
        // With a shared curve object, changing it on one instance would change the other too.
        Assert.NotSame(a.Bounce, b.Bounce);
    }

    [Fact]
    public void AMissingFileGivesAnEmptyLibraryAndALogLine()
    {
        using var log = new LogCapture();
        TemplateLibrary lib = TemplateLibrary.Load("/nonexistent/templates.json");
        Assert.Empty(lib.Templates);
        Assert.True(log.Contains(LogLevel.Error, "/nonexistent/templates.json"));
        // Asking for an unknown name gives null, even in an empty library.
        Assert.Null(lib.Get("Anything"));
    }
}

/// <summary>
/// The JSON sets Fast because Slow is the default value 0, which would also be there if the field
/// had never been filled.
/// </summary>
public enum Mode
{
    Slow,
    Fast,
}

/// <summary>
/// Both curves stay null unless the template supplies them.
/// </summary>
public sealed class Curved : Component
{
    public AnimationCurve? Bounce;
    public AnimationCurve? Fade;
}

public sealed class Designed : Component
{
    public float Speed;
    public int Count;
    public bool Flag;
    public string? Label;
    public Mode Mode;
    public Vector3 Offset;
    public ObjectTemplate? Spawn;

    /// <summary>
    /// The attribute opens a private field to template data; the JSON uses the exact name,
    /// underscore included.
    /// </summary>
    [DesignerField]
    private int _secret;

    public int Secret => _secret;

    public int SecretAtAwake { get; private set; }

    /// <summary>
    /// Copies the value at this moment, so the test can tell a field filled before Awake from one
    /// filled later.
    /// </summary>
    protected override void Awake() => SecretAtAwake = _secret;
}
