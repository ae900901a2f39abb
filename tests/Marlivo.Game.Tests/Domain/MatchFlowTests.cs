/*
 * Plays matches through the round, match, user and rating services in the order the screens use. A
 * trophy is set after each game, a round is finished once it holds four, a new round is started,
 * and after the second round the match is closed and the player rated. The services share their
 * state through the database, so a result written by one instance must be visible to another that
 * was built earlier or later. Other tests cover a close on a foreign thread, two modes side by
 * side and a close with no match open.
 */
namespace Marlivo.Game.Tests.Domain;

public sealed class MatchFlowTests : IDisposable
{
    private readonly ServiceHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void AMatchClosedOnAFlowWithoutItsRuntime_AsALateNetworkAnswer_IsRatedWithTheRunsSettings()
    {
        var user = _host.SignIn();
        var data = _host.Runtime.Data();
        var rounds = RoundService.Start(data, ModuleType.Classic);
        rounds.SetTrophyType(TrophyType.Gold);
        TrophyType closed = TrophyType.None;
        Exception? failed = null;
        // A callback of the network's threads: no runtime runs on its flow, so nothing may be looked up through one.
        var worker = new Thread(() =>
        {
            // Cleared on the worker itself, so the service can only reach settings and storage
            // through the data object it was given.
            Runtime.Current = null;
            // An exception that escapes a thread ends the whole process, so it is kept here and
            // asserted on the test's own thread.
            try { closed = new MatchService(data).SetCurrentMatchToFinished(ModuleType.Classic); }
            catch (Exception ex) { failed = ex; }
        });
        worker.Start();
        // Both captured variables are read only after the join, when the worker has finished
        // writing them.
        worker.Join();

        Assert.Null(failed);
        Assert.NotEqual(TrophyType.None, closed);
        // The score is held in the player record and also answered by the rating service, and the
        // two must agree.
        Assert.Equal(new UserService(data).GetBy(user.Id)!.Score, new RatingService(data).GetRating(user.Id).Score);
        Assert.True(new UserService(data).GetBy(user.Id)!.Score > 0);
    }

    /// <summary>
    /// Any letter other than G or S counts as bronze.
    /// </summary>
    private static TrophyType[] Trophies(string letters)
        => letters.Select(c => c switch { 'G' => TrophyType.Gold, 'S' => TrophyType.Silver, _ => TrophyType.Bronze }).ToArray();

    // Two rounds of four games, as the screens play them; the user starts at the given score and trophy level.
    [Theory]
    [InlineData(3500f, TrophyType.Silver, "GGGG", "GGGG", TrophyType.Gold, TrophyType.Gold, TrophyType.Gold, 3512f, TrophyType.Silver)]
    [InlineData(0f, TrophyType.None, "GGGG", "GGGG", TrophyType.Gold, TrophyType.Gold, TrophyType.Gold, 787f, TrophyType.Bronze)]
    [InlineData(3500f, TrophyType.Silver, "BBBB", "BBBB", TrophyType.Bronze, TrophyType.Bronze, TrophyType.Bronze, 3530f, TrophyType.Silver)]
    [InlineData(3500f, TrophyType.Silver, "GBBB", "BBBB", TrophyType.Silver, TrophyType.Bronze, TrophyType.Silver, 3525f, TrophyType.Silver)]
    public void WholeLocalMatch_ThroughTheServices(float startScore, TrophyType startLevel, string first, string second,
        TrophyType firstRound, TrophyType secondRound, TrophyType matchTrophy, float endScore, TrophyType endLevel)
    {
        var user = _host.SignIn();
        _host.Edit(u => { u.Score = startScore; u.TrophyType = startLevel; });

        var rounds = RoundService.Start(_host.Runtime.Data(), ModuleType.Classic);
        Assert.Equal((0f, TrophyCount.One), Progress(rounds));

        PlayRound(first);
        // Four of the match's eight trophies give 0.5. The round is not yet marked as finished, so
        // progress follows the trophies and not the finished rounds.
        Assert.Equal((0.5f, TrophyCount.One), Progress(RoundService.Start(_host.Runtime.Data(), ModuleType.Classic)));
        rounds.SetCurrentRoundFinished();
        Assert.False(rounds.IsFinalMatch());
        rounds.StartNewRound(null);
        Assert.Equal(2, rounds.CurrentRoundCount());
        // Starting the second round raises the round count but leaves progress at 0.5, because the
        // new round is still empty.
        Assert.Equal((0.5f, TrophyCount.Two), Progress(rounds));

        PlayRound(second);
        Assert.Equal((1f, TrophyCount.Two), Progress(rounds));
        Assert.True(rounds.AllRoundHasAllTrophies());
        rounds.SetCurrentRoundFinished();
        Assert.True(rounds.IsFinalMatch());
        // A match has two rounds at most, so once it is final this call must not add a third.
        rounds.StartNewRound(null);
        Assert.Equal(2, rounds.CurrentRoundCount());

        var matches = new MatchService(_host.Runtime.Data());
        var match = matches.GetCurrentMatch()!;
        Assert.Equal(matchTrophy, matches.SetCurrentMatchToFinished());

        // The rounds are still readable through this service after the close. "GBBB" rates as
        // (1200 + 3 × 600) / 4 = 750, which lies equally far from 900 and 600, and the earlier
        // entry makes it silver.
        Assert.Equal([firstRound, secondRound], rounds.GetAllMatchTrophies().Select(t => t.TrophyType));
        var closed = new MatchRepository(_host.Runtime).Get(match.Id);
        Assert.False(closed.Active);
        Assert.Equal(matchTrophy, closed.TrophyType);
        var stored = new UserService(_host.Runtime.Data()).GetBy(user.Id)!;
        Assert.Equal((endScore, endLevel), (stored.Score, stored.TrophyType));
        Assert.Equal((endScore, endLevel), new RatingService(_host.Runtime.Data()).GetRating(user.Id));

        // The next round opens a new match.
        RoundService.Start(_host.Runtime.Data(), ModuleType.Classic);
        Assert.NotEqual(match.Id, matches.GetCurrentMatch()!.Id);
    }

    [Fact]
    public void Rounds_KeepToTheirMode_AndARoundFinishesOnlyWhenFull()
    {
        _host.SignIn();
        var classic = RoundService.Start(_host.Runtime.Data(), ModuleType.Classic);
        // A second start of the same mode takes up the open round. The list below would otherwise
        // hold two classic rounds.
        RoundService.Start(_host.Runtime.Data(), ModuleType.Classic);
        var rirov = RoundService.Start(_host.Runtime.Data(), ModuleType.Rirov);
        var match = new MatchService(_host.Runtime.Data()).GetCurrentMatch()!;
        Assert.Equal([ModuleType.Classic, ModuleType.Rirov],
            new RoundRepository(_host.Runtime).GetAll().Where(r => r.MatchId == match.Id).Select(r => r.ModuleType));

        PlayRound("GGG");
        // With three trophies this call changes nothing, so the stored round keeps TrophyType.None
        // although its running trophy already reads gold.
        classic.SetCurrentRoundFinished();
        var (round, trophy, count) = classic.GetCurrentRoundStatus();
        Assert.Equal((TrophyType.Gold, TrophyCount.Three), (trophy, count));
        Assert.Equal(TrophyType.None, round!.TrophyType);
        Assert.Equal((TrophyType.None, TrophyCount.One), (rirov.GetCurrentRoundStatus().TrophyType, rirov.GetCurrentRoundStatus().TrophyCount));

        // The silver makes the round full at (3 × 1200 + 1000) / 4 = 1150, which is still gold.
        PlayRound("S");
        Assert.Equal((TrophyType.Gold, TrophyCount.Four), (classic.GetCurrentRoundStatus().TrophyType, classic.GetCurrentRoundStatus().TrophyCount));
        classic.SetCurrentRoundFinished();
        Assert.Equal(TrophyType.Gold, new RoundRepository(_host.Runtime).Get(round.Id).TrophyType);
        // The other mode shares the match, yet it counts only its own round, so a finished classic
        // round does not make it final.
        Assert.Equal(1, rirov.CurrentRoundCount());
        Assert.False(rirov.IsFinalMatch());
    }

    [Fact]
    public void FinishingWithoutAnActiveMatch_ReturnsNone_AndChangesNothing()
    {
        var user = _host.SignIn();
        var before = _host.StoredUser();
        Assert.Equal(TrophyType.None, new MatchService(_host.Runtime.Data()).SetCurrentMatchToFinished());
        // Finishing must not open a match just to close it.
        Assert.Empty(new MatchRepository(_host.Runtime).GetAll());
        Assert.Equal((before.Score, before.TrophyType), new RatingService(_host.Runtime.Data()).GetRating(user.Id));
    }

    private static (float, TrophyCount) Progress(RoundService rounds)
    {
        // The count is the number of the round being played and not the number of trophies in it.
        var (_, progress, _, count) = rounds.GetMatchStatus();
        return (progress, count);
    }

    // Each game builds its own service, as each screen does.
    private void PlayRound(string trophies)
    {
        // A new service for each trophy proves that the round is found again from storage.
        foreach (var trophy in Trophies(trophies)) RoundService.Start(_host.Runtime.Data(), ModuleType.Classic).SetTrophyType(trophy);
    }
}
