/*
 * Turns lifecycle calls and routine steps into journal lines that tests can compare as text. Every
 * hook goes through Note, which stamps the line with the world's current frame count. OnStart and
 * OnUpdate let a test run its own code inside those phases, and the two iterators are meant to be
 * passed to StartRoutine.
 */
using System.Collections;
using Gloop.Engine;
using Gloop.Engine.Routines;

namespace Gloop.Tests.Scene;

/// <summary>Records every lifecycle call into a shared journal as "name:Hook@frame".</summary>
public sealed class Spy : Component
{
    public List<string> Journal { get; set; } = [];

    public string Tag { get; set; } = "spy";

    public Action<Spy>? OnStart { get; set; }

    public Action<Spy>? OnUpdate { get; set; }

    private void Note(string hook) => Journal.Add($"{Tag}:{hook}@{(GameObject.World.Clock.FrameCount)}");

    protected override void Awake() => Note("Awake");

    protected override void OnEnable() => Note("OnEnable");

    protected override void OnDisable() => Note("OnDisable");

    protected override void Start()
    {
        // Note first, so that whatever the callback creates is journaled after this Start.
        Note("Start");
        OnStart?.Invoke(this);
    }

    protected override void Update()
    {
        Note("Update");
        OnUpdate?.Invoke(this);
    }

    protected override void LateUpdate() => Note("LateUpdate");

    protected override void OnDestroy() => Note("OnDestroy");

    public IEnumerator WaitThenNote(float seconds, string label)
    {
        Note(label + ":begin");
        yield return new WaitForSeconds(seconds);
        Note(label + ":end");
    }

    /// <summary>
    /// Notes first and then yields, so a count of 3 gives three notes, and the routine ends on the
    /// resume after the third.
    /// </summary>
    public IEnumerator EveryFrame(string label, int count)
    {
        for (int i = 0; i < count; i++)
        {
            Note(label);
            yield return null;
        }
    }
}
