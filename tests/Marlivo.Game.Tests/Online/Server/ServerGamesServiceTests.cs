using Marlivo.Game.Online.GamesService;
using Marlivo.Game.Online.Server;

namespace Marlivo.Game.Tests.Online.Server;

/// <summary>The online games service: the device account as the player, scores and ranks from a real server.</summary>
// With the game tests, not beside them: these wait on real processes and would starve the thread pool that
// the game tests' background writes need.
public sealed class ServerGamesServiceTests
{
    [Fact]
    public void ScoresAndRanks_ComeFromTheServer_WithTiesSharingARank_AndUnreachableScoresRefused()
    {
        using var server = ServerProcess.Start();
        using var ana = new ServerPlayer(server.Address, "Ana");
        using var bia = new ServerPlayer(server.Address, "Bia");
        using var caio = new ServerPlayer(server.Address, "Caio");
        Assert.True(ana.Report(50000));
        Assert.True(bia.Report(70000));
        Assert.True(caio.Report(50000));
        Assert.True(caio.Service.SignedInOnServer);

        var (loaded, scores) = caio.Scores();
        Assert.True(loaded);
        var lines = scores.Select(s => (s.UserId, s.Value, s.Rank)).ToList();
        Assert.Equal(3, lines.Count);
        Assert.Equal((bia.Id, 70000L, 1), lines[0]);
        Assert.Equal(new[] { (ana.Id, 50000L, 2), (caio.Id, 50000L, 2) }.OrderBy(l => l.Item1, StringComparer.Ordinal),
            lines.Skip(1).OrderBy(l => l.UserId, StringComparer.Ordinal));
        Assert.Equal(["Bia", "Ana", "Caio"], caio.Names(bia.Id, ana.Id, caio.Id, "sem-conta").Select(p => p.Name));

        // One match moves the rating a bounded amount: a jump no match can make is refused and the best stays.
        Assert.False(ana.Report(50000 + 9_000_000));
        Assert.True(ana.Report(40000));
        Assert.Contains(ana.Scores().Scores, s => s.UserId == ana.Id && s.Value == 50000);
    }

    [Fact]
    public async Task AnAnswer_WaitsForTheNextFrame_AndEndsItsTaskOnTheFrameThread_WhereAnAwaitComesBack()
    {
        using var server = ServerProcess.Start();
        using var ana = new ServerPlayer(server.Address, "Ana");
        var dispatcher = ana.Frames.Runtime.Dispatcher;
        var report = ana.Service.ReportScoreAsync(40000, ServerPlayer.Board);
        var resumed = report.ContinueWith(_ => (Environment.CurrentManagedThreadId, SynchronizationContext.Current),
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

        // The server's answer is in: it waits on the dispatcher, and the task with it.
        Assert.True(SpinWait.SpinUntil(() => dispatcher.Pending > 0, TimeSpan.FromSeconds(15)), "the server did not answer");
        Assert.False(report.IsCompleted);
        ana.Frames.RunFrame();

        var frameThread = Environment.CurrentManagedThreadId;
        Assert.True(report.IsCompletedSuccessfully && resumed.IsCompletedSuccessfully);
        Assert.True(await report);
        Assert.Equal((frameThread, (SynchronizationContext?)dispatcher), await resumed);
    }

    [Fact]
    public void WhileTheServerIsAway_TheLastRankingIsShown_AndANewDeviceSignsInLocally()
    {
        using var server = ServerProcess.Start();
        using var ana = new ServerPlayer(server.Address, "Ana");
        Assert.True(ana.Report(30000));
        Assert.True(ana.Scores().Loaded);
        server.Stop();

        var (loaded, scores) = ana.Scores();
        Assert.True(loaded);
        Assert.Equal([(ana.Id, 30000L, 1)], scores.Select(s => (s.UserId, s.Value, s.Rank)));
        Assert.Equal(["Ana"], ana.Names(ana.Id).Select(p => p.Name));
        Assert.False(ana.Report(31000));

        using var newcomer = new ServerPlayer(server.Address, "Davi");
        Assert.True(newcomer.Service.IsAuthenticated);
        Assert.False(newcomer.Service.SignedInOnServer);
        Assert.Equal("Davi", newcomer.Service.UserName);
    }
}
