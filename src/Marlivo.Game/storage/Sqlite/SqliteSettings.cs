using System.Text.Json.Serialization;

namespace Marlivo.Infrastructure.Sqlite;

/// <summary>Where the local database lives. The key is not content: it comes from the environment or the data folder.</summary>
public class SqliteSettings
{
    /// <summary>File name of the database in the data folder, and of the template in the content folder.</summary>
    public string DataBaseName { get; set; } = "marlivo.db";

    /// <summary>The database key (<see cref="DatabaseKey"/>); empty opens the database unencrypted.</summary>
    [JsonIgnore]
    public string Password => DatabaseKey.Resolve(databaseName: DataBaseName);
}
