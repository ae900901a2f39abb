namespace Marlivo.Game.Online.Server;

/// <summary>The server did not answer (refused, timed out, broken) or answered with a server error.</summary>
public sealed class ServerUnreachableException(string reason, Exception? inner = null) : Exception(reason, inner);

/// <summary>The server answered, and refused: the status and its JSON error text.</summary>
public sealed class ServerRefusedException(HttpStatusCode status, string error)
    : Exception($"the server refused the request ({(int)status}: {error})")
{
    public HttpStatusCode Status { get; } = status;
    public string Error { get; } = error;
}

/// <summary>One answer: its status and body.</summary>
public readonly record struct ServerAnswer(HttpStatusCode Status, string Body)
{
    public bool IsSuccess => (int)Status is >= 200 and < 300;
}

/// <summary>
/// What the online clients of one run share: the server's address, one HTTP client, the device account, the outage
/// log and the queue that brings answers to the main thread. Nothing here ever waits on the main thread.
/// </summary>
public sealed class ServerConnection : IDisposable
{
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(10);

    private readonly CancellationTokenSource _closing = new();
    private readonly object _healthGate = new();
    private bool _down;
    private bool _answered;
    private string _downReason = "";

    /// <param name="time">The run's calendar (the device account's token ends on it).</param>
    /// <param name="frame">Where answers go back to the game: the run's dispatcher.</param>
    public ServerConnection(Uri baseAddress, string dataDirectory, TimeProvider time, FrameDispatcher frame)
    {
        BaseAddress = baseAddress;
        Frame = frame;
        Http = new HttpClient(new SocketsHttpHandler
        {
            ConnectTimeout = TimeSpan.FromSeconds(5),
            AllowAutoRedirect = false,
            // Streams hold their connection for good; every listened node has its own.
            MaxConnectionsPerServer = 64,
            PooledConnectionIdleTimeout = TimeSpan.FromSeconds(30),
        })
        {
            // Each request carries its own deadline; streams have none.
            Timeout = Timeout.InfiniteTimeSpan,
        };
        Account = new DeviceAccount(this, dataDirectory, time);
    }

    public Uri BaseAddress { get; }
    internal HttpClient Http { get; }
    public DeviceAccount Account { get; }
    /// <summary>The run's way back to the frame thread, where the clients answer.</summary>
    public FrameDispatcher Frame { get; }
    public CancellationToken Closing => _closing.Token;
    public bool IsClosed => _closing.IsCancellationRequested;

    /// <summary>True from a failed request until the next answer.</summary>
    public bool IsDown
    {
        get { lock (_healthGate) return _down; }
    }

    /// <summary>The server has answered at least once this run.</summary>
    public bool HasAnswered
    {
        get { lock (_healthGate) return _answered; }
    }

    /// <summary>Why the server is away, in the player's words ("o servidor não respondeu em 10 s"); empty while it answers.</summary>
    public string DownReason
    {
        get { lock (_healthGate) return _down ? _downReason : ""; }
    }

    internal void NoteTimeout()
        => NoteFailure($"did not answer within {RequestTimeout.TotalSeconds:0} s", $"o servidor não respondeu em {RequestTimeout.TotalSeconds:0} s");

    internal void NoteUnreachable(HttpRequestException ex)
        // The message names the host and the failure, never the address with its token.
        => NoteFailure($"cannot be reached ({ex.Message})", ex.HttpRequestError switch
        {
            HttpRequestError.NameResolutionError => "o endereço do servidor não foi encontrado",
            HttpRequestError.ConnectionError => "não foi possível conectar ao servidor",
            HttpRequestError.SecureConnectionError => "a conexão segura com o servidor falhou",
            _ => "falha de rede ao falar com o servidor",
        });

    internal void NoteErrorStatus(int status)
        => NoteFailure(status == 429 ? "asks the game to slow down (429)" : $"answers with errors ({status})",
            status == 429 ? "o servidor pediu para esperar (429)" : $"o servidor respondeu com erro ({status})");

    /// <summary>Every failure of an outage lands here; only the first one is logged.</summary>
    private void NoteFailure(string reason, string playerReason)
    {
        lock (_healthGate)
        {
            if (_down) return;
            _down = true;
            _downReason = playerReason;
        }
        Log.Warning($"Online: the server {BaseAddress} {reason}; the game goes on offline until it answers");
    }

    internal void NoteAnswer()
    {
        lock (_healthGate)
        {
            _answered = true;
            if (!_down) return;
            _down = false;
        }
        Log.Info($"Online: the server {BaseAddress} answers again");
    }

    /// <summary>The address of a path below the base, each segment escaped; the query is added as given.</summary>
    internal Uri AddressOf(string relativePath, string query = "")
    {
        var escaped = string.Join('/', relativePath.Split('/').Select(Uri.EscapeDataString));
        var builder = new UriBuilder(new Uri(BaseAddress, escaped));
        if (query.Length > 0) builder.Query = query;
        return builder.Uri;
    }

    /// <summary>
    /// Sends one request with a deadline; the device token is added when <paramref name="signed"/> (and renewed once
    /// when the server finds it expired). Answers below 500 come back; the rest raise <see cref="ServerUnreachableException"/>.
    /// </summary>
    internal async Task<ServerAnswer> SendAsync(HttpMethod method, string relativePath, string query, string? jsonBody, bool signed,
        CancellationToken cancel = default)
    {
        for (var attempt = 0; ; attempt++)
        {
            var token = signed ? await Account.TokenAsync(cancel).ConfigureAwait(false) : null;
            var answer = await SendOnceAsync(method, AddressOf(relativePath, WithAuth(query, token)), jsonBody, cancel).ConfigureAwait(false);
            if (answer.Status == HttpStatusCode.Unauthorized && signed && attempt == 0)
            {
                Account.Expire(token);
                continue;
            }
            return answer;
        }
    }

    /// <summary>The query with the token as the `auth` parameter, which the database API reads.</summary>
    internal static string WithAuth(string query, string? token)
    {
        if (token is null) return query;
        var auth = "auth=" + Uri.EscapeDataString(token);
        return query.Length == 0 ? auth : query + "&" + auth;
    }

    internal async Task<ServerAnswer> SendOnceAsync(HttpMethod method, Uri address, string? jsonBody, CancellationToken cancel)
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancel, _closing.Token);
        deadline.CancelAfter(RequestTimeout);
        using var request = new HttpRequestMessage(method, address);
        if (jsonBody is not null) request.Content = new StringContent(jsonBody, Encoding.UTF8, "application/json");
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
        HttpResponseMessage response;
        string body;
        try
        {
            response = await Http.SendAsync(request, deadline.Token).ConfigureAwait(false);
            body = await response.Content.ReadAsStringAsync(deadline.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested && !_closing.IsCancellationRequested)
        {
            NoteTimeout();
            throw new ServerUnreachableException("the server did not answer in time");
        }
        catch (HttpRequestException ex)
        {
            NoteUnreachable(ex);
            throw new ServerUnreachableException(ex.Message, ex);
        }
        using (response)
        {
            if ((int)response.StatusCode >= 500)
            {
                NoteErrorStatus((int)response.StatusCode);
                throw new ServerUnreachableException($"the server answered {(int)response.StatusCode}");
            }
            NoteAnswer();
            return new ServerAnswer(response.StatusCode, body);
        }
    }

    /// <summary>The `error` text of a JSON error answer, else the start of the body.</summary>
    internal static string ErrorText(string body)
    {
        try
        {
            if (System.Text.Json.Nodes.JsonNode.Parse(body) is System.Text.Json.Nodes.JsonObject o && o["error"] is { } e)
                return e.GetValueKind() == System.Text.Json.JsonValueKind.String ? e.GetValue<string>() : e.ToJsonString();
        }
        catch (System.Text.Json.JsonException)
        {
        }
        return body.Length > 120 ? body[..120] : body;
    }

    public void Dispose()
    {
        if (_closing.IsCancellationRequested) return;
        _closing.Cancel();
        Http.Dispose();
    }
}
