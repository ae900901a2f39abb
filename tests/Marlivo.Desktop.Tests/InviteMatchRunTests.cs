using System.Text.RegularExpressions;
using Marlivo.Tests.Shared;

namespace Marlivo.Desktop.Tests;

/// <summary>
/// A private match played by two game processes, each on its own server instance (one Redis between them) and its
/// own data folder: the host shows the code, the friend joins with it, both play through the screens to the end.
/// </summary>
public sealed class InviteMatchRunTests
{
    private static readonly TimeSpan RunTimeout = TimeSpan.FromMinutes(4);

    [Fact]
    public async Task TwoGameProcesses_OnTwoInstances_PlayTheSameInvitedMatch_OneWinsOneLoses()
    {
        var redis = Environment.GetEnvironmentVariable("MARLIVO_TEST_REDIS") is { Length: > 0 } r
            ? r
            : throw new InvalidOperationException("MARLIVO_TEST_REDIS is not set: run the tests with `bash tools/test.sh`");
        using var one = ServerProcess.Start(extra: ["--redis", redis]);
        using var two = ServerProcess.Start(extra: ["--redis", redis]);
        var dir = Directory.CreateTempSubdirectory("marlivo-invite-");
        try
        {
            var codeFile = Path.Combine(dir.FullName, "code");
            Task<Executable.Result> Play(string act, ServerProcess server) => Task.Run(() => Executable.Run(RunTimeout,
                "--headless", "--act", act, "--code-file", codeFile, "--server", server.Address.ToString(),
                "--data-dir", Path.Combine(dir.FullName, act)));
            var host = Play("invite-host", one);
            var friend = Play("invite-join", two);
            var results = await Task.WhenAll(host, friend);
            foreach (var result in results) Assert.True(result.ExitCode == 0, result.ToString());

            var hostEnd = Ending(results[0], "invite-host");
            var friendEnd = Ending(results[1], "invite-join");
            Assert.Equal("Você venceu!", hostEnd.Title);
            Assert.Equal("Você perdeu", friendEnd.Title);
            // The same match seen from both seats: each one's trophies are what the other saw of them.
            Assert.Equal(hostEnd.Mine, friendEnd.Theirs);
            Assert.Equal(friendEnd.Mine, hostEnd.Theirs);
            Assert.Equal(hostEnd.Me, friendEnd.Opponent);
            Assert.Equal(friendEnd.Me, hostEnd.Opponent);
            Assert.NotEqual("", hostEnd.Mine);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    private sealed record End(string Title, string Mine, string Theirs, string Opponent, string Me);

    private static End Ending(Executable.Result result, string act)
    {
        var match = Regex.Match(result.StdOut, $"^invite: {act} ended: (.*); mine (.*); theirs (.*); opponent (.*); me (.*)$", RegexOptions.Multiline);
        Assert.True(match.Success, result.ToString());
        return new End(match.Groups[1].Value, match.Groups[2].Value, match.Groups[3].Value, match.Groups[4].Value, match.Groups[5].Value.TrimEnd('\r'));
    }
}
