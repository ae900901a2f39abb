/*
 * Checks the match and round repositories against a real database: clean-up of fully played
 * matches, query order and cascading deletion. Each test gets its own StorageHost, since xUnit
 * creates a new instance of the class per test and disposes it afterwards. MatchWith fills the
 * tables through the same repositories that are being tested. The expected counts follow from the
 * numbers of trophies passed to it.
 */
namespace Marlivo.Game.Tests.Storage;

public sealed class MatchRepositoryTests : IDisposable
{
    private readonly StorageHost _storage = new();
    private readonly MatchRepository _matches;
    private readonly RoundRepository _rounds;

    public MatchRepositoryTests()
    {
        // The tables must exist before the repositories are used, so this comes first.
        _storage.CreateTables();
        _matches = new MatchRepository(_storage.Runtime);
        _rounds = new RoundRepository(_storage.Runtime);
    }

    public void Dispose() => _storage.Dispose();

    /// <summary>A match with one round per entry, each round holding that many trophies.</summary>
    private Match MatchWith(params int[] trophiesPerRound)
    {
        var match = _matches.Insert(new Match().CreateNew(Guid.NewGuid(), GameTestHost.DefaultNow));
        foreach (var count in trophiesPerRound)
        {
            // A round with four trophies counts as finished and gets Gold; a shorter one stays at
            // None. Each match gets a random user, so no two belong to the same one.
            var round = _rounds.Insert(new Round { MatchId = match.Id, TrophyType = count == 4 ? TrophyType.Gold : TrophyType.None });
            for (var i = 0; i < count; i++) _rounds.Save(new RoundTrophy { RoundId = round.Id, TrophyType = TrophyType.Silver });
        }
        return match;
    }

    [Fact]
    public void DeleteAllDisableData_RemovesOnlyFullyPlayedMatches_WithTheirRoundsAndTrophies()
    {
        var full = MatchWith(4, 4);
        var sevenTrophies = MatchWith(4, 3);
        var oneRound = MatchWith(4);
        var noRounds = MatchWith();
        // A full match of another player goes too: the clean-up is not per user.
        var otherFull = MatchWith(4, 4);

        _matches.DeleteAllDisableData();

        // Only 4 + 4 is fully played. Seven trophies, a single full round and no rounds at all
        // each keep the match, and the survivors stay in the order of insertion.
        Assert.Equal([sevenTrophies.Id, oneRound.Id, noRounds.Id], _matches.GetAll().Select(m => m.Id));
        var remainingRounds = _rounds.GetAll().ToList();
        Assert.Equal(3, remainingRounds.Count);
        Assert.DoesNotContain(remainingRounds, r => r.MatchId == full.Id || r.MatchId == otherFull.Id);
        // Seven trophies from the 4 + 3 match and four from the single round make 11; the sixteen
        // of the two full matches are gone.
        Assert.Equal(11, new RoundTrophyRepository(_storage.Runtime).GetAll().Count());
        Assert.Empty(_rounds.GetAllTrophyByMatchId(full.Id));
    }

    [Fact]
    public void Queries_FollowStorageOrder_AndAnswerEmptyWhenNothingMatches()
    {
        var user = Guid.NewGuid();
        var first = _matches.Insert(new Match { UserId = user, Active = false });
        var second = _matches.Insert(new Match().CreateNew(user, GameTestHost.DefaultNow));
        _matches.Insert(new Match().CreateNew(Guid.NewGuid(), GameTestHost.DefaultNow));
        Assert.Equal(second.Id, _matches.GetByUser(user, m => m.Active)!.Id);
        // With both matches of the user accepted, the one inserted first wins, although it is
        // inactive.
        Assert.Equal(first.Id, _matches.GetByUser(user, _ => true)!.Id);
        Assert.Null(_matches.GetByUser(Guid.NewGuid(), _ => true));

        var finished = _rounds.Insert(new Round { MatchId = second.Id, TrophyType = TrophyType.Gold });
        var current = _rounds.Insert(new Round { MatchId = second.Id });
        // No RoundTrophy row exists yet: the results are built from the rounds' own TrophyType,
        // one per round, which is why their ids are empty.
        var results = _rounds.GetAllTrophyByMatchId(second.Id);
        Assert.Equal([TrophyType.Gold, TrophyType.None], results.Select(t => t.TrophyType));
        Assert.All(results, t => Assert.Equal((Guid.Empty, Guid.Empty), (t.Id, t.RoundId)));
        Assert.Empty(_rounds.GetAllTrophyByMatchId(Guid.NewGuid()));
        // The finished round was inserted first, so finding the second shows that a round with a
        // trophy is not current.
        Assert.Equal(current.Id, _rounds.GetBy(r => r.IsCurrent)!.Id);

        var a = _rounds.Save(new RoundTrophy { RoundId = finished.Id, TrophyType = TrophyType.Bronze });
        var b = _rounds.Save(new RoundTrophy { RoundId = current.Id });
        var c = _rounds.Save(new RoundTrophy { RoundId = finished.Id, TrophyType = TrophyType.Gold });
        Assert.Equal([a.Id, c.Id], _rounds.GetAllTrophyBy(finished.Id).Select(t => t.Id));
        // The ids are passed with the current round first, yet the result follows the order of
        // saving.
        Assert.Equal([a.Id, b.Id, c.Id], _rounds.GetAllTrophyBy([current.Id, finished.Id]).Select(t => t.Id));
        Assert.Empty(_rounds.GetAllTrophyBy(new List<Guid>()));
    }

    [Fact]
    public void DeleteAll_EmptiesTheThreeMatchTables()
    {
        MatchWith(4, 2);
        // Called on the match repository alone, it must also clear the two rounds and six
        // trophies.
        _matches.DeleteAll();
        Assert.Empty(_matches.GetAll());
        Assert.Empty(_rounds.GetAll());
        Assert.Empty(new RoundTrophyRepository(_storage.Runtime).GetAll());
    }
}
