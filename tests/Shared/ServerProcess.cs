using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Marlivo.Tests.Shared;

/// <summary>
/// The built Marlivo server as a child process on a loopback port (a free one unless given), in its own data folder;
/// stopped (only this process) when disposed. One source file, compiled into each test project that starts servers;
/// each adds the client helpers its tests need in a partial file.
/// </summary>
public sealed partial class ServerProcess : IDisposable, IAsyncDisposable
{
    public const string OperatorKey = "test-operator-key";
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(30);

    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private readonly bool _ownsDataDir;
    private readonly TaskCompletionSource _listening = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private ServerProcess(ProcessStartInfo start, int port, string dataDir, bool ownsDataDir)
    {
        Port = port;
        Address = new Uri($"http://127.0.0.1:{port}/");
        DataDir = dataDir;
        _ownsDataDir = ownsDataDir;
        _process = new Process { StartInfo = start, EnableRaisingEvents = true };
        _process.OutputDataReceived += (_, e) => OnLine(e.Data);
        _process.ErrorDataReceived += (_, e) => OnLine(e.Data);
        _process.Exited += (_, _) =>
        {
            // The last lines (why it stopped) may still be on their way: read both streams to their end first.
            _process.WaitForExit();
            _listening.TrySetException(new InvalidOperationException($"the server exited with {_process.ExitCode}:\n{Output}"));
        };
        OnCreated();
    }

    public int Port { get; }
    public Uri Address { get; }
    public string DataDir { get; }

    /// <summary>Everything the server wrote so far, both streams.</summary>
    public string Output
    {
        get
        {
            lock (_output) return _output.ToString();
        }
    }

    /// <summary>
    /// Starts a server and waits until it says it listens; extra arguments go to its command line. The address is
    /// given as <paramref name="listenVia"/>: "--address", "--urls" or the environment variable "ASPNETCORE_URLS".
    /// </summary>
    public static async Task<ServerProcess> StartAsync(string[]? arguments = null, string? dataDir = null,
        IDictionary<string, string>? environment = null, bool withOperatorKey = true, int? port = null, string listenVia = "--address")
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                return await StartOnceAsync(arguments, dataDir, environment, withOperatorKey, port ?? FreePort(), listenVia).ConfigureAwait(false);
            }
            // Tests run side by side: the free port found may be taken before the server binds it; take another.
            catch (InvalidOperationException ex) when (port is null && attempt < 3
                                                       && ex.Message.Contains("address already in use", StringComparison.OrdinalIgnoreCase))
            {
            }
        }
    }

    private static async Task<ServerProcess> StartOnceAsync(string[]? arguments, string? dataDir,
        IDictionary<string, string>? environment, bool withOperatorKey, int chosenPort, string listenVia)
    {
        var ownsDataDir = dataDir is null;
        dataDir ??= Directory.CreateTempSubdirectory("marlivo-server-test-").FullName;
        Directory.CreateDirectory(dataDir);
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var url = $"http://127.0.0.1:{chosenPort}";
        start.ArgumentList.Add(ServerDll());
        if (listenVia.StartsWith("--", StringComparison.Ordinal))
        {
            start.ArgumentList.Add(listenVia);
            start.ArgumentList.Add(url);
        }
        else
        {
            start.Environment[listenVia] = url;
        }
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(dataDir);
        if (withOperatorKey)
        {
            start.ArgumentList.Add("--operator-key");
            start.ArgumentList.Add(OperatorKey);
        }
        // A developer's own server settings must not reach a test server.
        start.Environment.Remove("MARLIVO_OPERATOR_KEY");
        start.Environment.Remove("MARLIVO_SERVER_PG");
        if (listenVia != "ASPNETCORE_URLS") start.Environment.Remove("ASPNETCORE_URLS");
        foreach (var name in start.Environment.Keys.Where(k => k.StartsWith("Marlivo__", StringComparison.OrdinalIgnoreCase)).ToList())
            start.Environment.Remove(name);
        foreach (var a in arguments ?? [])
            start.ArgumentList.Add(a);
        foreach (var (k, v) in environment ?? new Dictionary<string, string>())
            start.Environment[k] = v;

        var server = new ServerProcess(start, chosenPort, dataDir, ownsDataDir);
        server._process.Start();
        server._process.BeginOutputReadLine();
        server._process.BeginErrorReadLine();
        try
        {
            await server._listening.Task.WaitAsync(StartTimeout).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
            await server.DisposeAsync().ConfigureAwait(false);
            throw new TimeoutException($"the server did not start within {StartTimeout.TotalSeconds:0} s:\n{server.Output}");
        }
        catch
        {
            await server.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        return server;
    }

    /// <summary><see cref="StartAsync"/> for tests that do not await; a given port and folder start a server again on them.</summary>
    public static ServerProcess Start(int? port = null, string? dataDir = null, params string[] extra)
        => StartAsync(extra, dataDir, port: port).GetAwaiter().GetResult();

    public static string ServerDll()
    {
        // tests/<project>/bin/<configuration>/<tfm>/ → src/Marlivo.Server/bin/<configuration>/<tfm>/
        var tfmDir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var configuration = tfmDir.Parent!.Name;
        var root = tfmDir;
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Marlivo.slnx"))) root = root.Parent;
        if (root is null) throw new InvalidOperationException($"no Marlivo.slnx above {AppContext.BaseDirectory}");
        var path = Path.Combine(root.FullName, "src", "Marlivo.Server", "bin", configuration, tfmDir.Name, "Marlivo.Server.dll");
        if (!File.Exists(path)) throw new FileNotFoundException($"the server is not built: {path}");
        return path;
    }

    public static int FreePort()
    {
        using var socket = new TcpListener(IPAddress.Loopback, 0);
        socket.Start();
        return ((IPEndPoint)socket.LocalEndpoint).Port;
    }

    /// <summary>Stops the process (a server started again on the same folder and port keeps its data).</summary>
    public void Stop()
    {
        try
        {
            if (_process.HasExited) return;
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(10_000);
        }
        catch (InvalidOperationException)
        {
            // Never started.
        }
    }

    /// <summary>Asks the process to stop as a service manager does (SIGTERM) and answers its exit code.</summary>
    public async Task<int> TerminateAsync(TimeSpan timeout)
    {
        using (var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-TERM", _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) } })!)
            await kill.WaitForExitAsync().ConfigureAwait(false);
        await _process.WaitForExitAsync().WaitAsync(timeout).ConfigureAwait(false);
        return _process.ExitCode;
    }

    public void Dispose()
    {
        OnDisposing();
        Stop();
        _process.Dispose();
        RemoveDataDir();
    }

    public async ValueTask DisposeAsync()
    {
        OnDisposing();
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                await _process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(10)).ConfigureAwait(false);
            }
        }
        catch (InvalidOperationException)
        {
            // Never started.
        }
        _process.Dispose();
        RemoveDataDir();
    }

    /// <summary>Set-up of a project's own helpers, once the process is made (not yet started).</summary>
    partial void OnCreated();

    /// <summary>Clean-up of a project's own helpers, before the process stops.</summary>
    partial void OnDisposing();

    private void OnLine(string? line)
    {
        if (line is null) return;
        lock (_output) _output.AppendLine(line);
        if (line.Contains("listening on", StringComparison.Ordinal)) _listening.TrySetResult();
    }

    private void RemoveDataDir()
    {
        if (!_ownsDataDir) return;
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
