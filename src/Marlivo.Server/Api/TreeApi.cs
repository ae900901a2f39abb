/*
 * Serves a JSON tree over HTTP, where the URL path plus ".json" names a node. HandleAsync checks
 * the path, method, access and print option, then passes reads to ReadAsync and the rest to
 * WriteAsync, which tells listeners of a change along with the write. A read that accepts an event
 * stream becomes a StreamedResult that runs StreamAsync: it registers a listener with the hub,
 * sends the current value, then forwards frames until the stream ends. Open streams are counted
 * per account in _streams, shared by the requests this object serves.
 */
using Microsoft.AspNetCore.Http.Features;

namespace Marlivo.Server.Api;

/// <summary>GET, PUT, PATCH, POST and DELETE on "/&lt;path&gt;.json", and streams of a path.</summary>
public sealed class TreeApi(TreeService tree, ChangeHub hub, Keys keys, PushIds pushIds, ServerOptions options, IHostApplicationLifetime lifetime, TimeProvider time, ILogger<TreeApi> log)
{
    private readonly StreamCounts _streams = new();

    /// <summary>Devices with a stream open on this instance: the players online here now.</summary>
    public int AccountsStreaming => _streams.Accounts;

    /// <summary>Open streams per account.</summary>
    private sealed class StreamCounts
    {
        /// <summary>
        /// Account to number of open streams, guarded by locking the dictionary itself. An account
        /// is present only while its count is at least 1.
        /// </summary>
        private readonly Dictionary<string, int> _open = new(StringComparer.Ordinal);

        /// <summary>
        /// The check and the increment share one lock, so two requests cannot both take the last
        /// place. With max 3, a count of 2 becomes 3 and the next call gets false. A false answer
        /// changes nothing, so it must not be followed by Close.
        /// </summary>
        public bool TryOpen(string account, int max)
        {
            lock (_open)
            {
                var open = _open.GetValueOrDefault(account);
                if (open >= max)
                    return false;
                _open[account] = open + 1;
                return true;
            }
        }

        /// <summary>
        /// Counting keys is enough, because Close removes an account with its last stream: one
        /// account with three streams counts as 1.
        /// </summary>
        public int Accounts
        {
            get { lock (_open) return _open.Count; }
        }

        /// <summary>
        /// Gives back one successful TryOpen: a count of 2 drops to 1, and a count of 1 removes the
        /// entry.
        /// </summary>
        public void Close(string account)
        {
            lock (_open)
            {
                if (_open.TryGetValue(account, out var open) && open > 1)
                    _open[account] = open - 1;
                else
                    _open.Remove(account);
            }
        }
    }

    /// <summary>
    /// The checks run from cheap to costly, and all of them finish before the tree is read or a
    /// body is taken in.
    /// </summary>
    public async Task<IResult> HandleAsync(HttpContext context)
    {
        var raw = context.Request.Path.Value ?? "";
        if (!raw.EndsWith(".json", StringComparison.Ordinal))
        {
            return ApiResult.Error(404, "not found");
        }
        // "/a/b.json" hands "/a/b" to the parser; null means some key is not valid.
        var path = TreePath.Parse(raw[..^".json".Length]);
        if (path is null)
        {
            return Refuse(context, 400, "invalid path: keys may not contain . $ # [ ] / or control characters");
        }
        if (path.Length > TreePath.MaxDepth)
        {
            return Refuse(context, 400, $"the path is deeper than {TreePath.MaxDepth} levels");
        }
        var method = context.Request.Method;
        // A client that can only send POST says which method it means; the body is never taken for a new child.
        if (method == "POST" && context.Request.Headers[TreeHeaders.MethodOverride].ToString() is { Length: > 0 } meant)
        {
            // Only the three writing methods are accepted, so an override cannot turn a POST into
            // a read. The access check below sees the method meant, not the one sent.
            method = meant.ToUpperInvariant();
            if (method is not ("PUT" or "PATCH" or "DELETE"))
            {
                return Refuse(context, 400, $"{TreeHeaders.MethodOverride} must be PUT, PATCH or DELETE");
            }
        }
        // POST has its own operation, so the access rules can tell adding a child from writing at
        // the path itself.
        var operation = method switch
        {
            "GET" or "HEAD" => TreeOperation.Read,
            "PUT" or "PATCH" or "DELETE" => TreeOperation.Write,
            "POST" => TreeOperation.Push,
            _ => (TreeOperation?)null,
        };
        if (operation is null)
        {
            context.Response.Headers.Allow = AllowedMethods;
            return ApiResult.Error(405, "method not allowed");
        }
        // Signed in (the endpoint's policy); where in the tree is the access rules' call.
        var caller = Caller.Of(context);
        if (!AccessRules.Allows(caller, operation.Value, path))
        {
            return ApiResult.Error(403, "permission denied");
        }
        // Checked before the work starts, so a misspelt option is refused without leaving a write
        // behind.
        var print = context.Request.Query["print"].ToString();
        if (print is not ("" or "silent" or "pretty"))
        {
            return ApiResult.Error(400, "print must be pretty or silent");
        }
        try
        {
            // The awaits must stay inside the try: returning the tasks unawaited would let their
            // exceptions pass the catch blocks below.
            return operation == TreeOperation.Read
                ? await ReadAsync(context, path, caller, print)
                : await WriteAsync(context, method, path, caller, print);
        }
        catch (DocumentTooLargeException)
        {
            return ApiResult.Error(413, "the record would grow past its size limit");
        }
        catch (ConditionFailedException changed)
        {
            // The protocol's answer: the value as it is now, with its ETag, so the client can try again on it.
            context.Response.Headers.ETag = JsonTree.ETag(changed.Current);
            // The current value is sent even with print=silent, since the client needs it to
            // retry.
            return new ApiResult(412, changed.Current, print == "pretty");
        }
    }

    /// <summary>OPTIONS on a tree path: the methods it takes. It needs no token and tells nothing about the value.</summary>
    public IResult Options(HttpContext context)
    {
        if (!(context.Request.Path.Value ?? "").EndsWith(".json", StringComparison.Ordinal))
            return ApiResult.Error(404, "not found");
        context.Response.Headers.Allow = AllowedMethods;
        return ApiResult.NoContent;
    }

    private const string AllowedMethods = "GET, HEAD, PUT, PATCH, POST, DELETE, OPTIONS";

    private async Task<IResult> ReadAsync(HttpContext context, string[] path, Caller caller, string print)
    {
        // A null query without an error means that no query was asked for, and the value is
        // returned whole.
        var query = TreeQuery.FromQueryString(k => context.Request.Query.TryGetValue(k, out var v) ? v.ToString() : null, out var error);
        if (error is not null)
        {
            return ApiResult.Error(400, error);
        }
        var shallow = context.Request.Query["shallow"].ToString();
        if (shallow is not ("" or "true" or "false"))
        {
            return ApiResult.Error(400, "shallow must be true or false");
        }
        if (shallow == "true" && query is not null)
        {
            return ApiResult.Error(400, "shallow cannot be mixed with any other query parameters");
        }
        // Shared by the single answer and the stream's repeated reads, so both give the value in
        // the same form.
        JsonNode? Shape(JsonNode? value) => query is not null ? query.Apply(value) : shallow == "true" ? JsonTree.Shallow(value) : value;

        // The tag is computed from the value sent, so a tag over a filtered or shallow value would
        // not describe the whole node; the mix is refused.
        var etag = string.Equals(context.Request.Headers[TreeHeaders.ETagRequest], "true", StringComparison.OrdinalIgnoreCase);
        if (etag && (query is not null || shallow == "true"))
        {
            return ApiResult.Error(400, $"{TreeHeaders.ETagRequest} cannot be mixed with query parameters");
        }
        // HEAD and requests for an ETag get a plain answer even if they accept an event stream.
        if (context.Request.Method == "GET" && !etag
            && context.Request.Headers.Accept.ToString().Contains("text/event-stream", StringComparison.OrdinalIgnoreCase))
        {
            // The fourth argument asks for a fresh read on change: a filtered or shallow view
            // cannot be kept up to date from changes to the raw node.
            return new StreamedResult(() => StreamAsync(context, path, caller, query is not null || shallow == "true", Shape));
        }
        var value = Shape(await tree.ReadAsync(path, context.RequestAborted));
        if (etag)
            context.Response.Headers.ETag = JsonTree.ETag(value);
        return Answer(print, value);
    }

    /// <summary>
    /// Each case either writes and returns, or sets error and breaks out to the shared 400 at the
    /// end. Nothing has been written when that 400 is reached.
    /// </summary>
    private async Task<IResult> WriteAsync(HttpContext context, string method, string[] path, Caller caller, string print)
    {
        JsonNode? value = null;
        // A DELETE body is not read; value stays null.
        if (method != "DELETE")
        {
            var body = await Http.ReadAsync(context, AccessRules.BodyLimit(caller, path, options));
            if (body.TooLarge)
            {
                return Refuse(context, 413, "request body too large");
            }
            if (!Http.TryParse(body.Bytes!, out value, out var invalid))
            {
                return Refuse(context, 400, invalid!);
            }
        }
        // One instant for the whole request: normalising, patching and a report's ReportedAt use
        // the same milliseconds.
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        // Spaces go first, then quotes, so "abc" in quotes is compared as abc. A missing or empty
        // header gives null, which is no condition.
        var ifMatch = context.Request.Headers.IfMatch.ToString() is { Length: > 0 } tag ? tag.Trim().Trim('"') : null;
        if (ifMatch is not null && method is not ("PUT" or "DELETE"))
        {
            return Refuse(context, 400, "if-match works with PUT and DELETE only");
        }
        // The operator's writes carry no record size limit; other callers get DeviceRecordLimit,
        // and passing it surfaces as the 413 in HandleAsync.
        int? maxDoc = caller.Kind == CallerKind.Operator ? null : options.DeviceRecordLimit;
        string? error = null;
        var ct = context.RequestAborted;
        switch (method)
        {
            case "PUT":
            {
                value = JsonTree.Normalise(value, path.Length, now, out error);
                // The root and the collection roots take only an object or null. A number put on a
                // collection root is refused, while at two levels or deeper this check does not
                // apply.
                if (error is null && path.Length < 2 && value is not (null or JsonObject) && (path.Length == 0 || Store.CollectionRoots.Contains(path[0])))
                    error = "this node holds an object";
                if (error is not null)
                    break;
                await tree.WriteAsync([new TreePut(path, value)], new Change(path, value), maxDoc, ct, ifMatch);
                return Answer(print, value);
            }
            case "DELETE":
                // Deleting is writing null at the path, and listeners see it as a change to null.
                await tree.WriteAsync([new TreePut(path, null)], new Change(path, null), maxDoc, ct, ifMatch);
                return Answer(print, null);
            case "PATCH":
            {
                if (value is not JsonObject patch)
                {
                    error = "a PATCH body must be a JSON object";
                    break;
                }
                // One patch can become several puts. They go to the tree in a single call, along
                // with one change for the listeners.
                var puts = TreePatch.Puts(path, patch, now, out error);
                if (error is not null)
                    break;
                // Listeners get the puts keyed relative to the patched path: patching a/b with a
                // put at a/b/c gives the key c. Values are copied because a JsonNode can have only
                // one parent and the put keeps its own.
                var cleaned = new JsonObject();
                foreach (var put in puts!)
                    cleaned[TreePath.Join(put.Path.AsSpan(path.Length))] = put.Value?.DeepClone();
                await tree.WriteAsync(puts, new Change(path, null, cleaned), maxDoc, ct);
                return Answer(print, patch);
            }
            case "POST":
            {
                // The value goes one level down, under its push id.
                value = JsonTree.Normalise(value, path.Length + 1, now, out error);
                if (error is not null)
                    break;
                // Applies to a push directly onto the reports node, not to one deeper inside it.
                if (path.Length == 1 && path[0] == AccessRules.Reports)
                {
                    if (value is not JsonObject report)
                    {
                        error = "a report is a JSON object";
                        break;
                    }
                    // The server says who reported and when; a device cannot speak for another one.
                    report["ReporterId"] = caller.AccountId ?? "operator";
                    report["ReportedAt"] = now;
                }
                // Tested after normalising, so a value that normalising turned into null is
                // refused as well.
                if (value is null)
                {
                    error = "cannot push null";
                    break;
                }
                // The id is drawn only once the value has passed its checks. The answer returns it
                // as "name", which is how the client learns the new child's key.
                var id = pushIds.Next();
                string[] child = [.. path, id];
                await tree.WriteAsync([new TreePut(child, value)], new Change(child, value), maxDoc, ct);
                return Answer(print, new JsonObject { ["name"] = id });
            }
        }
        return Refuse(context, 400, error ?? "bad request");
    }

    /// <summary>A refused write: a 4xx for the client and one short line for the operator.</summary>
    private ApiResult Refuse(HttpContext context, int status, string reason)
    {
        // The log line gets the shortened path and at most 160 characters of the reason; the
        // client gets the reason in full.
        log.LogWarning("Refused {Method} {Path} ({Status}): {Reason}", context.Request.Method, Http.LogPath(context), status,
            reason.Length <= 160 ? reason : reason[..160] + "…");
        return ApiResult.Error(status, reason);
    }

    /// <summary>
    /// Silent wins over the value and gives an empty answer; the work has already been done by
    /// then.
    /// </summary>
    private static ApiResult Answer(string print, JsonNode? value) =>
        print == "silent" ? ApiResult.NoContent : ApiResult.Ok(value, print == "pretty");

    /// <summary>
    /// The stream's value as a "put" frame. A plain stream's is read once for all the streams that (re)read the same
    /// node while it stands; a query or shallow stream reads its own.
    /// </summary>
    private async Task<byte[]> ValueFrameAsync(Listener listener, Func<JsonNode?, JsonNode?> shape, CancellationToken ct)
    {
        // These frames depend on the stream's own query, so they are not shared through the hub.
        if (listener.RefreshOnChange)
            return ChangeHub.Frame("put", "/", shape(await tree.ReadAsync(listener.Path, ct)));
        if (hub.Opening(listener, out var version) is { } kept)
            return kept;
        // The version was obtained before this read and goes back with the frame, which ties the
        // frame to the state before the read. Asking for it afterwards could label an old value as
        // current.
        var frame = ChangeHub.Frame("put", "/", await tree.ReadAsync(listener.Path, ct));
        hub.KeepOpening(listener, version, frame);
        return frame;
    }

    private async Task StreamAsync(HttpContext context, string[] path, Caller caller, bool refreshOnChange, Func<JsonNode?, JsonNode?> shape)
    {
        // A device may keep only so many streams open: each one holds a connection and a queue here.
        var account = caller.Kind == CallerKind.Device ? caller.AccountId! : null;
        if (account is not null && !_streams.TryOpen(account, options.MaxStreamsPerAccount))
        {
            // The stream runs as a result of its own, so the refusal is written here directly.
            // Returning before the try matters: no place was taken, so none may be given back.
            await ApiResult.Error(429, $"too many open streams (at most {options.MaxStreamsPerAccount} per account)").ExecuteAsync(context);
            return;
        }
        // The operator's key is tested anew whenever this is called, so a replaced key stops
        // counting on streams already open. A device passes here, and its token's expiry is
        // watched in the loop below.
        Func<bool> stillAllowed = caller.Kind == CallerKind.Operator ? () => keys.IsOperatorKey(caller.OperatorKey!) : () => true;
        // A stream too far behind loses its connection: a write stuck on a socket nobody reads ends with it.
        var listener = new Listener(path, refreshOnChange, stillAllowed, context.Abort);
        // A stopping server ends its streams (the response ends cleanly) so clients listen again elsewhere at once.
        using var ending = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, lifetime.ApplicationStopping);
        var ct = ending.Token;
        hub.Add(listener);
        try
        {
            context.Response.StatusCode = 200;
            context.Response.ContentType = "text/event-stream";
            context.Response.Headers.CacheControl = "no-cache";
            // Without this a server feature could hold small frames back, and the client would see
            // changes late.
            context.Features.Get<IHttpResponseBodyFeature>()?.DisableBuffering();
            var body = context.Response.Body;
            // Listening starts before the first read, so no change between the two is missed.
            await body.WriteAsync(await ValueFrameAsync(listener, shape, ct), ct);
            await body.FlushAsync(ct);
            var keepAlive = TimeSpan.FromSeconds(options.KeepAliveSeconds);
            while (!ct.IsCancellationRequested)
            {
                var wait = keepAlive;
                if (caller.Expires is { } expires)
                {
                    var left = expires - time.GetUtcNow();
                    if (left <= TimeSpan.Zero)
                    {
                        await body.WriteAsync(ChangeHub.Frame("auth_revoked", "\"token expired\""), ct);
                        break;
                    }
                    // Wakes at the token's expiry if that is sooner than the keep-alive. With 30
                    // seconds of keep-alive and 10 left on the token, the wait is 10.
                    if (left < wait)
                        wait = left;
                }
                bool more;
                using (var timeout = CancellationTokenSource.CreateLinkedTokenSource(ct))
                {
                    // The timer has its own source linked to ct, so the catch below can tell an
                    // elapsed wait from a stream that is ending.
                    timeout.CancelAfter(wait);
                    try
                    {
                        more = await listener.WaitToReadAsync(timeout.Token);
                    }
                    catch (OperationCanceledException) when (!ct.IsCancellationRequested)
                    {
                        // If the wait ended because the token expired, no keep-alive is sent; the
                        // next turn of the loop sends auth_revoked.
                        if (caller.Expires is null || caller.Expires > time.GetUtcNow())
                        {
                            await body.WriteAsync(ChangeHub.Frame("keep-alive", "null"), ct);
                            await body.FlushAsync(ct);
                        }
                        continue;
                    }
                }
                // False means that the listener was completed and no more frames will come. The
                // client is told "permission denied" only if it was cancelled.
                if (!more)
                {
                    if (listener.Cancelled)
                        await body.WriteAsync(ChangeHub.Frame("cancel", "\"permission denied\""), ct);
                    break;
                }
                // Queued refresh markers collapse into one read: five markers cost a single fresh
                // value, read after the queue is drained. The marker is recognised by reference,
                // not by content.
                var refresh = false;
                while (listener.TryRead(out var frame))
                {
                    if (ReferenceEquals(frame, Listener.Refresh))
                        refresh = true;
                    else
                        await body.WriteAsync(frame, ct);
                }
                if (refresh)
                    await body.WriteAsync(await ValueFrameAsync(listener, shape, ct), ct);
                await body.FlushAsync(ct);
            }
            // Sends out the auth_revoked or cancel frame, which leaves the loop before the flush
            // inside it.
            await body.FlushAsync(ct);
        }
        catch (Exception e) when (ct.IsCancellationRequested && e is OperationCanceledException or IOException)
        {
            // The client went away, or the stream was dropped.
        }
        finally
        {
            // Runs however the stream ended. The listener must leave the hub and the account must
            // get its place back, or closed streams would use up its limit.
            if (listener.Overflowed)
                log.LogWarning("A stream of {Path} fell too far behind and was closed", listener);
            hub.Remove(listener);
            if (account is not null)
                _streams.Close(account);
        }
    }
}
