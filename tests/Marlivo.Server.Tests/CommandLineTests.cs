/*
 * Runs the server as a separate dotnet process and checks how it reads command-line options,
 * environment variables and settings files. Runs that must end go through Run, which waits for the
 * exit and hands back the exit code with all the printed text. Runs that must stay up go through
 * ServerProcess.StartAsync and are questioned over HTTP. The tests share no fields, so each case
 * starts a process of its own.
 */
using System.Diagnostics;

namespace Marlivo.Server.Tests;

public sealed class CommandLineTests
{
    private static Task<(int Code, string Output)> Run(params string[] args) => Run(new Dictionary<string, string>(), args);

    /// <summary>
    /// The given variables are laid over the inherited environment, and the arguments go through
    /// ArgumentList, so none needs quoting.
    /// </summary>
    private static async Task<(int Code, string Output)> Run(Dictionary<string, string> environment, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var (k, v) in environment)
            start.Environment[k] = v;
        start.ArgumentList.Add(ServerProcess.ServerDll());
        foreach (var a in args)
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both reads start before the wait. A child that fills a pipe nobody drains blocks on its
        // next write and would not exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        // A server that starts up instead of refusing its settings does not exit, so the test
        // fails with a TimeoutException after 30 seconds.
        await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
        // Standard output comes first, then standard error, so callers cannot tell which stream a
        // message used.
        return (process.ExitCode, await output + await error);
    }

    /// <summary>
    /// Help exits with 0 and a refused option with 2. The misspelt key RateLimt must be reported,
    /// not silently ignored.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--help" }, 0, "--storage ENGINE")]
    [InlineData(new[] { "--bogus", "1" }, 2, "unknown option --bogus")]
    [InlineData(new[] { "--storage", "mysql" }, 2, "unknown storage engine")]
    [InlineData(new[] { "--storage", "postgres" }, 2, "needs --postgres")]
    [InlineData(new[] { "--rate-limit", "lots" }, 2, "positive whole number")]
    [InlineData(new[] { "--urls", "ftp://127.0.0.1:1" }, 2, "--urls needs http URLs")]
    [InlineData(new[] { "--Marlivo:RateLimt=5" }, 2, "unknown setting Marlivo:RateLimt")]
    [InlineData(new[] { "--log-format", "xml" }, 2, "--log-format is text or json")]
    [InlineData(new[] { "--cors-origins", "https://app.example.org/path" }, 2, "--cors-origins needs origins")]
    public async Task TheCommandLine_AnswersHelpOrOneClearLine(string[] args, int code, string text)
    {
        var (exit, output) = await Run(args);
        Assert.True(exit == code && output.Contains(text), $"exit {exit}: {output}");
    }

    /// <summary>
    /// A double underscore in a variable's name stands for the colon of a configuration key, so
    /// Marlivo__RateLimit is reported as Marlivo:RateLimit.
    /// </summary>
    [Theory]
    [InlineData("Marlivo__Storage", "mysql", "unknown storage engine \"mysql\"")]
    [InlineData("Marlivo__RateLimit", "lots", "option --rate-limit (Marlivo:RateLimit) needs a positive whole number, not \"lots\"")]
    [InlineData("Marlivo__SignUpLimit", "0", "needs a positive whole number, not \"0\"")]
    [InlineData("Marlivo__Bogus", "1", "unknown setting Marlivo:Bogus")]
    public async Task ASettingFromTheEnvironment_IsCheckedAtStart_WithOneLine(string name, string value, string text)
    {
        var (exit, output) = await Run(new Dictionary<string, string> { [name] = value }, "--data-dir", Directory.CreateTempSubdirectory("marlivo-cli-").FullName);
        // Comparing the trimmed output with its own first line proves that nothing else was
        // printed, such as a stack trace.
        Assert.True(exit == 2 && output.Trim() == output.Trim().Split('\n')[0] && output.Contains(text), $"exit {exit}: {output}");
    }

    /// <summary>
    /// Each case gives the address another way, and all must end in the same listening line with
    /// the port in use.
    /// </summary>
    [Theory]
    [InlineData("--address")]
    [InlineData("--urls")]
    [InlineData("ASPNETCORE_URLS")]
    public async Task TheServer_ListensWhereTheFrameworksSettingsSay(string via)
    {
        await using var server = await ServerProcess.StartAsync(listenVia: via);
        Assert.Equal(HttpStatusCode.OK, (await server.GetAsync(".json", ServerProcess.OperatorKey)).Status);
        Assert.Contains($"listening on http://127.0.0.1:{server.Port}", server.Output);
    }

    /// <summary>
    /// With a limit of 1 the first sign-up uses the allowance and the second gets 429.
    /// Configuration keys ignore case, so SignupLimit works in both sources.
    /// </summary>
    [Theory]
    [InlineData("environment")]
    [InlineData("file")]
    public async Task SettingsFromTheEnvironmentOrAppsettings_ReachTheServer(string source)
    {
        // appsettings.<environment>.json beside the executable, under an environment name no other test uses.
        var environmentName = "Test" + Guid.NewGuid().ToString("N")[..8];
        var file = Path.Combine(Path.GetDirectoryName(ServerProcess.ServerDll())!, $"appsettings.{environmentName}.json");
        var environment = new Dictionary<string, string>();
        if (source == "file")
            await File.WriteAllTextAsync(file, """{"Marlivo": {"SignupLimit": 1}}""");
        else
            environment["Marlivo__SignupLimit"] = "1";
        try
        {
            await using var server = await ServerProcess.StartAsync(["--environment", environmentName], environment: environment);
            await server.SignUpAsync();
            using var second = await server.Http.PostAsync("auth/signup", ServerProcess.Raw("{}"));
            Assert.Equal(HttpStatusCode.TooManyRequests, second.StatusCode);
        }
        finally
        {
            // The server is disposed at the end of the try block, before this runs. In the
            // environment case no file was written, and File.Delete accepts that.
            File.Delete(file);
        }
    }

    [Fact]
    public async Task WithoutAnOperatorKey_TheFirstStartWritesOne_OwnerOnly()
    {
        await using var server = await ServerProcess.StartAsync(withOperatorKey: false);
        var file = Path.Combine(server.DataDir, "operator.key");
        var key = (await File.ReadAllTextAsync(file)).Trim();

        Assert.Equal(HttpStatusCode.OK, (await server.GetAsync("QuestionReports.json", key)).Status);
        // The key may be read from its file but must not reach the console output.
        Assert.DoesNotContain(key, server.Output);
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
    }

    [Fact]
    public async Task AnUnreachableDatabase_EndsTheServerWithOneLine()
    {
        // The option values are valid, so the failure comes from opening the store and exits with
        // 1, not the 2 of a bad option.
        var (code, output) = await Run("--storage", "postgres", "--postgres", $"Host=127.0.0.1;Port={ServerProcess.FreePort()};Username=x;Password=secret-pw;Timeout=3",
            "--address", $"http://127.0.0.1:{ServerProcess.FreePort()}", "--data-dir", Directory.CreateTempSubdirectory("marlivo-cli-").FullName);
        Assert.True(code == 1 && output.Contains("Cannot open the postgres store"), $"exit {code}: {output}");
        Assert.DoesNotContain("secret-pw", output);
    }
}
