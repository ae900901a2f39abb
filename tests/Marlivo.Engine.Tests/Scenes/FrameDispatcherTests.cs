/*
 * Pins down how work from other threads reaches the thread that runs the frames. Jobs are queued
 * through the dispatcher, usually from a worker thread that has finished before the test goes on,
 * and the next RunFrame drains them after the clock moves and before systems and components
 * update. Results and exceptions travel back through the returned task, while failures of posted
 * or watched work surface in the frame itself. The tests share one host and one order log per
 * instance, and the calling thread becomes the frame thread by running a frame.
 */
namespace Marlivo.Engine.Tests.Scenes;

/// <summary>The one way back to the frame thread: when its work runs, on which thread, and what ends it.</summary>
public sealed class FrameDispatcherTests : IDisposable
{
    /// <summary>
    /// Upper bound for waits on other threads, so that a job that never arrives fails the test
    /// instead of hanging the run.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);
    private readonly HeadlessHost _host = new();
    private readonly List<string> _order = new();

    public void Dispose() => _host.Dispose();

    private FrameDispatcher Dispatcher => _host.Runtime.Dispatcher;

    /// <summary>
    /// A system whose step can be swapped in by a test, used to mark the moment when systems run
    /// within a frame.
    /// </summary>
    private sealed class Step : IEngineSystem
    {
        public Action? Before;
        public void BeforeUpdate(Runtime runtime) => Before?.Invoke();
    }

    private sealed class Updates : Component
    {
        public Action? Each;
        protected internal override void OnUpdate() => Each?.Invoke();
    }

    /// <summary>
    /// Runs the work on a thread of its own and blocks until it ends. When this returns, whatever
    /// the work queued is already in the dispatcher, and Join makes the result visible here. The
    /// work must not throw: an exception that escapes a raw thread ends the process rather than the
    /// test.
    /// </summary>
    private static T OnWorker<T>(Func<T> work)
    {
        var result = default(T)!;
        var thread = new Thread(() => result = work()) { IsBackground = true };
        thread.Start();
        Assert.True(thread.Join(Patience), "the worker did not finish");
        return result;
    }

    /// <summary>
    /// Needed where the job is queued by a thread pool continuation, which offers no thread to
    /// join. The count must match exactly.
    /// </summary>
    private void WaitForQueue(int count)
        => Assert.True(SpinWait.SpinUntil(() => Dispatcher.Pending == count, Patience), $"expected {count} queued jobs");

    [Fact]
    public async Task TheOwner_IsTheThreadThatRunsTheFrames_TakenWhenFramesStart()
    {
        // Made on a worker, as a start-up may build its runtime.
        using var made = OnWorker(() => new HeadlessHost());
        Assert.False(made.Runtime.Dispatcher.OnFrameThread);
        // No frame has run, so this thread does not own the dispatcher yet and the job is queued
        // rather than run in place.
        var answer = made.Runtime.Dispatcher.RunAsync(() => Environment.CurrentManagedThreadId);
        Assert.False(answer.IsCompleted);

        // Running the first frame makes this thread the owner and drains the job queued above,
        // which is why the answer is this thread's id and not the worker's.
        made.RunFrame();

        Assert.True(made.Runtime.Dispatcher.OnFrameThread);
        Assert.False(OnWorker(() => made.Runtime.Dispatcher.OnFrameThread));
        Assert.True(answer.IsCompletedSuccessfully);
        Assert.Equal(Environment.CurrentManagedThreadId, await answer);
        // On the frame thread there is nothing to wait for.
        Assert.True(made.Runtime.Dispatcher.RunAsync(() => 42).IsCompletedSuccessfully);
        Assert.Equal(0, made.Runtime.Dispatcher.Pending);
    }

    [Fact]
    public async Task PostedWork_RunsRightAfterTheClock_BeforeTheSystemsAndTheComponents_InTheOrderPosted()
    {
        // Settles the frame thread first, so that the frame under test holds just the jobs, the
        // system and the component.
        _host.RunFrame();
        _host.Runtime.AddSystem(new Step { Before = () => _order.Add("system") });
        _host.Runtime.CreateRoot("A").AddComponent<Updates>(u => u.Each = () => _order.Add("update"));
        var time = -1.0;
        var tasks = new List<Task<int>>();
        for (var i = 0; i < 3; i++)
        {
            // A for loop has one variable for all its passes, and the jobs run after the loop is
            // over. Without this copy each of them would read 3 and log "job3".
            var n = i;
            tasks.Add(OnWorker(() => Dispatcher.RunAsync(() =>
            {
                _order.Add("job" + n);
                time = _host.Runtime.Clock.Time;
                return n * 10;
            })));
        }
        Assert.Empty(_order);

        _host.RunFrame();

        Assert.Equal(["job0", "job1", "job2", "system", "update"], _order);
        // The job read the same time that the clock shows after the frame, so the clock had
        // already moved when the queue was drained.
        Assert.Equal(_host.Runtime.Clock.Time, time);
        Assert.All(tasks, t => Assert.True(t.IsCompletedSuccessfully));
        var results = await Task.WhenAll(tasks);
        Assert.Equal(new[] { 0, 10, 20 }, results);
    }

    [Fact]
    public void Invoke_RunsAtOnceWhileTheRunIsBuilt_AndOnTheFrameThread_ElseAtTheNextFrame()
    {
        var ran = new List<string>();
        // No frame has run yet, so Invoke does not wait for one: the list is filled before the
        // next line.
        Dispatcher.Invoke(() => ran.Add("building"));
        Assert.Equal(["building"], ran);

        _host.RunFrame();
        Dispatcher.Invoke(() => ran.Add("frame thread"));
        // The worker has ended by the time the list is compared, so the missing "worker" entry
        // means that it was queued, not that it came late.
        OnWorker(() =>
        {
            Dispatcher.Invoke(() => ran.Add("worker"));
            return true;
        });
        Assert.Equal(["building", "frame thread"], ran);
        _host.RunFrame();
        Assert.Equal(["building", "frame thread", "worker"], ran);
    }

    [Fact]
    public async Task AFailingJob_FailsItsCallersTask_AndTheNextJobRuns()
    {
        // Kept in a variable so that the test can demand the very same exception object, not a
        // wrapper or a copy.
        var boom = new InvalidOperationException("boom");
        var failing = OnWorker(() => Dispatcher.RunAsync<int>(() => throw boom));
        var next = OnWorker(() => Dispatcher.RunAsync(() => "next"));

        _host.RunFrame();

        Assert.Same(boom, await Assert.ThrowsAsync<InvalidOperationException>(() => failing));
        Assert.Equal("next", await next);
    }

    [Fact]
    public void APostedJobThatThrows_IsLoggedInPlay_AndTheFrameGoesOn_ButFailsTheTestRun()
    {
        var ran = false;
        Dispatcher.Post(() => throw new InvalidOperationException("boom"));
        // Stands behind the failing job in the queue, to show that one failure does not stop the
        // drain.
        Dispatcher.Post(() => ran = true);
        var errors = new List<string>();
        // The lock guards the list in case a line is logged from another thread during the
        // capture.
        using (Log.Capture((level, line) => { if (level == LogLevel.Error) lock (errors) errors.Add(line); }))
            _host.RunFrame();

        Assert.True(ran);
        Assert.Single(errors, e => e.Contains("boom", StringComparison.Ordinal));

        // With RethrowExceptions set, the same kind of failure leaves RunFrame as an exception
        // instead of becoming a log line.
        _host.Runtime.RethrowExceptions = true;
        Dispatcher.Post(() => throw new InvalidOperationException("loud"));
        Assert.Throws<InvalidOperationException>(() => _host.RunFrame());
    }

    [Fact]
    public void AWatchedTaskThatFails_FailsAStepOfTheNextFrame_SoNoFailureIsLost()
    {
        var failing = new TaskCompletionSource();
        Dispatcher.Watch(failing.Task);
        Dispatcher.Watch(Task.CompletedTask);
        // This frame passes with one watched task unfinished and one finished well; neither counts
        // as a failure.
        _host.RunFrame();

        failing.SetException(new InvalidOperationException("lost answer"));
        var errors = new List<string>();
        using (Log.Capture((level, line) => { if (level == LogLevel.Error) lock (errors) errors.Add(line); }))
            _host.RunFrame();
        Assert.Single(errors, e => e.Contains("lost answer", StringComparison.Ordinal));

        _host.Runtime.RethrowExceptions = true;
        // This task has already failed when it is handed over, unlike the one above that failed
        // while being watched. Both must be reported by the next frame.
        Dispatcher.Watch(Task.FromException(new InvalidOperationException("loud")));
        Assert.Equal("loud", Assert.Throws<InvalidOperationException>(() => _host.RunFrame()).Message);
    }

    /// <summary>
    /// A drain takes the jobs that were there when it began. If it also took those added on the
    /// way, a job that posts itself again would keep the frame from ever ending.
    /// </summary>
    [Fact]
    public void WorkPostedWhileTheQueueRuns_WaitsForTheNextFrame()
    {
        var ran = new List<int>();
        Dispatcher.Post(() =>
        {
            ran.Add(1);
            Dispatcher.Post(() => ran.Add(2));
        });

        _host.RunFrame();
        Assert.Equal([1], ran);
        _host.RunFrame();
        Assert.Equal([1, 2], ran);
    }

    /// <summary>
    /// Awaits real background work from OnStart and notes where it resumed: on which thread, and
    /// whether the systems of that frame had already run. InFrame must be set in the AddComponent
    /// callback, because it is called without a null check.
    /// </summary>
    private sealed class Awaits : Component
    {
        public readonly List<(int Thread, bool InFrame)> Resumed = new();
        public Func<bool>? InFrame;

        protected internal override async void OnStart()
        {
            await Task.Run(() => Thread.Sleep(1));
            Resumed.Add((Environment.CurrentManagedThreadId, InFrame!()));
        }
    }

    [Fact]
    public void AnAwaitStartedInAFrame_ComesBackOnTheFrameThread_AtTheStartOfALaterFrame()
    {
        var inFrame = false;
        // The system raises the flag once the systems' turn comes. The test lowers it after the
        // first frame, so a false seen on resuming means the queue was drained before the systems.
        _host.Runtime.AddSystem(new Step { Before = () => inFrame = true });
        var awaits = _host.Runtime.CreateRoot("A").AddComponent<Awaits>(a => a.InFrame = () => inFrame);

        _host.RunFrame();
        inFrame = false;
        // The background sleep ends at an unknown moment. Running the next frame before the
        // continuation is queued would find nothing to resume.
        WaitForQueue(1);
        Assert.Empty(awaits.Resumed);
        _host.RunFrame();

        // Resumed in the drain: before this frame's systems.
        Assert.Equal([(Environment.CurrentManagedThreadId, false)], awaits.Resumed);
        // The dispatcher must not stay behind as this thread's synchronization context once the
        // frame is over, or awaits in the test itself would be queued to it.
        Assert.Null(SynchronizationContext.Current as FrameDispatcher);
    }

    [Fact]
    public async Task TheEndOfTheRun_FailsTheWorkStillWaiting_AndRefusesNewWork()
    {
        var ran = false;
        var waiting = OnWorker(() => Dispatcher.RunAsync(() => ran = true));

        _host.Runtime.Shutdown();

        await Assert.ThrowsAsync<ObjectDisposedException>(() => waiting);
        // The refusal has to come as a failed task: an exception thrown straight from RunAsync
        // would escape the worker thread.
        var late = OnWorker(() => Dispatcher.RunAsync(() => 1));
        await Assert.ThrowsAsync<ObjectDisposedException>(() => late);
        Assert.False(ran);
    }

    /// <summary>
    /// The first system takes itself out while the steps are being run. A plain walk by index would
    /// then skip "after", which moves into the freed place. Expected are "first" and "after" in
    /// frame one and "after" alone in frame two.
    /// </summary>
    [Fact]
    public void ARemovedSystem_RunsNoMoreSteps_AndARemovalDuringThePass_SkipsNoOther()
    {
        Step? first = null;
        var removed = new Step { Before = () => _order.Add("removed") };
        first = new Step
        {
            Before = () =>
            {
                _order.Add("first");
                _host.Runtime.RemoveSystem(first!);
            },
        };
        _host.Runtime.AddSystem(first);
        _host.Runtime.AddSystem(new Step { Before = () => _order.Add("after") });
        _host.Runtime.AddSystem(removed);
        Assert.True(_host.Runtime.RemoveSystem(removed));
        // Removing the same system again reports false and does not throw.
        Assert.False(_host.Runtime.RemoveSystem(removed));

        _host.RunFrame();
        _host.RunFrame();

        Assert.Equal(["first", "after", "after"], _order);
        Assert.DoesNotContain(first, _host.Runtime.Systems);
    }
}
