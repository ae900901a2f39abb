using System.Threading.Channels;

namespace Marlivo.Server.Storage;

/// <summary>
/// The activity store as the server uses it: a score the ranking took is only queued by the submission, and a writer
/// beside it puts everything queued meanwhile into one transaction (<see cref="ActivityStore.ScoresTakenAsync"/>).
/// Submissions so neither wait for these writes nor queue on their lock. The console's reads on this instance
/// write what is queued first, so they show every score taken before them. What is still queued when the process is
/// killed is lost: the day's count and the history miss those scores (the scores themselves were written before the
/// answer); a stop writes it.
/// </summary>
public sealed class ActivityRecorder(ActivityStore store, ILogger<ActivityRecorder> log) : BackgroundService, IActivityStore
{
    /// <summary>Entries taken into one transaction at most.</summary>
    private const int MaxBatch = 4096;

    private readonly Channel<ActivityStore.TakenScore> _queue = Channel.CreateUnbounded<ActivityStore.TakenScore>();
    private readonly SemaphoreSlim _writing = new(1, 1);

    public Task ScoreTakenAsync(string board, string account, long at, long score, CancellationToken ct)
    {
        _queue.Writer.TryWrite(new ActivityStore.TakenScore(board, account, at, score));
        return Task.CompletedTask;
    }

    public Task CountAsync(string name, DateOnly day, CancellationToken ct) => store.CountAsync(name, day, ct);

    public async Task<Dictionary<DateOnly, long>> CountsAsync(string name, DateOnly from, CancellationToken ct)
    {
        await WriteQueuedAsync(ct);
        return await store.CountsAsync(name, from, ct);
    }

    public async Task<List<(string Board, long At, long Score)>> ScoreHistoryAsync(string account, int limit, CancellationToken ct)
    {
        await WriteQueuedAsync(ct);
        return await store.ScoreHistoryAsync(account, limit, ct);
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        try
        {
            while (await _queue.Reader.WaitToReadAsync(stoppingToken))
                await WriteQueuedAsync(stoppingToken);
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
        }
    }

    public override async Task StopAsync(CancellationToken cancellationToken)
    {
        await base.StopAsync(cancellationToken);
        await WriteQueuedAsync(cancellationToken);
    }

    /// <summary>Writes what is queued, until a batch is not full (so a steady flow of scores cannot keep a reader here).</summary>
    private async Task WriteQueuedAsync(CancellationToken ct)
    {
        await _writing.WaitAsync(ct);
        try
        {
            var batch = new List<ActivityStore.TakenScore>();
            var full = true;
            while (full)
            {
                batch.Clear();
                while (batch.Count < MaxBatch && _queue.Reader.TryRead(out var entry))
                    batch.Add(entry);
                if (batch.Count == 0)
                    return;
                full = batch.Count == MaxBatch;
                try
                {
                    await store.ScoresTakenAsync(batch, CancellationToken.None);
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    // Counts and history only: the scores are kept; the store's own outage is logged where requests meet it.
                    log.LogWarning("Activity: {Count} taken scores not recorded: {Error}", batch.Count, e.Message);
                }
            }
        }
        finally
        {
            _writing.Release();
        }
    }
}
