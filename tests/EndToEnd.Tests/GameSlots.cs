namespace Gloop.Tests;

/// <summary>
/// How many processes of the game the end-to-end tests run at once. Each draws with software
/// OpenGL and runs its surface jobs on several cores: more than about one for every two cores
/// only makes each of them slower, and on a loaded machine slower still. A test takes a slot
/// for every game it starts and gives it back when the game has ended; the others wait.
/// </summary>
internal static class GameSlots
{
    /// <summary>Games at once: half the cores, at least two.</summary>
    public static int Count { get; } = Math.Max(2, Environment.ProcessorCount / 2);

    private static readonly SemaphoreSlim Free = new(Count, Count);

    /// <summary>
    /// How long a test waits on a game (to start, to write a line, to end) before it calls it
    /// stuck. It guards against a hang and measures nothing: it lies far beyond any run seen on
    /// a loaded machine.
    /// </summary>
    public static TimeSpan Patience { get; } = TimeSpan.FromMinutes(10);

    /// <summary>Waits for a free slot; disposing the result gives it back.</summary>
    public static IDisposable Take()
    {
        if (!Free.Wait(Patience * 3))
        {
            throw new TimeoutException($"no game slot came free within {(Patience * 3).TotalMinutes:0} minutes");
        }
        return new Slot();
    }

    private sealed class Slot : IDisposable
    {
        private int _given;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _given, 1) == 0)
            {
                Free.Release();
            }
        }
    }
}
