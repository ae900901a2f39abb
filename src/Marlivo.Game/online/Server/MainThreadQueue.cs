namespace Marlivo.Infrastructure.Online.Server;

/// <summary>Work handed from the network threads to the main thread, run at the start of each frame.</summary>
public sealed class MainThreadQueue : IEngineSystem
{
    private readonly ConcurrentQueue<Action> _jobs = new();

    public void Post(Action job) => _jobs.Enqueue(job);

    public void BeforeUpdate(Runtime runtime) => Drain(runtime.RethrowExceptions);

    /// <param name="rethrow">A failing job fails the caller (tests) instead of being logged.</param>
    public void Drain(bool rethrow = false)
    {
        while (_jobs.TryDequeue(out var job))
        {
            try
            {
                job();
            }
            catch (Exception ex) when (!rethrow)
            {
                Log.Error($"Online: a main-thread answer failed: {ex}");
            }
        }
    }
}
