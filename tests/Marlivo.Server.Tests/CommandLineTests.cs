using System.Diagnostics;

namespace Marlivo.Server.Tests;

public sealed class CommandLineTests
{
    private static async Task<(int Code, string Output)> Run(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(ServerProcess.ServerDll());
        foreach (var a in args)
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
        return (process.ExitCode, await output + await error);
    }

    [Theory]
    [InlineData(new[] { "--help" }, 0, "--storage ENGINE")]
    [InlineData(new[] { "--bogus", "1" }, 2, "unknown option --bogus")]
    [InlineData(new[] { "--storage", "mysql" }, 2, "unknown storage engine")]
    [InlineData(new[] { "--storage", "postgres" }, 2, "needs --postgres")]
    [InlineData(new[] { "--rate-limit", "lots" }, 2, "positive whole number")]
    public async Task TheCommandLine_AnswersHelpOrOneClearLine(string[] args, int code, string text)
    {
        var (exit, output) = await Run(args);
        Assert.True(exit == code && output.Contains(text), $"exit {exit}: {output}");
    }

    [Fact]
    public async Task WithoutAnOperatorKey_TheFirstStartWritesOne_OwnerOnly()
    {
        await using var server = await ServerProcess.StartAsync(withOperatorKey: false);
        var file = Path.Combine(server.DataDir, "operator.key");
        var key = (await File.ReadAllTextAsync(file)).Trim();

        Assert.Equal(HttpStatusCode.OK, (await server.GetAsync("QuestionReports.json", key)).Status);
        Assert.DoesNotContain(key, server.Output);
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
    }

    [Fact]
    public async Task AnUnreachableDatabase_EndsTheServerWithOneLine()
    {
        var (code, output) = await Run("--storage", "postgres", "--postgres", $"Host=127.0.0.1;Port={ServerProcess.FreePort()};Username=x;Password=secret-pw;Timeout=3",
            "--address", $"http://127.0.0.1:{ServerProcess.FreePort()}", "--data-dir", Directory.CreateTempSubdirectory("marlivo-cli-").FullName);
        Assert.True(code == 1 && output.Contains("Cannot open the postgres store"), $"exit {code}: {output}");
        Assert.DoesNotContain("secret-pw", output);
    }
}
