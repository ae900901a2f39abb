namespace Marlivo.Engine;

/// <summary>
/// The one way back to the thread that runs the frames. Work posted from any thread (network answers, a worker's
/// result, the continuation of an <c>await</c> started inside a frame) waits here and runs at one point of the frame:
/// right after the clock ticks, before the engine systems and the components. Its owner is the thread that runs
/// <see cref="Runtime.Frame"/>, taken when a frame starts rather than when the runtime is made, so a runtime (or a
/// scene) built on a worker hands its work to the frame thread all the same. During a frame it is the thread's
/// <see cref="SynchronizationContext"/>, which is what brings awaits back onto the frame.
/// </summary>
public sealed class FrameDispatcher : SynchronizationContext, IDisposable
{
    private readonly object _gate = new();
    private readonly Queue<Job> _queue = new();
    private volatile int _ownerThread = -1;
    private bool _disposed;

    private readonly record struct Job(SendOrPostCallback Run, object? State, Action<Exception>? Fail);

    internal FrameDispatcher() { }

    /// <summary>Whether the caller is on the thread that runs the frames (false before the first frame).</summary>
    public bool OnFrameThread => Environment.CurrentManagedThreadId == _ownerThread;

    /// <summary>Jobs waiting for the next frame.</summary>
    public int Pending
    {
        get { lock (_gate) return _queue.Count; }
    }

    /// <summary>Runs <paramref name="job"/> at the start of the next frame. After <see cref="Dispose"/> it is dropped.</summary>
    public void Post(Action job) => Post(static s => ((Action)s!)(), job);

    public override void Post(SendOrPostCallback d, object? state) => Enqueue(new Job(d, state, null));

    /// <summary>Whether a frame has run: until then the run is being built by one thread, and no frame reads it.</summary>
    public bool FramesStarted => _ownerThread != -1;

    /// <summary>
    /// Runs <paramref name="job"/> now when called on the frame thread or while the run is still being built (before
    /// its first frame, on whichever thread builds it), else at the start of the next frame.
    /// </summary>
    public void Invoke(Action job)
    {
        if (OnFrameThread || !FramesStarted) job();
        else Post(job);
    }

    /// <summary>
    /// Runs <paramref name="work"/> on the frame thread: at once when called there, else at the start of the next frame.
    /// The task ends with its result or its error, or fails with <see cref="ObjectDisposedException"/> when the run ends
    /// first, so a worker waiting on it never waits for ever.
    /// </summary>
    public Task<T> RunAsync<T>(Func<T> work)
    {
        if (OnFrameThread)
        {
            try { return Task.FromResult(work()); }
            catch (Exception ex) { return Task.FromException<T>(ex); }
        }
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        Enqueue(new Job(_ =>
        {
            try { done.TrySetResult(work()); }
            catch (Exception ex) { done.TrySetException(ex); }
        }, null, ex => done.TrySetException(ex)));
        return done.Task;
    }

    /// <summary>
    /// Work started and not waited for: a failure of <paramref name="task"/> is not lost but fails a step of the next
    /// frame (logged in play, thrown under the test host).
    /// </summary>
    public void Watch(Task task)
    {
        if (task.IsCompletedSuccessfully) return;
        task.ContinueWith(
            t => Post(() => System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(t.Exception!.InnerException ?? t.Exception)),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    public Task RunAsync(Action work) => RunAsync(() =>
    {
        work();
        return true;
    });

    /// <summary>Runs the callback on the frame thread and waits for it (at once when called there).</summary>
    public override void Send(SendOrPostCallback d, object? state) => RunAsync(() => d(state)).GetAwaiter().GetResult();

    // One dispatcher per run: a copy is the same queue.
    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Fails the work still waiting with <see cref="ObjectDisposedException"/> and drops what comes after.</summary>
    public void Dispose()
    {
        Job[] left;
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            left = _queue.ToArray();
            _queue.Clear();
        }
        foreach (var job in left) job.Fail?.Invoke(Ended());
    }

    internal void BindToCurrentThread() => _ownerThread = Environment.CurrentManagedThreadId;

    /// <summary>
    /// Runs what was waiting when the drain began, oldest first, each through <paramref name="run"/> (the frame's guard
    /// for a failing step); what those jobs post runs at the next frame, so a job that posts itself again cannot hold
    /// the frame.
    /// </summary>
    internal void Drain(Action<Action> run)
    {
        int count;
        lock (_gate) count = _queue.Count;
        for (var i = 0; i < count; i++)
        {
            Job job;
            lock (_gate)
            {
                if (_queue.Count == 0) return;
                job = _queue.Dequeue();
            }
            run(() => job.Run(job.State));
        }
    }

    private void Enqueue(Job job)
    {
        lock (_gate)
        {
            if (!_disposed)
            {
                _queue.Enqueue(job);
                return;
            }
        }
        job.Fail?.Invoke(Ended());
    }

    private static ObjectDisposedException Ended()
        => new(nameof(FrameDispatcher), "The run has ended; the job was not run.");
}
