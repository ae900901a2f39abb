/*
 * Plays matches to their end on a real database and then closes them in whole, in part or late.
 * The close runs in steps: the match is stored as closed with RatingPending set, the player's
 * score is moved, and the mark is cleared. StepHook and the hook on the runtime's writes stop that
 * work at a chosen point, and RepairPendingRatings then plays the part of the next start. Results
 * are read back through new repositories, so the assertions see what was stored and not what a
 * service still holds. The tests also cover complete matches that were left open, and rounds of
 * another mode that must move on to the next match.
 */
using Marlivo.Infrastructure.Sqlite;
using Microsoft.Data.Sqlite;

namespace Marlivo.Game.Tests.Domain;

/// <summary>Closing a match: its rating reaches the player exactly once, whatever stops the work, and no match stays stuck.</summary>
public sealed class MatchCloseTests : IDisposable
{
    // 3500 XP at silver, eight golds: 3512 XP after the match.
    private const float StartScore = 3500f, EndScore = 3512f;
    private readonly ServiceHost _host = new();

    public MatchCloseTests()
    {
        // Sign-in has to come first, because Edit changes the single stored player and fails when
        // there is none.
        _host.SignIn();
        _host.Edit(u => { u.Score = StartScore; u.TrophyType = TrophyType.Silver; });
    }

    public void Dispose() => _host.Dispose();

    private Guid PlayBothRounds() => MatchPlay.PlayBothRounds(_host.Runtime);

    [Theory]
    [InlineData("closed")]
    [InlineData("rated")]
    public void AStopBetweenTheWrites_IsFinishedAtTheNextStart_RatedOnce(string cutAt)
    {
        var matchId = PlayBothRounds();
        // The hook throws at the named step. At "closed" the match is stored but the score is
        // still 3500; at "rated" the score is already 3512 and only the pending mark is left to
        // clear.
        var stopped = new MatchService(_host.Runtime.Data()) { StepHook = step => { if (step == cutAt) throw new IOException("stopped"); } };
        Assert.Throws<IOException>(() => stopped.SetCurrentMatchToFinished());

        // What the disk holds at the stop: the close, marked as not yet in the player record.
        SqliteContextService.CloseAllConnections(_host.Runtime);
        var closed = new MatchRepository(_host.Runtime).Get(matchId);
        Assert.False(closed.Active);
        Assert.True(closed.RatingPending);
        Assert.Equal(cutAt == "rated" ? EndScore : StartScore, _host.StoredUser().Score);

        // The first repair counts one match in both cases, even after "rated", where the score
        // must not move again. The second finds no mark and returns 0, so repeating the repair
        // does no harm.
        Assert.Equal(1, new MatchService(_host.Runtime.Data()).RepairPendingRatings());
        Assert.Equal(0, new MatchService(_host.Runtime.Data()).RepairPendingRatings());

        Assert.Equal(EndScore, _host.StoredUser().Score);
        Assert.False(new MatchRepository(_host.Runtime).Get(matchId).RatingPending);
        // A later close repairs nothing more and rates nothing twice.
        Assert.Equal(TrophyType.None, new MatchService(_host.Runtime.Data()).SetCurrentMatchToFinished());
        Assert.Equal(EndScore, _host.StoredUser().Score);
    }

    [Fact]
    public void TheClose_IsOnDisk_BeforeTheRatingMoves()
    {
        var matchId = PlayBothRounds();
        float? scoreWhenClosed = null;
        // The hook reads the stored player in the middle of the close. Seeing 3500 there proves
        // the order: if the score moved first, a stop between the two writes would leave a rated
        // match that still looks open.
        new MatchService(_host.Runtime.Data()) { StepHook = step => { if (step == "closed") scoreWhenClosed = _host.StoredUser().Score; } }
            .SetCurrentMatchToFinished();

        Assert.Equal(StartScore, scoreWhenClosed);
        var match = new MatchRepository(_host.Runtime).Get(matchId);
        Assert.Equal((false, false), (match.Active, match.RatingPending));
        Assert.Equal(EndScore, _host.StoredUser().Score);
        // The player record names the match it was last rated for, so the score and the proof of
        // its rating can be read from one record.
        Assert.Equal(matchId, _host.StoredUser().LastRatedMatchId);
    }

    [Fact]
    public void AMatchLeftComplete_IsClosedByTheSelection_AndTheNextGameStillHasARound()
    {
        // A quit while the "2/2" popup showed: both rounds finished, the match still open.
        var matchId = PlayBothRounds();

        var rounds = RoundService.Start(_host.Runtime.Data(), ModuleType.Classic);
        // The first call closes the complete match and says so. The second finds the new match,
        // which is not complete, and returns false, so a selection screen may call it each time it
        // opens.
        Assert.True(rounds.CloseCompleteMatch());
        Assert.False(rounds.CloseCompleteMatch());
        rounds.SetTrophyType(TrophyType.Silver);

        Assert.False(new MatchRepository(_host.Runtime).Get(matchId).Active);
        Assert.Equal(EndScore, _host.StoredUser().Score);
        var current = new MatchService(_host.Runtime.Data()).GetCurrentMatch()!;
        Assert.NotEqual(matchId, current.Id);
        // An empty round reads as TrophyCount.One too, so it is the Silver that shows the trophy
        // was stored.
        Assert.Equal((TrophyType.Silver, TrophyCount.One), (rounds.GetCurrentRoundStatus().TrophyType, rounds.GetCurrentRoundStatus().TrophyCount));
    }

    [Fact]
    public void AGame_NeverThrowsForAMissingRound_AndNeverFillsARoundPastFour()
    {
        // Left complete and never passed through a selection screen; then a round quit at its popup with four trophies.
        var matchId = PlayBothRounds();
        // The gold cannot go into the finished match, so setting it closes that match and becomes
        // the first trophy of a round in a new one.
        RoundService.Start(_host.Runtime.Data(), ModuleType.Classic).SetTrophyType(TrophyType.Gold);
        Assert.False(new MatchRepository(_host.Runtime).Get(matchId).Active);
        Assert.Equal(EndScore, _host.StoredUser().Score);

        // Three bronzes after the gold bring the round to four trophies, but nothing marks it as
        // finished, just as when the player quits at the popup.
        for (var game = 0; game < 3; game++) RoundService.Start(_host.Runtime.Data(), ModuleType.Classic).SetTrophyType(TrophyType.Bronze);
        var fullRound = RoundService.Start(_host.Runtime.Data(), ModuleType.Classic).GetCurrentRoundStatus().Round!.Id;
        // The fifth trophy finishes the full round and goes into a second one, which is why the
        // full round still holds four and the round count is 2.
        RoundService.Start(_host.Runtime.Data(), ModuleType.Classic).SetTrophyType(TrophyType.Gold);

        Assert.Equal(4, new RoundRepository(_host.Runtime).GetAllTrophyBy(fullRound).Count);
        Assert.NotEqual(TrophyType.None, new RoundRepository(_host.Runtime).Get(fullRound).TrophyType);
        Assert.Equal(2, RoundService.Start(_host.Runtime.Data(), ModuleType.Classic).CurrentRoundCount());
    }

    /// <summary>A spinner round with two trophies in the match whose classic rounds are all finished.</summary>
    private static Guid SpinnerRoundBesideACompleteClassicMatch(Runtime runtime)
    {
        // The spinner round is opened first, so the classic rounds join the same match and closing
        // that match has to deal with a round that is not finished.
        var spinner = RoundService.Start(runtime.Data(), ModuleType.Rirov);
        spinner.SetTrophyType(TrophyType.Gold);
        spinner.SetTrophyType(TrophyType.Gold);
        return MatchPlay.PlayBothRounds(runtime);
    }

    /// <summary>Each match as "active|closed: its rounds' modes", the matches in no particular order.</summary>
    private static string Matches(Runtime runtime)
    {
        var rounds = new RoundRepository(runtime).GetAll().ToList();
        return string.Join(" / ", new MatchRepository(runtime).GetAll()
            .Select(m => $"{(m.Active ? "active" : "closed")}: {string.Join(",", rounds.Where(r => r.MatchId == m.Id).Select(r => r.ModuleType).Order())}")
            .Order(StringComparer.Ordinal));
    }

    [Fact]
    public void TheMoveOfTheOtherModesRounds_AndTheClose_AreWholeAtEveryCommit()
    {
        // Holds the state before the first cut. It stays null if no cut was ever reached, and the
        // check at the end uses that to refuse a run that tested nothing.
        string? whole = null;
        // Each pass repeats the whole scenario on a fresh host and fails one commit later than the
        // last. The loop needs no fixed number of commits: it ends at the first pass whose cut is
        // never reached.
        for (var cutAt = 1; ; cutAt++)
        {
            using var host = new ServiceHost();
            host.SignIn();
            SpinnerRoundBesideACompleteClassicMatch(host.Runtime);
            var before = Matches(host.Runtime);
            var reached = false;
            // Restarted after the set-up, so that cut 1 is aimed at the close and not at the
            // writes that built the match.
            host.Runtime.Writes.Restart();
            host.Runtime.Writes.Before += (n, _) => { if (n == cutAt) { reached = true; throw new IOException("cut"); } };
            // Only a failure after the cut is swallowed. The `or` belongs to the type pattern, so
            // `reached` guards both exception types and an error with another cause still fails
            // the test.
            try { new MatchService(host.Runtime.Data()).SetCurrentMatchToFinished(ModuleType.Classic); }
            catch (Exception ex) when (reached && ex is IOException or SqliteException) { }
            // What the next start does: finish a close that was written but not yet rated.
            new MatchService(host.Runtime.Data()).RepairPendingRatings();
            var stored = Matches(host.Runtime);
            if (!reached)
            {
                Assert.Equal("active: Rirov / closed: Classic,Classic", stored);
                Assert.NotNull(whole);
                break;
            }
            whole ??= before;
            // Just two states are allowed: the spinner round still beside both classic rounds in
            // the open match, or moved to a new match with the old one closed. A closed match
            // holding the spinner round, or two active matches, would be a half-done move.
            Assert.True(stored == before || stored == "active: Rirov / closed: Classic,Classic", $"cut at commit {cutAt}: {stored}");
        }
    }

    [Fact]
    public void AMatchLeftComplete_ClosedFromTheSelection_MovesTheOtherModesRounds_AsThePopupDoes()
    {
        var matchId = SpinnerRoundBesideACompleteClassicMatch(_host.Runtime);

        Assert.True(RoundService.Start(_host.Runtime.Data(), ModuleType.Classic).CloseCompleteMatch());

        var current = new MatchService(_host.Runtime.Data()).GetCurrentMatch()!;
        Assert.NotEqual(matchId, current.Id);
        var spinner = RoundService.Start(_host.Runtime.Data(), ModuleType.Rirov).GetCurrentRoundStatus();
        Assert.Equal(current.Id, spinner.Round!.MatchId);
        // The trophies follow the round into the new match, so the spinner player keeps both
        // golds.
        Assert.Equal(2, new RoundRepository(_host.Runtime).GetAllTrophyBy(spinner.Round.Id).Count);
        // Closing from the selection also leaves a fresh classic round in the new match, where
        // closing through the match service alone leaves only the spinner round.
        Assert.Equal("active: Classic,Rirov / closed: Classic,Classic", Matches(_host.Runtime));
    }
}
