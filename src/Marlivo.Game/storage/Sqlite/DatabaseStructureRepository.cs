namespace Marlivo.Infrastructure.Sqlite;

/// <summary>The start-up step that provisions the database file and makes sure the match tables exist.</summary>
public class DatabaseStructureRepository(Runtime runtime) : SqliteRepositoryBase(runtime)
{
    /// <summary>Always provisions the file before opening it.</summary>
    public override void CreateDatabaseOrGetConnection(bool forceCreate) => base.CreateDatabaseOrGetConnection(true);

    public void CreateDataBaseIfNotExist(Action<bool> response)
    {
        Process(new Dictionary<Type, bool> { [typeof(Match)] = false, [typeof(Round)] = false, [typeof(RoundTrophy)] = false });
        Upgrade();
        response(true);
    }

    /// <summary>
    /// Brings tables of an older version up to the entity classes, and indexes every lookup of a game, so that a game's
    /// storage work does not grow with the number of games played before it.
    /// </summary>
    private void Upgrade()
    {
        Connection.InTransaction(() =>
        {
            foreach (var type in new[] { typeof(Match), typeof(Round), typeof(RoundTrophy) }) Connection.AddMissingColumns(type);
            Connection.CreateIndex(typeof(Match), nameof(Match.UserId), nameof(Match.Active));
            Connection.CreateIndex(typeof(Match), nameof(Match.RatingPending));
            Connection.CreateIndex(typeof(Round), nameof(Round.MatchId), nameof(Round.ModuleType));
            Connection.CreateIndex(typeof(RoundTrophy), nameof(RoundTrophy.RoundId));
        });
    }

    /// <summary>Creates every missing table; one second pass confirms that all of them now exist.</summary>
    public bool Process(IReadOnlyDictionary<Type, bool> tables) => Process(tables, confirming: false);

    private bool Process(IReadOnlyDictionary<Type, bool> tables, bool confirming)
    {
        var result = new Dictionary<Type, bool>();
        foreach (var type in tables.Keys)
        {
            if (Connection.TableExists(type)) result[type] = true;
            else
            {
                Connection.CreateTable(type);
                result[type] = false;
            }
        }
        if (!result.ContainsValue(false)) return true;
        if (confirming)
        {
            // Never loop: a table that is still not found after being created will not appear on a third try either.
            var missing = string.Join(", ", result.Where(r => !r.Value).Select(r => r.Key.Name));
            throw new InvalidOperationException($"The database tables {missing} are still missing after being created");
        }
        return Process(result, confirming: true);
    }
}
