/*
 * Pins down the order and timing of the frame loop: lifecycle hooks, routines, scene reloads,
 * activation, error handling and disposal. Most tests attach Spy components that write
 * "tag:Hook@frame" into a shared journal, advance the world with HeadlessRunner, and then search
 * the journal for exact entries. The number after @ is the world's frame count, which is 0 before
 * the first step, so work done between frames carries the number of the last finished frame.
 * Journal and tag must be set in the build callback, because Awake already writes to them.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Routines;

namespace Gloop.Tests.Scene;

public class FrameLoopTests
{
    /// <summary>
    /// Sixty steps of this length make one second of game time at time scale 1.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Builds a template with one Spy. The assignments after AddComponent still reach the Awake
    /// entry because Awake waits until the build callback has returned; if it ran inside
    /// AddComponent, the entry would go to the Spy's own default list.
    /// </summary>
    private static ObjectTemplate SpyTemplate(List<string> journal, string tag) =>
        new(tag, go =>
        {
            Spy s = go.AddComponent<Spy>();
            s.Journal = journal;
            s.Tag = tag;
        });

    [Fact]
    public void StartsRunBeforeUpdatesAndObjectsCreatedMidFrameStartBeforeTheirFirstUpdate()
    {
        var world = new World();
        var journal = new List<string>();
        Spy a = world.Instantiate(SpyTemplate(journal, "a"), Vector3.Zero, Quaternion.Identity).GetComponent<Spy>()!;
        a.OnStart = s => s.World.Instantiate(SpyTemplate(journal, "b"), Vector3.One, Quaternion.Identity);
        a.OnUpdate = s =>
        {
            // The equality limits this to one frame; without it every later update would create
            // another "c".
            if (s.Clock.FrameCount == 2)
            {
                s.World.Instantiate(SpyTemplate(journal, "c"), Vector3.Zero, Quaternion.Identity);
            }
        };

        HeadlessRunner.Run(world, 4, Dt);

        // Every component's Start comes before its own first Update.
        foreach (string tag in new[] { "a", "b", "c" })
        {
            // FindIndex gives -1 for a missing entry. The check start >= 0 rejects a missing
            // Start, and update > start then rejects a missing Update as well.
            int start = journal.FindIndex(l => l.StartsWith(tag + ":Start"));
            int update = journal.FindIndex(l => l.StartsWith(tag + ":Update"));
            Assert.True(start >= 0 && update > start, $"{tag}: {string.Join(", ", journal)}");
        }
        // b was made during a's Start: it starts in the same pass and updates in frame 1.
        Assert.Contains("b:Start@1", journal);
        Assert.Contains("b:Update@1", journal);
        // c was made during frame 2's Update: it starts and updates from frame 3 on.
        Assert.Contains("c:Start@3", journal);
        Assert.DoesNotContain("c:Update@2", journal);
        // Phases run across all components in turn: "b" is created inside a's Start, so its Awake
        // and OnEnable follow at once, then both Starts are over before the first Update. The
        // tenth entry, b's LateUpdate, is left out by Take(9).
        Assert.Equal(["a:Awake@0", "a:OnEnable@0", "a:Start@1", "b:Awake@1", "b:OnEnable@1", "b:Start@1", "a:Update@1", "b:Update@1", "a:LateUpdate@1"], journal.Take(9));
    }

    [Fact]
    public void TemplateValuesAreInPlaceAtAwake()
    {
        var world = new World();
        string? seenAtAwake = null;
        var template = new ObjectTemplate("probe", go => go.AddComponent<AwakeProbe>().Value = "designer");
        // The hook has to be in place before Instantiate, since Awake runs inside that call.
        AwakeProbe.Seen = v => seenAtAwake = v;
        world.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        Assert.Equal("designer", seenAtAwake);
    }

    [Fact]
    public void RoutineWaitingOneSecondResumesOnTheSixtiethFrameAndTimeScaleZeroFreezesIt()
    {
        var world = new World();
        var journal = new List<string>();
        // The tag is left at its default, which is why the entries below begin with "spy:".
        Spy spy = world.CreateObject("s", go => go.AddComponent<Spy>().Journal = journal).GetComponent<Spy>()!;
        spy.OnStart = s => s.StartRoutine(s.WaitThenNote(1f, "wait"));

        HeadlessRunner.Run(world, 30, Dt); // started in frame 1 at t = 1/60
        world.Clock.TimeScale = 0f;
        HeadlessRunner.Run(world, 30, Dt); // frozen: game time stands still, the wait too
        Assert.DoesNotContain(journal, l => l.StartsWith("spy:wait:end"));
        world.Clock.TimeScale = 1f;
        HeadlessRunner.Run(world, 60, Dt);

        // Began in frame 1; 30 running frames plus 30 more after the freeze make one second: frame 61 + 30 frozen.
        Assert.Contains("spy:wait:begin@1", journal);
        // The frame count keeps rising while the time scale is 0, so frames 31 to 60 add to the
        // number but not to the wait. Frame 90 is the 60th running frame, and frame 91 is the
        // first at which a full second has passed since frame 1.
        Assert.Contains("spy:wait:end@91", journal);
        Assert.Single(journal, l => l.StartsWith("spy:wait:end"));
    }

    [Fact]
    public void RoutinesStopByHandleAndWithTheirComponent()
    {
        var world = new World();
        var journal = new List<string>();
        Spy spy = world.CreateObject("s", go => go.AddComponent<Spy>().Journal = journal).GetComponent<Spy>()!;
        // No frame has run yet, but StartRoutine already carries the routine to its first yield,
        // so the first tick is noted at frame 0.
        RoutineHandle h = spy.StartRoutine(spy.EveryFrame("tick", 100));
        spy.StartRoutine(spy.EveryFrame("tock", 100));
        HeadlessRunner.Run(world, 2, Dt);
        spy.StopRoutine(h);
        spy.StopRoutine(h); // stopping twice is harmless
        HeadlessRunner.Run(world, 2, Dt);
        Assert.True(h.IsDone);
        // One tick from StartRoutine plus one for each of the two frames before the stop; the two
        // frames after it add none.
        Assert.Equal(3, journal.Count(l => l.StartsWith("spy:tick@")));
        world.Destroy(spy.GameObject);
        // Counted after Destroy, so a single tock from the three frames that follow would break
        // the equality.
        int tocks = journal.Count(l => l.StartsWith("spy:tock@"));
        HeadlessRunner.Run(world, 3, Dt);
        Assert.Equal(tocks, journal.Count(l => l.StartsWith("spy:tock@")));
        Assert.Equal(0, world.Routines.Count);
    }

    [Fact]
    public void ReloadDestroysAllButSurvivorsAndRunsDestructionOnce()
    {
        var world = new World();
        var journal = new List<string>();
        int builds = 0;
        world.Scenes.Register("level", w =>
        {
            // The build number goes into the tags, so "blob1.0" and "blob2.0" tell the first load
            // from the reload in the journal.
            builds++;
            for (int i = 0; i < 3; i++)
            {
                w.Instantiate(SpyTemplate(journal, $"blob{builds}.{i}"), new Vector3(i, 0, 0), Quaternion.Identity);
            }
        });
        world.Scenes.Load("level");
        GameObject music = world.Instantiate(SpyTemplate(journal, "music"), Vector3.Zero, Quaternion.Identity);
        world.DontDestroyOnLoad(music);
        // Only the parent was marked to survive; the child has to live on through its place below
        // it.
        GameObject child = world.CreateObject("child", music.Transform);

        // Request the reload from inside a frame: it applies at the end of that frame.
        Spy first = world.FindObjectOfType<Spy>()!;
        first.OnUpdate = s =>
        {
            // Frame 60 comes once in the 120 frames, so exactly one reload is requested and builds
            // ends at 2.
            if (s.Clock.FrameCount == 60)
            {
                s.World.Scenes.Reload();
            }
        };
        HeadlessRunner.Run(world, 120, Dt);

        Assert.Equal(2, builds);
        for (int i = 0; i < 3; i++)
        {
            // The old blobs are destroyed within frame 60, and the new ones, built by the same
            // reload, start one frame later.
            Assert.Single(journal, l => l == $"blob1.{i}:OnDestroy@60");
            Assert.Contains($"blob2.{i}:Start@61", journal);
        }
        Assert.DoesNotContain(journal, l => l.StartsWith("music:OnDestroy"));
        Assert.False(music.IsDestroyed);
        Assert.False(child.IsDestroyed);
        Assert.Equal(5, world.Objects.Count); // three new blobs, the music object and its child
    }

    [Fact]
    public void HidingAnObjectHidesItsChildrenAndDisablesTheirComponents()
    {
        var world = new World();
        var journal = new List<string>();
        GameObject parent = world.CreateObject("p");
        GameObject kid = world.CreateObject("k", go => go.AddComponent<Spy>().Journal = journal, parent.Transform);
        HeadlessRunner.Run(world, 1, Dt);
        // Takes effect at once, between frames 1 and 2, hence OnDisable@1. The kid's own flag
        // stays true, which lets it come back when the parent is shown again after frame 3.
        parent.SetActive(false);
        HeadlessRunner.Run(world, 2, Dt);
        Assert.False(kid.ActiveInHierarchy);
        Assert.True(kid.ActiveSelf);
        Assert.Contains("spy:OnDisable@1", journal);
        Assert.DoesNotContain("spy:Update@2", journal);
        parent.SetActive(true);
        HeadlessRunner.Run(world, 1, Dt);
        Assert.Contains("spy:OnEnable@3", journal);
        Assert.Contains("spy:Update@4", journal);
        Assert.NotNull(world.FindObjectOfType<Spy>());
    }

    [Fact]
    public void ComponentsStartOnlyOnceEnabledAndDisabledOnesAreNotUpdated()
    {
        var world = new World();
        var journal = new List<string>();
        Spy spy = world.CreateObject("s", go =>
        {
            Spy s = go.AddComponent<Spy>();
            s.Journal = journal;
            // Switched off before Awake is due: Awake still runs, while OnEnable and Start wait
            // for the component to be enabled.
            s.Enabled = false;
        }).GetComponent<Spy>()!;
        HeadlessRunner.Run(world, 2, Dt);
        // Matching on "Update" also rules out LateUpdate entries.
        Assert.DoesNotContain(journal, l => l.Contains("Start") || l.Contains("Update"));
        spy.Enabled = true;
        HeadlessRunner.Run(world, 1, Dt);
        Assert.Equal(["spy:Awake@0", "spy:OnEnable@2", "spy:Start@3", "spy:Update@3", "spy:LateUpdate@3"], journal);
    }

    [Fact]
    public void AnExceptionInOneComponentIsLoggedWithItsNamesAndTheFrameGoesOn()
    {
        var world = new World();
        var journal = new List<string>();
        // Created before "fine", so the exception is thrown ahead of the Spy's update in the same
        // phase. An entry for frame 2 shows that neither that phase nor the next frame was cut
        // short.
        world.CreateObject("broken", go => go.AddComponent<Thrower>());
        world.CreateObject("fine", go => go.AddComponent<Spy>().Journal = journal);
        using var log = new LogCapture();
        HeadlessRunner.Run(world, 2, Dt);
        Assert.True(log.Contains(LogLevel.Error, "Update of Thrower on 'broken'"));
        Assert.Contains("spy:Update@2", journal);
    }

    [Fact]
    public void FindersSeeOnlyLiveActiveComponentsInCreationOrder()
    {
        var world = new World();
        GameObject a = world.Instantiate(SpyTemplate([], "a"), Vector3.Zero, Quaternion.Identity);
        world.Instantiate(SpyTemplate([], "b"), Vector3.Zero, Quaternion.Identity);
        Assert.Equal("a", world.FindObjectOfType<Spy>()!.Tag);
        // No step is run in this test: deactivating and destroying must both show in the finders
        // immediately.
        a.SetActive(false);
        Assert.Equal("b", world.FindObjectOfType<Spy>()!.Tag);
        Assert.Equal(2, world.FindObjectsOfType<Spy>(includeInactive: true).Count);
        world.Destroy(a);
        Assert.Single(world.FindObjectsOfType<Spy>(includeInactive: true));
    }

    [Fact]
    public void DisposingTheWorldDestroysEverythingSurvivorsIncluded()
    {
        var world = new World();
        var journal = new List<string>();
        GameObject kept = world.Instantiate(SpyTemplate(journal, "kept"), Vector3.Zero, Quaternion.Identity);
        world.DontDestroyOnLoad(kept);
        world.Instantiate(SpyTemplate(journal, "plain"), Vector3.Zero, Quaternion.Identity);
        HeadlessRunner.Run(world, 2, Dt);
        world.Dispose();
        // The second call must do nothing, which the Single checks prove by allowing one OnDestroy
        // per object.
        world.Dispose();
        Assert.Single(journal, l => l.StartsWith("kept:OnDestroy"));
        Assert.Single(journal, l => l.StartsWith("plain:OnDestroy"));
        Assert.Empty(world.Objects);
        Assert.Throws<ObjectDisposedException>(() => world.Step(Dt));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(32)]
    public void AnUndefinedLayerIsLoggedAndIgnored(int layer)
    {
        var world = new World();
        GameObject blob = world.CreateObject("blob");
        // A valid layer other than 0 comes first, so that keeping the old value can be told from
        // falling back to the default.
        blob.Layer = 5;
        using var log = new LogCapture();
        blob.Layer = layer;
        Assert.Equal(5, blob.Layer);
        Assert.True(log.Contains(LogLevel.Error, $"Layer {layer} does not exist"));
    }

    private sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    private sealed class AwakeProbe : Component
    {
        /// <summary>
        /// Static so that a test can hook in before any probe exists; by the time Instantiate
        /// returns the instance, its Awake is over.
        /// </summary>
        public static Action<string?>? Seen;

        public string? Value;

        protected override void Awake() => Seen?.Invoke(Value);
    }
}
