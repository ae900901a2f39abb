using Marlivo.Core.Entities.Match;

namespace Marlivo.Infrastructure.Sqlite;

/// <summary>The start-up step that provisions the database file and makes sure the match tables exist.</summary>
public class DatabaseStructureRepository : SqliteRepositoryBase
{
    /// <summary>Always provisions the file before opening it.</summary>
    public override void CreateDatabaseOrGetConnection(bool forceCreate) => base.CreateDatabaseOrGetConnection(true);

    public void CreateDataBaseIfNotExist(Action<bool> response)
    {
        Process(new Dictionary<Type, bool> { [typeof(Match)] = false, [typeof(Round)] = false, [typeof(RoundTrophy)] = false });
        response(true);
    }

    /// <summary>Creates every missing table; a second pass confirms that all of them now exist.</summary>
    public bool Process(IReadOnlyDictionary<Type, bool> tables)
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
        if (result.ContainsValue(false)) Process(result);
        return true;
    }
}
