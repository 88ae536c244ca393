/*
 * Checks that stepping a warmed-up world allocates no managed memory on the calling thread. Fifty
 * Busy objects give each frame updates, late updates and one routine step apiece to dispatch. Ten
 * frames pass before the counter is read, and the hundred that follow must add exactly zero bytes.
 */
using System.Collections;
using Gloop.Engine;

namespace Gloop.Tests.Scene;

public class SteadyFrameAllocationTests
{
    [Fact]
    public void ASteadyFrameOfTheCoreLoopAllocatesNothing()
    {
        var world = new World();
        for (int i = 0; i < 50; i++)
        {
            world.CreateObject($"o{i}", go => go.AddComponent<Busy>());
        }
        for (int i = 0; i < 10; i++)
        {
            world.Step(1f / 60f); // warm up: starts, first routine steps, JIT
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            world.Step(1f / 60f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private sealed class Busy : Component
    {
        public int Frames;

        /// <summary>
        /// The iterator object is allocated here, once per component, which falls into the warm-up
        /// frames.
        /// </summary>
        protected override void Start() => StartRoutine(Forever());

        protected override void Update() => Frames++;

        protected override void LateUpdate() => Frames--;

        private IEnumerator Forever()
        {
            while (true)
            {
                // Yielding null hands back no object, so a resume costs no allocation in this
                // routine.
                yield return null;
            }
        }
    }
}
