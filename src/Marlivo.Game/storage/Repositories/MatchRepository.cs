namespace Marlivo.Infrastructure.Sqlite.Repositories;

/// <summary>Matches of a user, and the clean-up of fully played matches with their rounds and trophies.</summary>
public class MatchRepository : SqliteRepositoryBase<Match, Guid>
{
    private readonly RoundSettings _roundSettings;

    public MatchRepository(Runtime runtime) : base(runtime)
    {
        _roundSettings = GameConfigurationLoader.Load<RoundSettings>(runtime) ?? throw new InvalidOperationException("Configuration asset 'RoundSettings' not found");
    }

    /// <summary>The first match of the user, in storage order, for which the predicate holds; null when there is none.</summary>
    public Match? GetByUser(Guid userId, Func<Match, bool> predicate)
        => Connection.Select<Match>(m => m.UserId == userId).FirstOrDefault(predicate);

    /// <summary>The user's first active match in storage order, found by index (closed matches are never read).</summary>
    public Match? GetActiveByUser(Guid userId) => Connection.First<Match>(m => m.UserId == userId && m.Active);

    /// <summary>The last match row of all.</summary>
    public Match? GetLast() => Connection.Last<Match>();

    /// <summary>Closed matches whose rating may not have reached the player record.</summary>
    public List<Match> GetRatingPending() => Connection.Select<Match>(m => m.RatingPending);

    /// <summary>
    /// Runs <paramref name="work"/> as one transaction of the runtime's database (every repository shares its
    /// connection) and waits until its commit is on the disk itself: all of its rows are stored, or none.
    /// </summary>
    public void DurableTransaction(Action work) => Connection.Durably(() => Connection.InTransaction(work));

    /// <summary>Deletes every match, round and trophy, in one transaction.</summary>
    public override void DeleteAll() => Connection.InTransaction(() =>
    {
        Connection.DeleteAll<RoundTrophy>();
        Connection.DeleteAll<Round>();
        Connection.DeleteAll<Match>();
    });

    /// <summary>
    /// Deletes every match that holds all its rounds and all their trophies, together with those rows, in one
    /// transaction: a crash midway never leaves rounds without their match.
    /// </summary>
    public void DeleteAllDisableData() => Connection.InTransaction(DeleteFullyPlayed);

    private void DeleteFullyPlayed()
    {
        var matchIds = Connection.SelectAll<Match>().Select(m => m.Id).ToList();
        var groups = Connection.Select<Round>(r => matchIds.Contains(r.MatchId)).GroupBy(r => r.MatchId);
        foreach (var group in groups)
        {
            if (group.Count() < _roundSettings.MaxRound) continue;
            var roundIds = group.Select(r => r.Id).ToList();
            var trophies = Connection.Select<RoundTrophy>(t => roundIds.Contains(t.RoundId));
            if (trophies.Count < _roundSettings.MaxRound * _roundSettings.MaxCurrentRoundTrophy) continue;
            foreach (var trophy in trophies) Connection.Delete<RoundTrophy>(trophy.Id);
            foreach (var round in group) Connection.Delete<Round>(round.Id);
            Connection.Delete<Match>(group.Key);
        }
    }
}
