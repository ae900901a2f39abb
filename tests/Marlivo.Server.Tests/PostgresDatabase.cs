using Npgsql;

namespace Marlivo.Server.Tests;

/// <summary>
/// A fresh database on the PostgreSQL named by MARLIVO_TEST_PG, dropped afterwards. Without the variable the test
/// fails and says how to get one: these tests never skip silently.
/// </summary>
public sealed class PostgresDatabase : IAsyncDisposable
{
    private readonly string _admin;
    private readonly string _name;

    public string ConnectionString { get; }

    private PostgresDatabase(string admin, string name)
    {
        _admin = admin;
        _name = name;
        ConnectionString = new NpgsqlConnectionStringBuilder(admin) { Database = name, Pooling = false }.ConnectionString;
    }

    public static async Task<PostgresDatabase> CreateAsync()
    {
        var admin = Environment.GetEnvironmentVariable("MARLIVO_TEST_PG");
        if (string.IsNullOrWhiteSpace(admin))
        {
            Assert.Fail("MARLIVO_TEST_PG is not set: run the tests with `bash tools/test.sh`, which starts a private " +
                        "PostgreSQL on loopback, or set it to an Npgsql connection string of a test server.");
        }
        var name = "marlivo_test_" + Guid.NewGuid().ToString("N")[..12];
        await using var connection = new NpgsqlConnection(admin);
        await connection.OpenAsync();
        await using var create = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
        await create.ExecuteNonQueryAsync();
        return new PostgresDatabase(admin!, name);
    }

    /// <summary>The server's arguments for this database; the connection string travels in the environment.</summary>
    public (string[] Arguments, Dictionary<string, string> Environment) ServerSettings(string? user = null) =>
        (["--storage", "postgres"], new Dictionary<string, string>
        {
            ["MARLIVO_SERVER_PG"] = user is null ? ConnectionString : new NpgsqlConnectionStringBuilder(ConnectionString) { Username = user }.ConnectionString,
        });

    /// <summary>Runs SQL as the administrator of the test server (outside this database).</summary>
    public async Task AdminAsync(string sql)
    {
        await using var connection = new NpgsqlConnection(_admin);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        command.Parameters.AddWithValue("db", _name);
        await command.ExecuteNonQueryAsync();
    }

    public string Name => _name;

    public async ValueTask DisposeAsync()
    {
        await using var connection = new NpgsqlConnection(_admin);
        await connection.OpenAsync();
        await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS {_name} WITH (FORCE)", connection);
        await drop.ExecuteNonQueryAsync();
    }
}
