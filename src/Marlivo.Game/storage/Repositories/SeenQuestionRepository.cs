namespace Marlivo.Infrastructure.Sqlite.Repositories;

/// <summary>
/// The questions the player has seen, per category (or theme). The database belongs to the one local player of its
/// data folder, so rows are read by category: the settings reset gives that player a new record (and id) but must not
/// bring back questions the player already knows. Each row still names the record that saw it.
/// </summary>
public class SeenQuestionRepository : SqliteRepositoryBase<SeenQuestion, Guid>
{
    private readonly TimeProvider _time;

    public SeenQuestionRepository(Runtime runtime) : base(runtime)
    {
        _time = runtime.Time;
        EnsureTable();
    }

    /// <summary>The keys of the questions the player has seen in that category.</summary>
    public HashSet<string> SeenKeys(string categoryId)
    {
        using var command = Connection.CreateCommand();
        command.CommandText = "SELECT \"QuestionKey\" FROM \"SeenQuestion\" WHERE \"CategoryId\" = $category";
        command.Parameters.AddWithValue("$category", categoryId);
        var keys = new HashSet<string>(StringComparer.Ordinal);
        using var reader = command.ExecuteReader();
        while (reader.Read()) keys.Add(reader.GetString(0));
        return keys;
    }

    public void Remember(Guid userId, string categoryId, string questionKey)
    {
        var now = _time.LocalNow();
        Insert(new SeenQuestion(now) { UserId = userId, CategoryId = categoryId, QuestionKey = questionKey, Seen = now });
    }

    /// <summary>Forgets the given questions of that category, in one transaction.</summary>
    public void Forget(string categoryId, IEnumerable<string> questionKeys)
    {
        var keys = questionKeys.ToList();
        Connection.InTransaction(() =>
        {
            using var command = Connection.CreateCommand();
            command.CommandText = "DELETE FROM \"SeenQuestion\" WHERE \"CategoryId\" = $category AND \"QuestionKey\" = $key";
            command.Parameters.AddWithValue("$category", categoryId);
            var key = command.Parameters.AddWithValue("$key", "");
            foreach (var k in keys)
            {
                key.Value = k;
                command.ExecuteNonQuery();
            }
        });
    }

    /// <summary>The table and its lookup index; databases made before the memory existed do not have them.</summary>
    private void EnsureTable()
    {
        Connection.CreateTable<SeenQuestion>();
        using var command = Connection.CreateCommand();
        command.CommandText = "CREATE INDEX IF NOT EXISTS \"SeenQuestion_Category\" ON \"SeenQuestion\" (\"CategoryId\", \"QuestionKey\")";
        command.ExecuteNonQuery();
    }
}
