/*
 * Checks how a dispatcher passes callbacks from worker threads to the thread that created it. The
 * test thread is the owner: workers call Run and block, the test waits until the expected number
 * of jobs is queued, and PollJobs then runs them on the test thread. Joining a worker comes before
 * reading its fields, as only then has Run returned or thrown. Each test creates its own
 * dispatcher, so no queue is shared between them.
 */
using Marlivo.Infrastructure;

namespace Marlivo.Game.Tests.Online;

public sealed class ThreadDispatcherTests
{
    /// <summary>
    /// An upper limit for failures only; a passing wait ends as soon as its condition holds.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    /// <summary>A worker thread that hands one callback to the dispatcher and keeps what came back.</summary>
    private sealed class Worker<T>
    {
        private readonly Thread _thread;
        public T? Result;
        public Exception? Error;
        /// <summary>
        /// Starts as true, the opposite of what is expected of a worker, so an assertion of false
        /// also proves that the thread really asked the dispatcher.
        /// </summary>
        public bool WasOwner = true;

        public Worker(ThreadDispatcher dispatcher, Func<T> callback)
        {
            _thread = new Thread(() =>
            {
                WasOwner = dispatcher.ManagesThisThread();
                // An exception escaping a plain thread would end the whole test process, so it is
                // kept for the test to inspect.
                try { Result = dispatcher.Run(callback); }
                catch (Exception ex) { Error = ex; }
            }) { IsBackground = true };
            _thread.Start();
        }

        /// <summary>
        /// Must follow the poll or the disposal that releases the worker; called earlier, it would
        /// block the owner thread and run into the time limit.
        /// </summary>
        public void Join() => Assert.True(_thread.Join(Patience), "the worker is still waiting");
    }

    private static void WaitForQueue(ThreadDispatcher dispatcher, int count)
        => Assert.True(SpinWait.SpinUntil(() => dispatcher.PendingJobs == count, Patience), $"expected {count} queued jobs");

    [Fact]
    public void Run_OnTheOwnerThread_CallsDirectly_WithoutQueueing()
    {
        var dispatcher = new ThreadDispatcher();

        Assert.True(dispatcher.ManagesThisThread());
        Assert.Equal(42, dispatcher.Run(() => 42));
        Assert.Equal(0, dispatcher.PendingJobs);
    }

    [Fact]
    public void JobsFromWorkers_RunInQueueOrder_InOnePoll_AndEachCallerGetsItsOwnResult()
    {
        var dispatcher = new ThreadDispatcher();
        var order = new List<int>();
        var workers = new List<Worker<int>>();
        for (var i = 0; i < 3; i++)
        {
            // A for loop's variable is shared by all its lambdas, and these run only after the
            // loop has ended. Without the copy each would add 3 to the order and return 30.
            var n = i;
            workers.Add(new Worker<int>(dispatcher, () =>
            {
                order.Add(n);
                return n * 10;
            }));
            // One at a time, so the queue order is known.
            WaitForQueue(dispatcher, i + 1);
        }
        // All three jobs are queued by now, so an empty list shows that queueing alone runs
        // nothing.
        Assert.Empty(order);

        dispatcher.PollJobs();

        workers.ForEach(w => w.Join());
        Assert.Equal(new[] { 0, 1, 2 }, order);
        Assert.Equal(new[] { 0, 10, 20 }, workers.Select(w => w.Result));
        Assert.All(workers, w => Assert.False(w.WasOwner));
        Assert.Equal(0, dispatcher.PendingJobs);
    }

    [Fact]
    public void AnError_ReachesItsCallerAsTheSameError_AndThePollGoesOn()
    {
        var dispatcher = new ThreadDispatcher();
        var boom = new InvalidOperationException("boom");
        // Queued ahead of the good job on purpose: "next" can only arrive if the poll survives the
        // exception before it.
        var failing = new Worker<int>(dispatcher, () => throw boom);
        WaitForQueue(dispatcher, 1);
        var next = new Worker<string>(dispatcher, () => "next");
        WaitForQueue(dispatcher, 2);

        dispatcher.PollJobs();

        failing.Join();
        next.Join();
        Assert.Same(boom, failing.Error);
        Assert.Equal("next", next.Result);
    }

    [Fact]
    public void AJobQueuedWhilePolling_RunsInTheSamePoll()
    {
        var dispatcher = new ThreadDispatcher();
        Worker<int>? inner = null;
        var outer = new Worker<int>(dispatcher, () =>
        {
            // This body runs on the owner thread in the middle of the poll, and the wait keeps it
            // there until the inner job has been queued. With a single PollJobs call in the test,
            // the inner worker can finish only if that same poll picks its job up.
            inner = new Worker<int>(dispatcher, () => 2);
            WaitForQueue(dispatcher, 1);
            return 1;
        });
        WaitForQueue(dispatcher, 1);

        dispatcher.PollJobs();

        outer.Join();
        inner!.Join();
        Assert.Equal(1, outer.Result);
        Assert.Equal(2, inner.Result);
    }

    [Fact]
    public void Dispose_FailsTheCallersStillWaiting_AndRefusesNewWork()
    {
        var dispatcher = new ThreadDispatcher();
        var ran = false;
        // The lambda assigns and returns true, so a flag that is still false at the end proves the
        // callback was dropped and not run late.
        var waiting = new Worker<bool>(dispatcher, () => ran = true);
        WaitForQueue(dispatcher, 1);

        dispatcher.Dispose();

        waiting.Join();
        Assert.IsType<ObjectDisposedException>(waiting.Error);
        var late = new Worker<int>(dispatcher, () => 1);
        late.Join();
        Assert.IsType<ObjectDisposedException>(late.Error);
        // Polling after disposal must neither throw nor run the abandoned job.
        dispatcher.PollJobs();
        Assert.False(ran);
    }
}
