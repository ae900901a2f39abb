using System.Diagnostics;
using System.Net.Http;
using System.Text.RegularExpressions;

namespace Marlivo.Desktop.Tests;

/// <summary>
/// The commands of README.md's code blocks, run as a newcomer would run them: each one is in <see cref="Plan"/>,
/// run by a test here (or the install block by <see cref="PublishedBuildTests"/>, on the package it unpacks), or named
/// with the reason it does not run on a test machine. A command the README gains or changes fails the plan until it is
/// placed. What a run adds to a command is said where it is added: a frame count and a fresh data folder so the game
/// ends, a free port in place of a fixed one, the started server's address for the operator tool, and `dotnet run`
/// with `--no-build` and Configuration=Release in the environment: it runs the build the tests run on and never
/// rewrites it under the tests running beside (a build of the server while other tests start it from that folder
/// breaks their start).
/// </summary>
public sealed class ReadmeCommandTests
{
    public enum How { Game, Test, Server, Install, NotRunHere }

    /// <summary>Every command of the README's code blocks (comments cut off), and how it is checked.</summary>
    public static readonly (string Command, How How, string Why)[] Plan =
    [
        ("dotnet run --project src/Marlivo.Desktop", How.Game, "under the tests' display"),
        ("xvfb-run -a dotnet run --project src/Marlivo.Desktop", How.Game, "a virtual display of its own"),
        ("dotnet run --project src/Marlivo.Desktop -- --headless", How.Game, "no window"),
        ("mkdir -p ~/.local/opt", How.Install, "PublishedBuildTests, with HOME in a temporary folder"),
        ("tar -xzf marlivo-1.0.0-linux-x64.tar.gz -C ~/.local/opt", How.Install, "the archive of this build in place of 1.0.0's"),
        ("~/.local/opt/marlivo-1.0.0-linux-x64/install-desktop-entry.sh", How.Install, "the menu entry in the temporary HOME"),
        ("~/.local/opt/marlivo-1.0.0-linux-x64/Marlivo", How.Install, "the unpacked game, for a few frames"),
        ("bash tools/test.sh", How.Test, "with one engine test as its filter, so it does not run itself"),
        ("dotnet run --project src/Marlivo.Server", How.Server, "on a free port (ASPNETCORE_URLS), data in a temporary XDG_DATA_HOME"),
        ("dotnet run --project src/Marlivo.Server -- --help", How.Server, "prints the options"),
        ("dotnet run --project src/Marlivo.Server -- --urls http://127.0.0.1:5081", How.Server, "a free port in place of 5081"),
        ("dotnet run --project tools/Marlivo.Admin -- publish content/cloud/seed.json", How.Server, "against the started server, the key from its data folder"),
        ("dotnet run --project tools/Marlivo.Admin -- --help", How.Server, "prints the commands"),
        ("dotnet run -c Release --project bench/Marlivo.Bench -- frames", How.NotRunHere, "a benchmark: minutes of measuring, and goals that depend on the machine"),
        ("xvfb-run -a dotnet run -c Release --project bench/Marlivo.Bench -- window", How.NotRunHere, "a benchmark (window)"),
        ("dotnet run -c Release --project bench/Marlivo.Bench -- storage", How.NotRunHere, "a benchmark (10,000 games of storage)"),
        ("xvfb-run -a dotnet run -c Release --project bench/Marlivo.Bench -- idle", How.NotRunHere, "a benchmark (CPU over wall time)"),
        ("xvfb-run -a dotnet run -c Release --project bench/Marlivo.Bench -- startup", How.NotRunHere, "a benchmark (publishes a build first)"),
        ("dotnet run -c Release --project bench/Marlivo.Bench -- server", How.NotRunHere, "a benchmark (thousands of streams)"),
        ("dotnet run -c Release --project bench/Marlivo.Bench -- matches", How.NotRunHere, "a benchmark (500 matches over Redis)"),
        ("dotnet run -c Release --project bench/Marlivo.Bench -- memory", How.NotRunHere, "a benchmark (1,000 autoplayed games)"),
        ("dotnet run -c Release --project bench/Marlivo.Bench -- kill --kills 300", How.NotRunHere, "a fault run of 300 kills; CI runs it with --kills 20"),
        ("dotnet run -c Release --project bench/Marlivo.Bench -- kill --crash-points", How.NotRunHere, "a fault run killing every player action before each of its writes"),
    ];

    public static string ReadmePath => Path.Combine(Executable.RepoRoot(), "README.md");

    /// <summary>The lines of README.md's fenced code blocks, without their trailing "# comment".</summary>
    public static List<string> ReadmeCommands()
    {
        var commands = new List<string>();
        var inBlock = false;
        foreach (var line in File.ReadAllLines(ReadmePath))
        {
            if (line.TrimStart().StartsWith("```", StringComparison.Ordinal))
            {
                inBlock = !inBlock;
                continue;
            }
            if (!inBlock) continue;
            var command = Regex.Replace(line, @"\s+#\s.*$", "").Trim();
            if (command.Length > 0) commands.Add(command);
        }
        return commands;
    }

    public static string Planned(How how, int index = 0) => Plan.Where(p => p.How == how).ElementAt(index).Command;

    [Fact]
    public void EveryCommandOfTheReadme_IsRunByATest_OrSaysWhyNot()
    {
        var readme = ReadmeCommands();
        var planned = Plan.Select(p => p.Command).ToList();
        Assert.True(readme.SequenceEqual(planned),
            "README.md's commands and this test's plan differ; place each command in Plan.\nREADME:\n  " + string.Join("\n  ", readme)
            + "\nplan:\n  " + string.Join("\n  ", planned));
        Assert.All(Plan.Where(p => p.How == How.NotRunHere), p => Assert.False(string.IsNullOrWhiteSpace(p.Why)));
    }

    [Fact]
    public void TheRunCommands_StartTheGame_AndItEndsAfterItsFrames()
    {
        WindowSmokeTests.NeedDisplay();
        using var temp = new TempFolder();
        for (var i = 0; i < 3; i++)
        {
            var command = Planned(How.Game, i);
            var data = temp[$"data{i}"];
            // A frame count and a fresh data folder, after the command's own options.
            var extra = $"--frames 60 --data-dir {data}";
            var r = Shell($"{command} {(command.Contains(" -- ", StringComparison.Ordinal) ? "" : "-- ")}{extra}", TimeSpan.FromMinutes(3));
            Assert.True(r.ExitCode == 0, $"{command}\n{r}");
            Assert.Contains("Scene 'Home' loaded", r.StdErr);
            Assert.True(File.Exists(Path.Combine(data, "settings.json")), $"{command}: no settings.json in {data}");
        }
    }

    [Fact]
    public void TheTestCommand_StartsItsServices_RunsTheTests_AndStopsThem()
    {
        var command = Planned(How.Test);
        // One engine test: the script's whole path (services, virtual display, dotnet test, stop) without running itself.
        // On a machine this busy (the whole suite beside it) a test host may be slow to answer: give it time.
        var r = Shell($"{command} -c Release --no-build --filter FullyQualifiedName~RandomTests.TwoRuntimesWithOneSeed", TimeSpan.FromMinutes(10),
            new Dictionary<string, string> { ["VSTEST_CONNECTION_TIMEOUT"] = "600" });
        Assert.True(r.ExitCode == 0, $"{command}\n{r}");
        Assert.Contains("Passed!", r.StdOut + r.StdErr);
        Assert.Matches(@"Passed:\s+1,", r.StdOut + r.StdErr);
    }

    [Fact]
    public async Task TheServerCommands_Serve_AndTheOperatorToolPublishesWithTheKeyTheServerWrote()
    {
        using var temp = new TempFolder();
        var environment = new Dictionary<string, string> { ["XDG_DATA_HOME"] = temp["xdg"], ["HOME"] = temp["home"] };
        Directory.CreateDirectory(temp["home"]);

        var help = Shell(Planned(How.Server, 1), TimeSpan.FromMinutes(2), environment);
        Assert.True(help.ExitCode == 0 && help.StdOut.Contains("--data-dir DIR", StringComparison.Ordinal), help.ToString());

        var port = FreePort();
        using (var server = Start(Planned(How.Server, 0), environment.With("ASPNETCORE_URLS", $"http://127.0.0.1:{port}")))
        {
            var address = await UntilHealthyAsync(server, port);
            Assert.True(File.Exists(Path.Combine(temp["xdg"], "marlivo-server", "operator.key")), "the server wrote no operator.key in its default data folder");
            var publish = Shell($"{Planned(How.Server, 3)} --server {address}", TimeSpan.FromMinutes(2), environment);
            Assert.True(publish.ExitCode == 0, publish.ToString());
            Assert.Contains("published", publish.StdOut);
        }

        var adminHelp = Shell(Planned(How.Server, 4), TimeSpan.FromMinutes(2), environment);
        Assert.True(adminHelp.ExitCode == 0 && adminHelp.StdOut.Contains("rotate-key", StringComparison.Ordinal), adminHelp.ToString());

        var other = FreePort();
        var urls = Planned(How.Server, 2).Replace("127.0.0.1:5081", $"127.0.0.1:{other}", StringComparison.Ordinal);
        using (var server = Start(urls, environment.With("XDG_DATA_HOME", temp["xdg2"])))
            await UntilHealthyAsync(server, other);
    }

    private static int FreePort()
    {
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        return ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
    }

    private static async Task<string> UntilHealthyAsync(Started server, int port)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var address = $"http://127.0.0.1:{port}";
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < TimeSpan.FromMinutes(2))
        {
            Assert.False(server.Process.HasExited, $"the server ended early:\n{server.Output}");
            try
            {
                if ((await http.GetAsync(address + "/healthz")).IsSuccessStatusCode) return address;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
            }
            await Task.Delay(200);
        }
        throw new TimeoutException($"no answer on {address}/healthz within 2 minutes:\n{server.Output}");
    }

    /// <summary>A README command run by bash from the repository's root, as typed, with the build's configuration.</summary>
    internal static Executable.Result Shell(string command, TimeSpan timeout, IDictionary<string, string>? environment = null)
        => Executable.Wait(ShellStart(command, environment), timeout, command);

    private static ProcessStartInfo ShellStart(string command, IDictionary<string, string>? environment)
    {
        command = command.Replace("dotnet run ", "dotnet run --no-build ", StringComparison.Ordinal);
        var start = new ProcessStartInfo("bash")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = Executable.RepoRoot(),
        };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add(command);
        start.Environment["Configuration"] = "Release";
        start.Environment.Remove("MARLIVO_OPERATOR_KEY");
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;
        return start;
    }

    /// <summary>A command that runs until stopped (a server); stopped with its process tree, by its own id.</summary>
    private static Started Start(string command, IDictionary<string, string> environment)
    {
        var process = Process.Start(ShellStart("exec " + command, environment))!;
        process.StandardInput.Close();
        var started = new Started(process);
        process.OutputDataReceived += (_, e) => started.Add(e.Data);
        process.ErrorDataReceived += (_, e) => started.Add(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return started;
    }

    private sealed class Started(Process process) : IDisposable
    {
        private readonly System.Text.StringBuilder _output = new();
        public Process Process { get; } = process;
        public string Output { get { lock (_output) return _output.ToString(); } }
        public void Add(string? line) { if (line is not null) lock (_output) _output.AppendLine(line); }

        public void Dispose()
        {
            if (!Process.HasExited) Process.Kill(entireProcessTree: true);
            Process.WaitForExit(10_000);
            Process.Dispose();
        }
    }
}

internal static class EnvironmentExtensions
{
    public static Dictionary<string, string> With(this IDictionary<string, string> environment, string name, string value)
        => new(environment) { [name] = value };
}
