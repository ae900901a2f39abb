using System.Runtime.ExceptionServices;

namespace Marlivo.Infrastructure;

/// <summary>
/// Runs work handed over from any thread on the thread that created the dispatcher (the main thread), which drains
/// the queue once a frame with <see cref="PollJobs"/>. Disposing it fails the callers still waiting, so a worker
/// never blocks for ever on a screen that is gone.
/// </summary>
public sealed class ThreadDispatcher : IDisposable
{
    private readonly int ownerThreadId;
    private readonly Queue<Job> queue = new();
    private bool released;

    public ThreadDispatcher()
    {
        ownerThreadId = Environment.CurrentManagedThreadId;
    }

    /// <summary>The outcome of one job as the waiting caller sees it.</summary>
    public sealed class CallbackStorage<T>
    {
        public T Result = default!;
        public Exception? Exception;
    }

    private readonly record struct Job(Action Run, Action<Exception> Fail);

    public bool ManagesThisThread() => Environment.CurrentManagedThreadId == ownerThreadId;

    /// <summary>Number of jobs waiting for the next poll.</summary>
    public int PendingJobs
    {
        get { lock (queue) return queue.Count; }
    }

    /// <summary>Runs the callback on the owner thread and returns its result; an error it raises is raised here.</summary>
    public T Run<T>(Func<T> callback)
    {
        // The owner never waits on itself.
        if (ManagesThisThread()) return callback();

        using var done = new ManualResetEventSlim(false);
        var storage = new CallbackStorage<T>();
        lock (queue)
        {
            if (released) throw Released();
            queue.Enqueue(new Job(
                () =>
                {
                    try { storage.Result = callback(); }
                    catch (Exception ex) { storage.Exception = ex; }
                    finally { done.Set(); }
                },
                ex =>
                {
                    storage.Exception = ex;
                    done.Set();
                }));
        }
        done.Wait();
        if (storage.Exception is { } error) ExceptionDispatchInfo.Capture(error).Throw();
        return storage.Result;
    }

    /// <summary>Runs the action on the owner thread and waits for it.</summary>
    public void Run(Action callback) => Run(() =>
    {
        callback();
        return true;
    });

    /// <summary>Runs every queued job, oldest first, including jobs queued while polling. Owner thread only.</summary>
    public void PollJobs()
    {
        while (true)
        {
            Job job;
            lock (queue)
            {
                if (queue.Count == 0) return;
                job = queue.Dequeue();
            }
            job.Run();
        }
    }

    /// <summary>Fails every job still queued and refuses new ones: their callers get an <see cref="ObjectDisposedException"/>.</summary>
    public void Dispose()
    {
        Job[] left;
        lock (queue)
        {
            if (released) return;
            released = true;
            left = queue.ToArray();
            queue.Clear();
        }
        foreach (var job in left) job.Fail(Released());
    }

    private static ObjectDisposedException Released()
        => new(nameof(ThreadDispatcher), "The dispatcher's owner is gone; the job was not run.");
}
