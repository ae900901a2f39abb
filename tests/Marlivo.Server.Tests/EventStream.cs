/*
 * Reads a server-sent event response in the background and hands its events to a test one at a
 * time. The constructor starts ReadAsync for a successful answer; that loop parses lines into
 * StreamEvent records and queues them in an unbounded channel, which NextAsync drains. EndsAsync
 * watches the reader task instead of the channel, so it can report the end while events are still
 * unread. The object owns the client and the answer it is given, and DisposeAsync releases both.
 */
using System.Threading.Channels;

namespace Marlivo.Server.Tests;

public sealed record StreamEvent(string Name, JsonNode? Data)
{
    /// <summary>
    /// Path and Value are null when the event has no data or the JSON literal null; data that is an
    /// array or a plain value makes the string index throw.
    /// </summary>
    public string? Path => (string?)Data?["path"];
    public JsonNode? Value => Data?["data"];
}

/// <summary>The events of one server-sent stream, read as they arrive.</summary>
public sealed class EventStream : IAsyncDisposable
{
    private readonly HttpClient _client;
    private readonly HttpResponseMessage _answer;
    private readonly Channel<StreamEvent> _events = Channel.CreateUnbounded<StreamEvent>();
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _reader;

    public HttpStatusCode Status => _answer.StatusCode;

    public EventStream(HttpClient client, HttpResponseMessage answer)
    {
        _client = client;
        _answer = answer;
        // A refused answer gets no reader. Its channel is completed at once, so NextAsync fails
        // immediately instead of running into its timeout.
        _reader = answer.IsSuccessStatusCode ? Task.Run(ReadAsync) : Task.CompletedTask;
        if (!answer.IsSuccessStatusCode)
            _events.Writer.TryComplete();
    }

    private async Task ReadAsync()
    {
        try
        {
            using var reader = new StreamReader(await _answer.Content.ReadAsStreamAsync(_stop.Token));
            string? name = null, data = null;
            while (await reader.ReadLineAsync(_stop.Token) is { } line)
            {
                if (line.StartsWith("event: ", StringComparison.Ordinal))
                    name = line["event: ".Length..];
                else if (line.StartsWith("data: ", StringComparison.Ordinal))
                    data = line["data: ".Length..];
                else if (line.Length == 0 && name is not null)
                {
                    // A blank line ends an event: "event: put", "data: {...}" and an empty line
                    // give one record. Both fields are then cleared, so the next event can't
                    // inherit them.
                    await _events.Writer.WriteAsync(new StreamEvent(name, data is null ? null : JsonNode.Parse(data)));
                    name = data = null;
                }
            }
        }
        // Disposing the stream ends the read, sometimes before it began.
        catch (Exception e) when (e is OperationCanceledException or IOException or HttpRequestException or ObjectDisposedException or ArgumentException)
        {
        }
        // Events already queued can still be read after this; once they are gone, NextAsync
        // reports that the stream ended.
        _events.Writer.TryComplete();
    }

    /// <summary>The next event other than keep-alive, or a failure after the timeout.</summary>
    public async Task<StreamEvent> NextAsync(double seconds = 5, bool skipKeepAlive = true)
    {
        // One timeout spans the whole call, so skipped keep-alives don't extend it.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        while (true)
        {
            StreamEvent e;
            try
            {
                e = await _events.Reader.ReadAsync(timeout.Token);
            }
            catch (OperationCanceledException)
            {
                throw new TimeoutException($"no stream event within {seconds} s");
            }
            catch (ChannelClosedException)
            {
                throw new InvalidOperationException("the stream ended");
            }
            if (!(skipKeepAlive && e.Name == "keep-alive"))
                return e;
        }
    }

    /// <summary>True when the server closed the stream within the timeout.</summary>
    public async Task<bool> EndsAsync(double seconds = 5)
    {
        try
        {
            // A timeout here abandons the wait, not the reader, so the stream stays usable and can
            // be asked again.
            await _reader.WaitAsync(TimeSpan.FromSeconds(seconds));
            return true;
        }
        catch (TimeoutException)
        {
            return false;
        }
    }

    public async ValueTask DisposeAsync()
    {
        // Cancelling first lets a pending read end through its token before the response is
        // disposed under it.
        await _stop.CancelAsync();
        _answer.Dispose();
        _client.Dispose();
        try
        {
            await _reader.WaitAsync(TimeSpan.FromSeconds(5));
        }
        catch (TimeoutException)
        {
        }
    }
}
