/*
 * Checks how GameEvent treats its listeners: call order, removal, exceptions and changes made
 * during a raise. Each test registers small lambdas that leave a trace, raises the event and
 * compares the trace.
 */
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Events;

namespace Gloop.Tests.Events;

public class GameEventTests
{
    [Fact]
    public void RaisingCallsListenersInOrderAndWithoutListenersDoesNothing()
    {
        var e = new GameEvent();
        e.Invoke();
        var calls = new List<int>();
        void One() => calls.Add(1);
        e += One;
        e += () => calls.Add(2);
        e += One;
        e.Invoke();
        e -= One; // removes the last registration only
        e.Invoke();
        // The first raise adds 1, 2, 1; with the last One gone, the second adds 1, 2.
        Assert.Equal([1, 2, 1, 1, 2], calls);
    }

    [Fact]
    public void AThrowingListenerIsLoggedAndTheOthersStillRun()
    {
        var e = new GameEvent<int>();
        int seen = 0;
        e += _ => throw new InvalidOperationException("bad listener");
        e += v => seen = v;
        using var log = new LogCapture();
        e.Invoke(5);
        Assert.Equal(5, seen);
        Assert.True(log.Contains(LogLevel.Error, "bad listener"));
    }

    [Fact]
    public void ListenersAddedDuringARaiseRunFromTheNextRaise()
    {
        var e = new GameEvent();
        int late = 0;
        e += () => e.AddListener(() => late++);
        e.Invoke();
        Assert.Equal(0, late);
        // This raise runs the listener added by the first and adds another, which must wait, so
        // late is 1 and not 2.
        e.Invoke();
        Assert.Equal(1, late);
    }
}
