/*
 * Runs one scenario through scene loading, routines, time scaling and a reload together, where
 * each step depends on the frame number. Three balls come from a registered scene, and a keeper is
 * created beside them that marks itself to survive loads. Probe components write their events
 * under the object's name into one shared list, and the keeper's Probe also times a one-second
 * wait. The assertions after the loop read that list, the wake-up frame and the object count.
 */
using System.Collections;
using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Routines;

namespace Gloop.Tests.Scene;

/// <summary>A small scene built from templates, run headless for two seconds of frames.</summary>
public class SmallSceneTests
{
    [Fact]
    public void TwoSecondsOfASmallSceneKeepTheFrameOrder()
    {
        var world = new World();
        var events = new List<string>();
        var ball = new ObjectTemplate("ball", go => go.AddComponent<Probe>().Events = events);
        var keeper = new ObjectTemplate("keeper", go =>
        {
            go.AddComponent<Probe>().Events = events;
            go.AddComponent<Survivor>();
        });
        world.Scenes.Register("arena", w =>
        {
            for (int i = 0; i < 3; i++)
            {
                // The name is set only after Instantiate, so Awake would still see the template's
                // name. Probe records from Start on, which runs in a later step.
                w.Instantiate(ball, new Vector3(i, 0, 0), Quaternion.Identity).Name = $"ball{i}";
            }
        });
        world.Scenes.Load("arena");
        GameObject kept = world.Instantiate(keeper, Vector3.Zero, Quaternion.Identity);
        Probe timer = kept.GetComponent<Probe>()!;

        for (int frame = 1; frame <= 120; frame++)
        {
            if (frame == 10)
            {
                timer.StartRoutine(timer.Wait(1f)); // started after frame 9 (game time 9/60): due at frame 69
            }
            // Set before Step, so it already applies to this frame.
            world.Clock.TimeScale = frame is > 20 and <= 30 ? 0f : 1f; // ten frozen frames push it to 79
            world.Step(1f / 60f);
            if (frame == 100)
            {
                // Called between steps, after frame 100, which leaves twenty frames for the new
                // balls to start and update.
                world.Scenes.Reload();
            }
        }

        foreach (string name in new[] { "ball0", "ball1", "ball2", "keeper" })
        {
            Assert.True(events.IndexOf($"{name}:Start") < events.IndexOf($"{name}:Update"), name);
        }
        Assert.Equal(79, timer.WokeAtFrame);
        // Just the first three balls have been destroyed; their replacements bear the same names
        // and are still alive here.
        Assert.Equal(3, events.Count(e => e.EndsWith(":OnDestroy")));
        Assert.All(new[] { "ball0", "ball1", "ball2" }, n => Assert.Single(events, e => e == $"{n}:OnDestroy"));
        Assert.DoesNotContain("keeper:OnDestroy", events);
        Assert.Equal(4, world.Objects.Count); // three fresh balls and the keeper
    }

    private sealed class Survivor : Component
    {
        protected override void Awake() => World.DontDestroyOnLoad(GameObject);
    }

    private sealed class Probe : Component
    {
        public List<string> Events { get; set; } = [];

        /// <summary>
        /// Stays at -1 until the wait is over, so a routine that never resumes cannot pass for a
        /// frame number.
        /// </summary>
        public long WokeAtFrame { get; private set; } = -1;

        public IEnumerator Wait(float seconds)
        {
            yield return new WaitForSeconds(seconds);
            WokeAtFrame = Clock.FrameCount;
        }

        protected override void Start() => Events.Add($"{GameObject.Name}:Start");

        protected override void Update()
        {
            // Keeps one Update entry per name for the whole run; a reloaded ball shares its
            // predecessor's name and adds no second one.
            if (!Events.Contains($"{GameObject.Name}:Update"))
            {
                Events.Add($"{GameObject.Name}:Update");
            }
        }

        protected override void OnDestroy() => Events.Add($"{GameObject.Name}:OnDestroy");
    }
}
