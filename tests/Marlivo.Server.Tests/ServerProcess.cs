/*
 * Starts the built server with "dotnet" on a free loopback port, collects its output and offers
 * HTTP helpers to talk to it. StartAsync is the only way in: it returns once a line of output says
 * the server listens, and throws with the log if the process exits or 30 seconds pass first. The
 * output callbacks share the log under a lock. DisposeAsync kills the process and then deletes the
 * data folder, but only one that StartAsync made itself.
 */
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;

namespace Marlivo.Server.Tests;

/// <summary>The built server executable running as a child process on a free loopback port, in its own data folder.</summary>
public sealed class ServerProcess : IAsyncDisposable
{
    public const string OperatorKey = "test-operator-key";

    private readonly Process _process;
    /// <summary>
    /// Filled from the callbacks of both output streams while tests may read it, so each access
    /// locks the builder.
    /// </summary>
    private readonly StringBuilder _log = new();
    /// <summary>
    /// False when the caller passed a folder: it then outlives this server, and another can be
    /// started on the same data.
    /// </summary>
    private readonly bool _ownsDataDir;

    public Uri BaseAddress { get; }
    public string DataDir { get; }
    public HttpClient Http { get; }

    public string Log
    {
        get
        {
            lock (_log)
                return _log.ToString();
        }
    }

    private ServerProcess(Process process, Uri baseAddress, string dataDir, bool ownsDataDir)
    {
        _process = process;
        BaseAddress = baseAddress;
        DataDir = dataDir;
        _ownsDataDir = ownsDataDir;
        Http = new HttpClient { BaseAddress = baseAddress, Timeout = TimeSpan.FromSeconds(30) };
    }

    /// <summary>Starts a server and waits until it says it listens; extra arguments go to its command line.</summary>
    public static async Task<ServerProcess> StartAsync(string[]? arguments = null, string? dataDir = null,
        IDictionary<string, string>? environment = null, bool withOperatorKey = true)
    {
        var port = FreePort();
        var ownsDataDir = dataDir is null;
        dataDir ??= Directory.CreateTempSubdirectory("marlivo-server-test-").FullName;
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(ServerDll());
        foreach (var a in new[] { "--address", $"http://127.0.0.1:{port}", "--data-dir", dataDir })
            start.ArgumentList.Add(a);
        if (withOperatorKey)
        {
            start.ArgumentList.Add("--operator-key");
            start.ArgumentList.Add(OperatorKey);
        }
        // The child inherits the environment of the test run. These two are removed so that a
        // developer's own settings cannot choose the key or the store; the caller's variables are
        // applied afterwards and can set them again.
        start.Environment.Remove("MARLIVO_OPERATOR_KEY");
        start.Environment.Remove("MARLIVO_SERVER_PG");
        foreach (var a in arguments ?? [])
            start.ArgumentList.Add(a);
        foreach (var (k, v) in environment ?? new Dictionary<string, string>())
            start.Environment[k] = v;
        var process = new Process { StartInfo = start };
        // Without this option the code awaiting the start could go on inside the output callback
        // and hold up the reading of further lines.
        var ready = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Made before the process starts, because the callbacks below write to its log from the
        // first line on.
        var server = new ServerProcess(process, new Uri($"http://127.0.0.1:{port}/"), dataDir, ownsDataDir);
        void OnLine(string? line)
        {
            // A null line marks the end of the stream.
            if (line is null)
                return;
            lock (server._log)
                server._log.AppendLine(line);
            // A later line may contain the same words, so the Try form is used: a second
            // completion does nothing.
            if (line.Contains("listening on", StringComparison.Ordinal))
                ready.TrySetResult();
        }
        process.OutputDataReceived += (_, e) => OnLine(e.Data);
        process.ErrorDataReceived += (_, e) => OnLine(e.Data);
        process.EnableRaisingEvents = true;
        // An exit before the ready line fails the start at once instead of after 30 seconds. After
        // a successful start the exception has no effect, so an ordinary stop is silent.
        process.Exited += (_, _) => ready.TrySetException(new InvalidOperationException("the server exited:\n" + server.Log));
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            await ready.Task.WaitAsync(TimeSpan.FromSeconds(30));
        }
        catch (TimeoutException)
        {
            // Stops the process first. The log is held in memory and can still be read for the
            // message.
            await server.DisposeAsync();
            throw new TimeoutException("the server did not start within 30 s:\n" + server.Log);
        }
        return server;
    }

    public static string ServerDll()
    {
        // tests/Marlivo.Server.Tests/bin/<configuration>/net10.0 → src/Marlivo.Server/bin/<configuration>/net10.0
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var framework = here.Name;
        var configuration = here.Parent!.Name;
        // Five steps up from the framework folder: /r/tests/Marlivo.Server.Tests/bin/Debug/net10.0
        // leads through Debug, bin, the project and tests to /r. Configuration and framework are
        // reused, so the server must be built with the same ones as the tests.
        var root = here.Parent!.Parent!.Parent!.Parent!.Parent!.FullName;
        var dll = Path.Combine(root, "src", "Marlivo.Server", "bin", configuration, framework, "Marlivo.Server.dll");
        if (!File.Exists(dll))
            throw new FileNotFoundException("the server is not built: " + dll);
        return dll;
    }

    public static int FreePort()
    {
        // Port 0 lets the system choose. The number is known only after Start, and the listener is
        // closed on return so that the server can bind the port.
        using var socket = new TcpListener(IPAddress.Loopback, 0);
        socket.Start();
        return ((IPEndPoint)socket.LocalEndpoint).Port;
    }

    public async Task<Account> SignUpAsync(string name = "")
    {
        var answer = await Http.PostAsync("auth/signup", Json(new JsonObject { ["name"] = name }));
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        var body = JsonNode.Parse(await answer.Content.ReadAsStringAsync())!;
        return new Account((string)body["id"]!, (string)body["token"]!, (string)body["refreshToken"]!);
    }

    /// <summary>
    /// A null node is sent as the JSON text "null", not as an empty body.
    /// </summary>
    public static StringContent Json(JsonNode? value) => new(value?.Text() ?? "null", Encoding.UTF8, "application/json");

    public static StringContent Raw(string text) => new(text, Encoding.UTF8, "application/json");

    public async Task<(HttpStatusCode Status, JsonNode? Body)> SendAsync(HttpMethod method, string path, string? auth, HttpContent? content = null)
    {
        // The token is escaped so that characters with a meaning in a query reach the server
        // unchanged.
        var uri = auth is null ? path : path + (path.Contains('?') ? "&" : "?") + "auth=" + Uri.EscapeDataString(auth);
        using var request = new HttpRequestMessage(method, uri) { Content = content };
        using var answer = await Http.SendAsync(request);
        var text = await answer.Content.ReadAsStringAsync();
        return (answer.StatusCode, text.Length == 0 ? null : JsonNode.Parse(text));
    }

    public Task<(HttpStatusCode Status, JsonNode? Body)> GetAsync(string path, string? auth) => SendAsync(HttpMethod.Get, path, auth);

    public Task<(HttpStatusCode Status, JsonNode? Body)> PutAsync(string path, string? auth, JsonNode? value) =>
        SendAsync(HttpMethod.Put, path, auth, Json(value));

    public async Task<EventStream> ListenAsync(string path, string auth)
    {
        var client = new HttpClient { BaseAddress = BaseAddress, Timeout = Timeout.InfiniteTimeSpan };
        var request = new HttpRequestMessage(HttpMethod.Get, path + (path.Contains('?') ? "&" : "?") + "auth=" + Uri.EscapeDataString(auth));
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("text/event-stream"));
        var answer = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead);
        return new EventStream(client, answer);
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        try
        {
            // HasExited throws InvalidOperationException for a process that was never started,
            // which the catch below absorbs.
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                // Waits for the exit so that the server no longer holds files open when the folder
                // is deleted.
                await _process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(10));
            }
        }
        catch (InvalidOperationException)
        {
            // Never started.
        }
        _process.Dispose();
        if (_ownsDataDir)
        {
            try
            {
                // A folder that cannot be deleted is left behind; it must not fail a test that has
                // passed.
                Directory.Delete(DataDir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}

public sealed record Account(string Id, string Token, string RefreshToken);
