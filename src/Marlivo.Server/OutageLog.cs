namespace Marlivo.Server;

/// <summary>One log line per outage of the store, not one per failed request.</summary>
public sealed class OutageLog(ILogger log, TimeSpan quiet)
{
    private long _lastTicks;

    public void Report(Exception e)
    {
        var now = Environment.TickCount64;
        var last = Interlocked.Read(ref _lastTicks);
        if (last != 0 && now - last < quiet.TotalMilliseconds)
            return;
        if (Interlocked.CompareExchange(ref _lastTicks, now, last) == last)
            log.LogError("The store is unavailable: {Message} (further failures within {Seconds} s are not logged)", e.Message, quiet.TotalSeconds);
    }
}
