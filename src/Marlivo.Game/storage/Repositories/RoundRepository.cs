namespace Marlivo.Infrastructure.Sqlite.Repositories;

/// <summary>Rounds, and the trophies of a round or of several rounds.</summary>
public class RoundRepository : SqliteRepositoryBase<Round, Guid>
{
    private readonly RoundTrophyRepository _roundTrophyRepository;

    public RoundRepository(Runtime runtime) : base(runtime) => _roundTrophyRepository = new RoundTrophyRepository(runtime);

    /// <summary>The first round, in storage order, for which the predicate holds; null when there is none.</summary>
    public Round? GetBy(Func<Round, bool> predicate) => GetAll().FirstOrDefault(predicate);

    /// <summary>Stores a trophy (it receives a GUID first).</summary>
    public RoundTrophy Save(RoundTrophy roundTrophy) => _roundTrophyRepository.Insert(roundTrophy);

    public List<RoundTrophy> GetAllTrophyBy(Guid roundId) => Connection.Select<RoundTrophy>(t => t.RoundId == roundId);

    public List<RoundTrophy> GetAllTrophyBy(IEnumerable<Guid> roundIds)
    {
        var ids = roundIds.ToList();
        return Connection.Select<RoundTrophy>(t => ids.Contains(t.RoundId));
    }

    /// <summary>
    /// The round results of a match: one fresh trophy per round of the match, in storage order, carrying the round's own
    /// trophy (<c>None</c> for a round still being played).
    /// </summary>
    public List<RoundTrophy> GetAllTrophyByMatchId(Guid matchId)
        => Connection.Select<Round>(r => r.MatchId == matchId).Select(r => new RoundTrophy { TrophyType = r.TrophyType }).ToList();
}

public class RoundTrophyRepository(Runtime runtime) : SqliteRepositoryBase<RoundTrophy, Guid>(runtime)
{
}
