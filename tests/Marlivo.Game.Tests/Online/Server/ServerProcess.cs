/*
 * Runs the real server executable for tests and talks to it over HTTP. Start picks the data folder
 * and port, launches the process and blocks until a request is answered, so callers get a server
 * that is ready for use. Publish and Read then reach nodes by path with the operator key that was
 * given to the process on its command line. The process's output is collected throughout, to be
 * quoted when start-up fails. Disposing stops the process first and removes the data folder only
 * if it was created here.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Marlivo.Game.Tests.Online.Server;

/// <summary>
/// The built Marlivo server started as a child process on a free loopback port with its own data folder (SQLite),
/// and an operator client for publishing. Stopped (only this process) when disposed.
/// </summary>
internal sealed class ServerProcess : IDisposable
{
    public const string OperatorKey = "op-test-key-0123456789";
    /// <summary>
    /// One client shared by every server instance; the instance's Address is combined into each
    /// request, so the client holds no base address.
    /// </summary>
    private static readonly HttpClient Operator = new() { Timeout = TimeSpan.FromSeconds(10) };

    private readonly Process _process;
    private readonly StringBuilder _output = new();
    /// <summary>
    /// True when Start made up the folder itself. A folder passed in by the caller outlives
    /// Dispose, which lets a second server be started on the same data.
    /// </summary>
    private readonly bool _ownsData;

    private ServerProcess(int port, string dataDir, bool ownsData, string[] extra)
    {
        Port = port;
        DataDir = dataDir;
        _ownsData = ownsData;
        Address = new Uri($"http://127.0.0.1:{port}/");
        // The dotnet host named by the environment is preferred, so the server runs on the same
        // host as the tests; an unset or empty variable falls back to the one on the PATH.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The first argument is the server's dll, which the dotnet host runs; the rest go to the
        // server. ArgumentList quotes each entry, so a path with spaces stays one argument.
        foreach (var a in new[] { ExecutablePath(), "--address", $"http://127.0.0.1:{port}", "--data-dir", dataDir, "--operator-key", OperatorKey })
            start.ArgumentList.Add(a);
        foreach (var a in extra) start.ArgumentList.Add(a);
        _process = Process.Start(start) ?? throw new InvalidOperationException("the server did not start");
        // These handlers run on thread-pool threads, and both streams share one builder, hence the
        // lock here and in Output.
        _process.OutputDataReceived += (_, e) => { lock (_output) _output.AppendLine(e.Data); };
        _process.ErrorDataReceived += (_, e) => { lock (_output) _output.AppendLine(e.Data); };
        // Reading must go on for the life of the process: with redirected streams that nobody
        // reads, the child would block once a pipe was full.
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public int Port { get; }
    public string DataDir { get; }
    public Uri Address { get; }

    public string Output
    {
        get { lock (_output) return _output.ToString(); }
    }

    /// <summary>A server on <paramref name="port"/> (else a free one), answering before this returns.</summary>
    public static ServerProcess Start(int? port = null, string? dataDir = null, params string[] extra)
    {
        // Has to be noted before the next line fills in the missing folder.
        var owns = dataDir is null;
        dataDir ??= Path.Combine(Path.GetTempPath(), "marlivo-server-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        var server = new ServerProcess(port ?? FreePort(), dataDir, owns, extra);
        server.WaitUntilAnswering();
        return server;
    }

    public static int FreePort()
    {
        // Port 0 lets the system choose an unused port. The listener is stopped before returning
        // so that the server can bind the number itself.
        var socket = new TcpListener(IPAddress.Loopback, 0);
        socket.Start();
        var port = ((IPEndPoint)socket.LocalEndpoint).Port;
        socket.Stop();
        return port;
    }

    private void WaitUntilAnswering()
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < deadline)
        {
            // A server that died at start-up is reported at once with its exit code and output,
            // without waiting out the 30 s.
            if (_process.HasExited) throw new InvalidOperationException($"the server exited with {_process.ExitCode}:\n{Output}");
            try
            {
                // Whatever the status code, an HTTP answer proves the server is listening;
                // GetAsync does not throw on error statuses.
                using var answer = Operator.GetAsync(new Uri(Address, ".json")).Result;
                return;
            }
            catch (AggregateException)
            {
                // Result wraps a refused connection or a timed-out request in an
                // AggregateException. Both mean "not ready yet", so the loop tries again after 100
                // ms.
                Thread.Sleep(100);
            }
        }
        throw new TimeoutException($"the server did not answer on {Address} within 30 s:\n{Output}");
    }

    /// <summary>Replaces a node as the operator; fails the test when the server refuses.</summary>
    public void Publish(string path, string json)
    {
        using var answer = Operator.PutAsync(new Uri(Address, path + ".json?print=silent&auth=" + OperatorKey),
            new StringContent(json, Encoding.UTF8, "application/json")).Result;
        if (!answer.IsSuccessStatusCode)
            throw new InvalidOperationException($"publishing '{path}' answered {(int)answer.StatusCode}: {answer.Content.ReadAsStringAsync().Result}");
    }

    /// <summary>The node's JSON as the operator reads it.</summary>
    public string Read(string path)
        => Operator.GetStringAsync(new Uri(Address, path + ".json?auth=" + OperatorKey)).Result;

    /// <summary>
    /// Finds the server build that matches this test run. With a base directory ending in
    /// bin/Debug/net9.0, the configuration is "Debug" and the framework folder "net9.0"; the walk
    /// upwards stops at the folder holding Marlivo.slnx, and the same two names are used below the
    /// server's own bin folder. A missing solution file or dll throws, since nothing here builds
    /// the server.
    /// </summary>
    private static string ExecutablePath()
    {
        // tests/Marlivo.Game.Tests/bin/<Configuration>/<tfm>/
        var tfmDir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var configuration = tfmDir.Parent!.Name;
        var root = tfmDir;
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Marlivo.slnx"))) root = root.Parent;
        if (root is null) throw new InvalidOperationException($"no Marlivo.slnx above {AppContext.BaseDirectory}");
        var path = Path.Combine(root.FullName, "src", "Marlivo.Server", "bin", configuration, tfmDir.Name, "Marlivo.Server.dll");
        if (!File.Exists(path)) throw new FileNotFoundException($"the server is not built: {path}");
        return path;
    }

    /// <summary>Stops the process (a server started again on the same folder and port keeps its data).</summary>
    public void Stop()
    {
        if (_process.HasExited) return;
        // Kill only requests the end, so the wait that follows gives the process up to 10 s to let
        // go of its port and data files before a restart or the folder's deletion.
        _process.Kill(entireProcessTree: true);
        _process.WaitForExit(10_000);
    }

    public void Dispose()
    {
        Stop();
        _process.Dispose();
        if (!_ownsData) return;
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
