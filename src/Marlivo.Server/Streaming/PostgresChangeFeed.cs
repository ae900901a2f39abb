using Npgsql;

namespace Marlivo.Server.Streaming;

/// <summary>
/// LISTENs for the changes other instances commit to the shared PostgreSQL database and hands them to this
/// instance's streams. A lost connection is retried with a growing pause, logged once per outage.
/// </summary>
public sealed class PostgresChangeFeed(PostgresStore store, TreeService tree, Keys keys, ChangeHub hub, ILogger<PostgresChangeFeed> log)
    : BackgroundService
{
    private readonly TaskCompletionSource _listening = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Completes once the first LISTEN is in place, so the server only answers when it hears the others.</summary>
    public Task Listening => _listening.Task;

    private volatile bool _isListening;

    /// <summary>Whether the LISTEN connection is up now (readiness).</summary>
    public bool IsListening => _isListening;

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        var pause = TimeSpan.FromMilliseconds(200);
        var down = false;
        while (!stoppingToken.IsCancellationRequested)
        {
            try
            {
                var builder = new NpgsqlConnectionStringBuilder(store.ConnectionString) { Pooling = false, KeepAlive = 15 };
                await using var connection = new NpgsqlConnection(builder.ConnectionString);
                await connection.OpenAsync(stoppingToken);
                var queue = System.Threading.Channels.Channel.CreateUnbounded<string>();
                connection.Notification += (_, e) => queue.Writer.TryWrite(e.Payload);
                await using (var listen = new NpgsqlCommand($"LISTEN {PostgresStore.Channel}", connection))
                    await listen.ExecuteNonQueryAsync(stoppingToken);
                if (down)
                {
                    log.LogInformation("Listening to the other instances again");
                    // What they wrote during the outage was not heard: every stream reads its value again.
                    hub.RefreshAll();
                }
                down = false;
                pause = TimeSpan.FromMilliseconds(200);
                _listening.TrySetResult();
                _isListening = true;
                var handler = HandleAsync(queue.Reader, stoppingToken);
                while (!stoppingToken.IsCancellationRequested)
                    await connection.WaitAsync(stoppingToken);
                await handler;
            }
            catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
            {
                _isListening = false;
                return;
            }
            catch (Exception e) when (e is NpgsqlException or System.Net.Sockets.SocketException or IOException or InvalidOperationException)
            {
                _isListening = false;
                if (!down)
                    log.LogError("Lost the change feed of the shared database ({Message}); retrying", e.Message);
                down = true;
                await Task.Delay(pause, stoppingToken);
                pause = TimeSpan.FromMilliseconds(Math.Min(pause.TotalMilliseconds * 2, 5000));
            }
        }
    }

    private async Task HandleAsync(System.Threading.Channels.ChannelReader<string> queue, CancellationToken ct)
    {
        await foreach (var payload in queue.ReadAllAsync(ct))
        {
            var message = ChangeWire.Decode(payload);
            if (message is null || message.Instance == tree.InstanceId)
                continue;
            try
            {
                if (message.Kind == "key")
                {
                    await keys.ReloadOperatorKeyAsync(ct);
                    hub.Recheck();
                }
                else
                {
                    await tree.PublishRemoteAsync(message, ct);
                }
            }
            catch (Exception e) when (e is NpgsqlException or InvalidOperationException)
            {
                log.LogError("Could not pass on a change of {Path}: {Message}", string.Join('/', message.Path), e.Message);
                // Streams that open from now on read their values afresh.
                hub.ForgetOpenings();
            }
        }
    }
}
