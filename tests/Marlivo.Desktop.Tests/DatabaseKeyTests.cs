using Microsoft.Data.Sqlite;

namespace Marlivo.Desktop.Tests;

/// <summary>The database key the executable is given in MARLIVO_DB_KEY: it replaces the data folder's key file.</summary>
public class DatabaseKeyTests
{
    private const string Key = "4d41524c49564f2d454e562d4b45592d4d41524c49564f2d454e562d4b45592d";

    [Fact]
    public void AKeyInTheEnvironment_EncryptsTheDatabase_AndNoKeyFileIsMade()
    {
        using var temp = new TempFolder();
        var data = temp["data"];

        var r = Executable.RunWith(("MARLIVO_DB_KEY", Key), TimeSpan.FromSeconds(60), "--headless", "--frames", "120", "--data-dir", data);

        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.False(File.Exists(Path.Combine(data, "database.key")), r.ToString());
        Assert.True(TablesWith(Path.Combine(data, "marlivo.db"), $"x'{Key}'") > 0);
        // The same file with no key at all is not a database one can read.
        Assert.Throws<SqliteException>(() => TablesWith(Path.Combine(data, "marlivo.db"), ""));
    }

    private static long TablesWith(string path, string password)
    {
        SQLitePCL.Batteries_V2.Init();
        var builder = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false };
        if (password.Length > 0) builder.Password = password;
        using var connection = new SqliteConnection(builder.ToString());
        connection.Open();
        using var count = connection.CreateCommand();
        count.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table'";
        return (long)count.ExecuteScalar()!;
    }
}
