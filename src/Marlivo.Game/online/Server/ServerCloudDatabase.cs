/*
 * Mirrors nodes of a remote JSON tree into a local store and sends changes back. A reference or
 * query calls Listen, which attaches the callback to the store and starts or joins the NodeStream
 * of that path; the stream reads events in the background, Dispatch passes changes to Apply, and
 * the store's own events carry them to the listeners. Refusals bypass the store: Refuse queues
 * them in _errors, and they are heard only when DeliverPending runs. Writes form one chain through
 * _lastWrite, each sent to the server before it touches the store. _gate guards the streams, their
 * watchers and refusals and the error queue, while _writeOrder guards only the chain.
 */
namespace Marlivo.Game.Online.Server;

/// <summary>
/// The cloud database on the Marlivo server, through its REST and streaming API. Everything a listener hears comes
/// from a local document store that keeps the last values the server sent, so a game started while the server is
/// away shows the catalogues it saw last and catches up when a stream connects. One stream per listened node, shared
/// by its listeners; writes go to the server first and reach the local copy once the server took them.
/// </summary>
public sealed class ServerCloudDatabase : ICloudDatabase, IDeliveredOnFrames, IDisposable
{
    public const string CacheFileName = "server-cache.json";

    private readonly object _gate = new();
    /// <summary>
    /// Keyed by normalised path, compared ordinally. A refused stream keeps its entry until its
    /// last listener leaves, so an entry does not prove that a connection is running.
    /// </summary>
    private readonly Dictionary<string, NodeStream> _streams = new(StringComparer.Ordinal);
    private readonly Queue<(Watcher Watcher, CloudValueEvent Event)> _errors = new();
    private readonly object _writeOrder = new();
    private readonly FrameDelivery _delivery;
    /// <summary>
    /// The tail of the write chain, read and replaced only under _writeOrder. It starts completed
    /// so that the first write has something to follow.
    /// </summary>
    private Task _lastWrite = Task.CompletedTask;

    /// <param name="cache">The local copy, owned from now on (closed with this database).</param>
    public ServerCloudDatabase(ServerConnection connection, DocumentStoreDatabase cache)
    {
        Connection = connection;
        Cache = cache;
        _delivery = new FrameDelivery(DeliverPending);
    }

    public ServerConnection Connection { get; }
    public DocumentStoreDatabase Cache { get; }
    public bool IsOpen { get; private set; } = true;

    /// <summary>Nodes with a stream running (or waiting to reconnect).</summary>
    public IReadOnlyCollection<string> StreamedPaths
    {
        // Copied under the lock, so the caller can enumerate the list while streams come and go.
        get { lock (_gate) return _streams.Keys.ToList(); }
    }

    /// <summary>
    /// Normalising here matters because the path becomes the key of _streams: two spellings of one
    /// node must end up sharing one stream.
    /// </summary>
    public ICloudReference GetReference(string path) => new Reference(this, CloudPath.Normalise(path));

    /// <summary>On the main thread: the local copy's value events, then the streams' refusals.</summary>
    public void DeliverPending()
    {
        Cache.DeliverPending();
        while (true)
        {
            (Watcher Watcher, CloudValueEvent Event) next;
            lock (_gate)
            {
                if (_errors.Count == 0) return;
                next = _errors.Dequeue();
            }
            // Called outside the lock, so listener code does not hold up the network threads.
            // Taking one entry per turn also delivers, in the same pass, a refusal that a callback
            // causes. A listener removed after its error was queued hears nothing.
            if (!next.Watcher.Removed) next.Watcher.Callback(next.Event);
        }
    }

    public void DeliverOn(FrameDispatcher dispatcher)
    {
        // Value events come from the cache and refusals from this class, each with its own
        // delivery, so both need the dispatcher.
        Cache.DeliverOn(dispatcher);
        _delivery.Use(dispatcher);
    }

    public void Dispose()
    {
        List<NodeStream> streams;
        lock (_gate)
        {
            if (!IsOpen) return;
            IsOpen = false;
            // Copied and cleared under the lock, stopped after it. With the entries gone, a
            // registration disposed later finds nothing to remove and does not stop its stream a
            // second time. The connection is left open, since it is shared and not owned here.
            streams = _streams.Values.ToList();
            _streams.Clear();
            _errors.Clear();
        }
        foreach (var s in streams) s.Stop();
        Cache.Dispose();
    }

    // ---- listening ----

    private IDisposable Listen(string path, ICloudQuery local, Action<CloudValueEvent> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var watcher = new Watcher(callback);
        // Attached to the store before the stream can start, so a change that arrives at once is
        // not missed. For a filtered query, local is the filtered view while path is still the
        // whole node.
        var fromCache = local.AddValueListener(e =>
        {
            if (!watcher.Removed) callback(e);
        });
        NodeStream? stream = null;
        lock (_gate)
        {
            if (IsOpen)
            {
                // One plain listener and two filtered queries on the same node, for example, give
                // one stream with three watchers.
                if (!_streams.TryGetValue(path, out stream))
                {
                    stream = new NodeStream(this, path);
                    _streams[path] = stream;
                    stream.Start();
                }
                stream.Watchers.Add(watcher);
                // A listener that joins after the refusal gets the stored error, because the
                // stream has ended and will not report it again. The node is tried anew only after
                // all its listeners have left and another one arrives.
                if (stream.Refusal is { } refused)
                {
                    _errors.Enqueue((watcher, refused));
                    _delivery.Schedule();
                }
            }
        }
        return new Registration(() =>
        {
            // Set before any clean-up, so a delivery already under way on another thread sees it
            // and skips the callback.
            watcher.Removed = true;
            fromCache.Dispose();
            if (stream is null) return;
            lock (_gate)
            {
                stream.Watchers.Remove(watcher);
                // The watcher count and the removal share one lock, so no listener can join a
                // stream that is about to be stopped. While a stream has watchers, the entry for
                // its path is that stream, unless the database has closed.
                if (stream.Watchers.Count > 0 || !_streams.Remove(path)) return;
            }
            stream.Stop();
        });
    }

    /// <summary>A stream the server refused: every listener of the node hears the error once, and the stream ends.</summary>
    private void Refuse(NodeStream stream, string reason)
    {
        Log.Warning($"Online: listening to '{(stream.Path.Length == 0 ? "/" : stream.Path)}' was refused ({reason})");
        var error = new CloudValueEvent(new CloudDatabaseError(reason), null);
        lock (_gate)
        {
            // Storing the refusal and queuing it for the present watchers under one lock gives
            // each listener the error once: it is either in the list now or finds Refusal set when
            // it joins.
            stream.Refusal = error;
            foreach (var w in stream.Watchers) _errors.Enqueue((w, error));
            _delivery.Schedule();
        }
    }

    /// <summary>A change the server streamed: <paramref name="relative"/> is below the stream's node.</summary>
    private void Apply(string node, string relative, JsonNode? data, bool merge)
    {
        string target;
        try
        {
            target = CloudPath.Combine(node, relative);
        }
        catch (ArgumentException ex)
        {
            Log.Warning($"Online: a change of '{node}' names an unusable path ({ex.Message}); it is skipped");
            return;
        }
        // A put replaces the whole target, and null data removes it. A patch writes each named
        // child by itself and leaves its siblings alone: at node "a" with relative "b",
        // {"x":1,"y":null} writes 1 to a/b/x and null to a/b/y.
        if (!merge)
        {
            _ = LocalWrite(target, data);
            return;
        }
        if (data is not JsonObject children) return;
        foreach (var (key, value) in children)
        {
            // Caught per child, so one unusable key does not lose the rest of the patch.
            try
            {
                _ = LocalWrite(CloudPath.Combine(target, key), value);
            }
            catch (ArgumentException ex)
            {
                Log.Warning($"Online: a change of '{node}' names an unusable path ({ex.Message}); it is skipped");
            }
        }
    }

    private Task LocalWrite(string path, JsonNode? value)
    {
        // A missing value is written as the JSON text null, the form in which the store is told of
        // a removal.
        var write = Cache.GetReference(path).SetRawJsonValueAsync(value?.ToJsonString() ?? "null");
        // Apply drops the returned task, so this continuation is where its failures show up.
        // SendWrite awaits the same task and passes the failure on to the writer as well.
        write.ContinueWith(t => Log.Warning($"Online: the local copy of '{path}' could not be updated ({t.Exception?.GetBaseException().Message})"),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
        return write;
    }

    // ---- writing ----

    /// <summary>Sends a replacement (null: a removal) to the server, in call order; the local copy follows once it is taken.</summary>
    private Task Write(string path, JsonNode? value)
    {
        lock (_writeOrder)
        {
            // Serialised at the call, not when its turn comes, so later changes to the node by the
            // caller do not alter what is sent.
            var json = value?.ToJsonString();
            // Runs whether the previous write succeeded or failed, so one refusal does not block
            // those behind it. Unwrap makes the link last until the request and the local update
            // are done; without it the next write could overtake this one.
            var next = _lastWrite.ContinueWith(_ => SendWrite(path, json), CancellationToken.None,
                TaskContinuationOptions.None, TaskScheduler.Default).Unwrap();
            _lastWrite = next;
            return next;
        }
    }

    private async Task SendWrite(string path, string? json)
    {
        // Checked when the write's turn comes, so writes still queued when the database closes
        // fail through their tasks instead of being sent.
        if (!IsOpen) throw new InvalidOperationException("the cloud database is closed");
        var answer = await Connection.SendAsync(json is null ? HttpMethod.Delete : HttpMethod.Put, ServerApi.Node(path), "print=silent",
            json, signed: true).ConfigureAwait(false);
        // Throwing here leaves the local copy untouched, so listeners do not see a value the
        // server did not take.
        if (!answer.IsSuccess)
        {
            var refusal = new ServerRefusedException(answer.Status, ServerConnection.ErrorText(answer.Body));
            Log.Warning($"Online: writing '{path}' was refused ({(int)answer.Status}: {refusal.Error})");
            throw refusal;
        }
        await LocalWrite(path, json is null ? null : JsonNode.Parse(json)).ConfigureAwait(false);
    }

    // ---- the pieces ----

    private sealed class Watcher(Action<CloudValueEvent> callback)
    {
        public Action<CloudValueEvent> Callback { get; } = callback;
        /// <summary>
        /// Volatile because it is set by whichever thread disposes the registration and read during
        /// delivery without the lock.
        /// </summary>
        public volatile bool Removed;
    }

    private sealed class Registration(Action dispose) : IDisposable
    {
        private int _done;

        public void Dispose()
        {
            // The exchange lets only the first Dispose run the action, even when two threads call
            // it together.
            if (Interlocked.Exchange(ref _done, 1) == 0) dispose();
        }
    }

    /// <summary>
    /// Reads and writes part here: listeners attach to the cached node, while writes go to the
    /// server's chain and reach the cache from there.
    /// </summary>
    private sealed class Reference(ServerCloudDatabase db, string path) : CloudReference(path, db.Cache.Ids)
    {
        public override IDisposable AddValueListener(Action<CloudValueEvent> listener)
            => db.Listen(Path, db.Cache.GetReference(Path), listener);

        protected override ICloudReference At(string path) => new Reference(db, path);
        protected override ICloudOrderedQuery Ordered(string childKey) => new Ordered(db, Path, childKey);
        protected override Task Write(JsonNode? value) => db.Write(Path, value);
    }

    private sealed class Ordered(ServerCloudDatabase db, string path, string childKey) : ICloudOrderedQuery
    {
        public string Path { get; } = path;

        public IDisposable AddValueListener(Action<CloudValueEvent> listener)
            => db.Listen(Path, db.Cache.GetReference(Path), listener);

        // Filtered on the local copy of the whole node, which the node's stream keeps current.
        public ICloudQuery EqualTo(string value) => new Filtered(db, Path, db.Cache.GetReference(Path).OrderByChild(childKey).EqualTo(value));
    }

    private sealed class Filtered(ServerCloudDatabase db, string path, ICloudQuery local) : ICloudQuery
    {
        public string Path { get; } = path;

        public IDisposable AddValueListener(Action<CloudValueEvent> listener) => db.Listen(Path, local, listener);
    }

    /// <summary>
    /// The stream of one node: connects, applies what the server sends to the local copy, and connects again after a
    /// break with a growing pause, until its last listener leaves, the server refuses it, or the database closes.
    /// </summary>
    private sealed class NodeStream(ServerCloudDatabase db, string path)
    {
        public static readonly TimeSpan FirstPause = TimeSpan.FromMilliseconds(500);
        public static readonly TimeSpan LongestPause = TimeSpan.FromSeconds(15);
        /// <summary>The server sends keep-alives far more often; silence this long means a dead connection.</summary>
        public static readonly TimeSpan Silence = TimeSpan.FromSeconds(90);

        private readonly CancellationTokenSource _stop = new();

        public string Path { get; } = path;
        public List<Watcher> Watchers { get; } = new();
        /// <summary>
        /// Set and read under _gate. Once it is set, the run loop ends and does not connect again.
        /// </summary>
        public CloudValueEvent? Refusal { get; set; }

        /// <summary>
        /// Listen calls this while holding _gate, so the work is moved to the thread pool instead
        /// of beginning on the caller's thread inside the lock.
        /// </summary>
        public void Start() => _ = Task.Run(RunAsync);

        public void Stop() => _stop.Cancel();

        private async Task RunAsync()
        {
            // Cancelled by whichever comes first: Stop, or the closing of the shared connection.
            var stop = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token, db.Connection.Closing).Token;
            var pause = FirstPause;
            while (!stop.IsCancellationRequested)
            {
                bool heard;
                try
                {
                    var outcome = await ConnectAsync(stop).ConfigureAwait(false);
                    if (outcome == Outcome.Ended) return;
                    // Skips the pause: the server only asked for a new token, so the stream
                    // reconnects at once and the current pause length stays as it is.
                    if (outcome == Outcome.Again) continue;
                    heard = outcome == Outcome.Closed;
                }
                catch (OperationCanceledException) when (stop.IsCancellationRequested)
                {
                    return;
                }
                catch (ServerUnreachableException)
                {
                    // Already in the outage log.
                    heard = false;
                }
                catch (ServerRefusedException ex)
                {
                    // The account could not be made or renewed; try again later like a break.
                    Log.Warning($"Online: the device account was refused ({ex.Message})");
                    heard = false;
                }
                catch (Exception ex) when (ex is HttpRequestException or IOException)
                {
                    // The stream broke after it had answered: connecting again tells whether the server is away.
                    heard = true;
                }
                // A connection that had worked resets the pause; failed attempts in a row let it
                // grow.
                if (heard) pause = FirstPause;
                // A factor from 0.8 to just under 1.2, so a 500 ms pause lasts 400 to 600 ms and
                // many streams or clients do not all return at the same moment.
                var jitter = 0.8 + Random.Shared.NextDouble() * 0.4;
                try
                {
                    await Task.Delay(pause * jitter, stop).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                    return;
                }
                // Doubles up to the limit: 0.5, 1, 2, 4, 8, then 15 seconds, as 16 is cut to 15.
                pause = TimeSpan.FromTicks(Math.Min(pause.Ticks * 2, LongestPause.Ticks));
            }
        }

        /// <summary>
        /// Failed waits with a growing pause, Closed waits with the pause reset, Again reconnects
        /// at once, and Ended leaves the loop for good.
        /// </summary>
        private enum Outcome { Failed, Closed, Again, Ended }

        private async Task<Outcome> ConnectAsync(CancellationToken stop)
        {
            var connection = db.Connection;
            var token = await connection.Account.TokenAsync(stop).ConfigureAwait(false);
            using var request = new HttpRequestMessage(HttpMethod.Get, connection.AddressOf(ServerApi.Node(Path), ServerConnection.WithAuth("", token)));
            request.Headers.Accept.ParseAdd("text/event-stream");
            HttpResponseMessage response;
            using (var connect = CancellationTokenSource.CreateLinkedTokenSource(stop))
            {
                // Limits only the wait for the response headers. The body of a stream has no end,
                // so the reading loop has its own limit, Silence, instead.
                connect.CancelAfter(ServerConnection.RequestTimeout);
                try
                {
                    // ResponseHeadersRead is essential: by default SendAsync would wait for the
                    // whole body, which an event stream does not finish.
                    response = await connection.Http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, connect.Token).ConfigureAwait(false);
                }
                catch (OperationCanceledException) when (!stop.IsCancellationRequested)
                {
                    connection.NoteTimeout();
                    return Outcome.Failed;
                }
                catch (HttpRequestException ex)
                {
                    connection.NoteUnreachable(ex);
                    return Outcome.Failed;
                }
            }
            using (response)
            {
                var status = (int)response.StatusCode;
                // Server errors and 429 count as passing trouble and are retried. Other statuses
                // outside 200 to 299, such as 403, are final, except 401.
                if (status >= 500 || status == 429)
                {
                    connection.NoteErrorStatus(status);
                    return Outcome.Failed;
                }
                connection.NoteAnswer();
                if (status == 401)
                {
                    // Expires the token this request used, so the next attempt asks the account
                    // again. Returning Failed keeps a pause between attempts if the server goes on
                    // answering 401.
                    connection.Account.Expire(token);
                    return Outcome.Failed;
                }
                if (status is < 200 or >= 300)
                {
                    var body = await response.Content.ReadAsStringAsync(stop).ConfigureAwait(false);
                    db.Refuse(this, $"{status}: {ServerConnection.ErrorText(body)}");
                    return Outcome.Ended;
                }
                await using var body2 = await response.Content.ReadAsStreamAsync(stop).ConfigureAwait(false);
                using var reader = new StreamReader(body2);
                return await ReadEventsAsync(reader, token, stop).ConfigureAwait(false);
            }
        }

        private async Task<Outcome> ReadEventsAsync(StreamReader reader, string token, CancellationToken stop)
        {
            var name = "";
            var data = new System.Text.StringBuilder();
            while (true)
            {
                string? line;
                // A fresh timer for each line, so any line, even a comment or a keep-alive, counts
                // as a sign of life.
                using (var quiet = CancellationTokenSource.CreateLinkedTokenSource(stop))
                {
                    quiet.CancelAfter(Silence);
                    try
                    {
                        line = await reader.ReadLineAsync(quiet.Token).ConfigureAwait(false);
                    }
                    catch (OperationCanceledException) when (!stop.IsCancellationRequested)
                    {
                        return Outcome.Closed;
                    }
                }
                // The server ended the stream. An event not yet closed by an empty line is
                // dropped.
                if (line is null) return Outcome.Closed;
                // An empty line ends an event: what was gathered is dispatched, then both parts
                // are reset so nothing leaks into the next one.
                if (line.Length == 0)
                {
                    if (name.Length > 0 || data.Length > 0)
                    {
                        var outcome = Dispatch(name, data.ToString(), token);
                        if (outcome is not null) return outcome.Value;
                    }
                    name = "";
                    data.Clear();
                    continue;
                }
                if (line.StartsWith(':')) continue;
                var colon = line.IndexOf(':');
                var field = colon < 0 ? line : line[..colon];
                // Splits at the first colon only, so colons inside the JSON survive: in 'data:
                // {"path":"/"}' the field is data and the value is {"path":"/"}. A line without a
                // colon is a field with an empty value.
                var value = colon < 0 ? "" : line[(colon + 1)..].TrimStart(' ');
                if (field == "event") name = value;
                else if (field == "data")
                {
                    // Several data lines in one event are joined with line breaks into a single
                    // text.
                    if (data.Length > 0) data.Append('\n');
                    data.Append(value);
                }
            }
        }

        /// <summary>Null to go on reading; otherwise how the connection ends.</summary>
        private Outcome? Dispatch(string name, string data, string token)
        {
            switch (name)
            {
                case "put":
                case "patch":
                    if (!TryChange(data, out var relative, out var value))
                    {
                        Log.Warning($"Online: the stream of '{Path}' sent a change that is not readable; it is skipped");
                        return null;
                    }
                    db.Apply(Path, relative, value, merge: name == "patch");
                    return null;
                case "keep-alive":
                    return null;
                case "cancel":
                    db.Refuse(this, CancelReason(data));
                    return Outcome.Ended;
                // Only the token has run out, not the right to listen, so the listeners hear
                // nothing of it.
                case "auth_revoked":
                    db.Connection.Account.Expire(token);
                    return Outcome.Again;
                default:
                    return null;
            }
        }

        private static string CancelReason(string data)
        {
            try
            {
                // A non-empty JSON string is the reason itself, so "denied" in quotes gives
                // denied. Empty data or null falls back to the fixed text, and anything else goes
                // through ErrorText.
                if (JsonNode.Parse(data) is JsonValue v && v.TryGetValue<string>(out var text) && text.Length > 0) return text;
            }
            catch (JsonException)
            {
            }
            return data.Length > 0 && data != "null" ? ServerConnection.ErrorText(data) : "cancelled by the server";
        }

        private static bool TryChange(string data, out string relative, out JsonNode? value)
        {
            relative = "";
            value = null;
            try
            {
                // A change must be an object with a text "path". A missing "data" reads the same
                // as null, which a put treats as a removal and a patch ignores.
                if (JsonNode.Parse(data) is not JsonObject change || change["path"] is not JsonValue p || !p.TryGetValue<string>(out var text))
                    return false;
                relative = text;
                // Cloned so the value stands alone, without the parsed message as its parent.
                value = change["data"]?.DeepClone();
                return true;
            }
            catch (JsonException)
            {
                return false;
            }
        }
    }
}
