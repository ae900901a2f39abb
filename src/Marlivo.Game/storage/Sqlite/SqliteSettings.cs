namespace Marlivo.Infrastructure.Sqlite;

/// <summary>
/// Where the local database lives. The key is not content: it is given to the runtime or kept in the data folder
/// (<see cref="DatabaseKey"/>).
/// </summary>
public class SqliteSettings
{
    /// <summary>File name of the database in the data folder, and of the template in the content folder.</summary>
    public string DataBaseName { get; set; } = "marlivo.db";
}
