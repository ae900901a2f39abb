using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace Marlivo.Desktop.Tests;

/// <summary>
/// <c>--seed</c> replays a run: the executable plays classic games by itself on a fresh data folder, and what it
/// stored (every database row, the analytics events, the player's choices as the autoplay reports them) is compared
/// with a second run of the same seed and with a run of another seed. Generated ids and times are left out.
/// </summary>
public partial class SeedReplayTests
{
    /// <summary>Past the first closed match (nine games), so the rating and a new match are in the replay too.</summary>
    private const int Games = 10;

    [Fact]
    public async Task TheSameSeed_ReplaysTheSameRun_AndAnotherSeedPlaysADifferentOne()
    {
        var runs = await Task.WhenAll(new[] { 7, 7, 8 }.Select(seed => Task.Run(() => Play(seed))));
        var (first, again, other) = (runs[0], runs[1], runs[2]);

        Assert.Contains(first, line => line.StartsWith("SeenQuestion:", StringComparison.Ordinal));
        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }

    /// <summary>What a run of <see cref="Games"/> games with <paramref name="seed"/> leaves behind, one line per fact.</summary>
    private static List<string> Play(int seed)
    {
        using var temp = new TempFolder();
        var data = temp["data"];
        var r = Executable.Run(TimeSpan.FromSeconds(120), "--headless", "--autoplay", Games.ToString(CultureInfo.InvariantCulture),
            "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", data);
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains($"autoplay: done after {Games} games", r.StdOut);

        var facts = r.StdOut.Split('\n').Where(l => l.StartsWith("autoplay:", StringComparison.Ordinal)).Select(l => l.TrimEnd()).ToList();
        foreach (var line in File.ReadLines(Path.Combine(data, "analytics.jsonl")))
        {
            var e = JsonNode.Parse(line)!;
            facts.Add($"analytics: {e["name"]} {e["parameter"]}");
        }
        facts.AddRange(DatabaseRows(data));
        return facts;
    }

    /// <summary>Every row of every table in insertion order, with ids and times masked.</summary>
    private static IEnumerable<string> DatabaseRows(string data)
    {
        SQLitePCL.Batteries_V2.Init();
        var key = File.ReadAllText(Path.Combine(data, "database.key")).Trim();
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(data, "marlivo.db"),
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
            Password = $"x'{key}'",
        };
        using var connection = new SqliteConnection(builder.ToString());
        connection.Open();
        var tables = new List<string>();
        using (var list = connection.CreateCommand())
        {
            list.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite_%' ORDER BY name";
            using var reader = list.ExecuteReader();
            while (reader.Read()) tables.Add(reader.GetString(0));
        }
        var rows = new List<string>();
        foreach (var table in tables)
        {
            using var select = connection.CreateCommand();
            select.CommandText = $"SELECT * FROM \"{table}\" ORDER BY rowid";
            using var reader = select.ExecuteReader();
            while (reader.Read())
            {
                var values = Enumerable.Range(0, reader.FieldCount).Select(i =>
                {
                    var (name, value) = (reader.GetName(i), reader.IsDBNull(i) ? "null" : Convert.ToString(reader.GetValue(i), CultureInfo.InvariantCulture) ?? "");
                    return $"{name}={Masked(name, value)}";
                });
                rows.Add($"{table}: {string.Join(", ", values)}");
            }
        }
        return rows;
    }

    /// <summary>Generated keys (a record's id and its links to others) and stamped times differ run to run.</summary>
    private static string Masked(string column, string value)
        => column.EndsWith("Id", StringComparison.Ordinal) && Guid.TryParse(value, out _) ? "<id>"
            : StoredTime().IsMatch(value) ? "<time>"
            : value;

    [GeneratedRegex(@"^(\d{4}-\d{2}-\d{2}|\d{2}/\d{2}/\d{4})[ T]\d{2}:\d{2}")]
    private static partial Regex StoredTime();
}
