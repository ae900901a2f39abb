namespace Marlivo.Server.Storage;

/// <summary>
/// What the console's overview and player pages show over time: counts per UTC day of things the server sees happen
/// (rated matches published, online matches), and each account's recent published scores.
/// </summary>
public interface IActivityStore
{
    /// <summary>A score the ranking took: counted for its day and kept in the account's history.</summary>
    Task ScoreTakenAsync(string board, string account, long at, long score, CancellationToken ct);

    Task CountAsync(string name, DateOnly day, CancellationToken ct);

    /// <summary>The counts of <paramref name="name"/> from <paramref name="from"/> on; days without any are missing.</summary>
    Task<Dictionary<DateOnly, long>> CountsAsync(string name, DateOnly from, CancellationToken ct);

    /// <summary>Newest first.</summary>
    Task<List<(string Board, long At, long Score)>> ScoreHistoryAsync(string account, int limit, CancellationToken ct);
}

public sealed class ActivityStore(Store store) : IActivityStore
{
    public const string RatedMatches = "rated-matches";
    public const string OnlineMatches = "online-matches";
    /// <summary>Scores kept per account and board.</summary>
    public const int HistoryLength = 100;

    private static string Day(DateOnly day) => day.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);

    private const string Increment =
        "INSERT INTO daily_counts (day, name, count) VALUES (@d, @n, 1) ON CONFLICT (day, name) DO UPDATE SET count = daily_counts.count + 1";

    private const string IncrementBy =
        "INSERT INTO daily_counts (day, name, count) VALUES (@d, @n, @c) ON CONFLICT (day, name) DO UPDATE SET count = daily_counts.count + excluded.count";

    public Task ScoreTakenAsync(string board, string account, long at, long score, CancellationToken ct) =>
        ScoresTakenAsync([new TakenScore(board, account, at, score)], ct);

    public sealed record TakenScore(string Board, string Account, long At, long Score);

    /// <summary>Several taken scores in one transaction: one count a day, the history rows, one trim per account and board.</summary>
    public async Task ScoresTakenAsync(IReadOnlyList<TakenScore> scores, CancellationToken ct)
    {
        if (scores.Count == 0)
            return;
        await using var scope = await store.BeginWriteAsync([], "activity", ct);
        foreach (var day in scores.GroupBy(s => Day(DateOnly.FromDateTime(DateTimeOffset.FromUnixTimeMilliseconds(s.At).UtcDateTime))))
        {
            await using var count = scope.Command(IncrementBy, ("@d", day.Key), ("@n", RatedMatches), ("@c", (long)day.Count()));
            await count.ExecuteNonQueryAsync(ct);
        }
        // A few fixed shapes of many rows, so the statements stay few (and prepared).
        for (var start = 0; start < scores.Count;)
        {
            var size = new[] { 64, 16, 4, 1 }.First(n => n <= scores.Count - start);
            var rows = scores.Skip(start).Take(size).ToArray();
            start += size;
            var values = new System.Text.StringBuilder();
            var parameters = new List<(string Name, object? Value)>(rows.Length * 4);
            for (var i = 0; i < rows.Length; i++)
            {
                values.Append(i == 0 ? "" : ", ").Append($"(@b{i}, @a{i}, @t{i}, @s{i})");
                parameters.AddRange([($"@b{i}", rows[i].Board), ($"@a{i}", rows[i].Account), ($"@t{i}", rows[i].At), ($"@s{i}", rows[i].Score)]);
            }
            await using var insert = scope.Command("INSERT INTO score_history (board, account, at, score) VALUES " + values, [.. parameters]);
            await insert.ExecuteNonQueryAsync(ct);
        }
        // Only the recent ones: the history of a long-time player does not grow without end.
        foreach (var (board, account) in scores.Select(s => (s.Board, s.Account)).Distinct())
        {
            await using var trim = scope.Command($"""
                DELETE FROM score_history WHERE board = @b AND account = @a AND at < (SELECT MIN(at) FROM
                (SELECT at FROM score_history WHERE board = @b AND account = @a ORDER BY at DESC LIMIT {HistoryLength}) AS recent)
                """, ("@b", board), ("@a", account));
            await trim.ExecuteNonQueryAsync(ct);
        }
        await scope.Transaction.CommitAsync(ct);
    }

    public async Task CountAsync(string name, DateOnly day, CancellationToken ct)
    {
        await using var scope = await store.BeginWriteAsync([], "activity", ct);
        await using var count = scope.Command(Increment, ("@d", Day(day)), ("@n", name));
        await count.ExecuteNonQueryAsync(ct);
        await scope.Transaction.CommitAsync(ct);
    }

    public async Task<Dictionary<DateOnly, long>> CountsAsync(string name, DateOnly from, CancellationToken ct)
    {
        await using var connection = await store.OpenReadAsync(ct);
        await using var command = Store.ReadCommand(connection, "SELECT day, count FROM daily_counts WHERE name = @n AND day >= @d", ("@n", name), ("@d", Day(from)));
        await using var reader = await command.ExecuteReaderAsync(ct);
        var counts = new Dictionary<DateOnly, long>();
        while (await reader.ReadAsync(ct))
            if (DateOnly.TryParseExact(reader.GetString(0), "yyyy-MM-dd", out var day))
                counts[day] = reader.GetInt64(1);
        return counts;
    }

    public async Task<List<(string Board, long At, long Score)>> ScoreHistoryAsync(string account, int limit, CancellationToken ct)
    {
        await using var connection = await store.OpenReadAsync(ct);
        await using var command = Store.ReadCommand(connection,
            "SELECT board, at, score FROM score_history WHERE account = @a ORDER BY at DESC LIMIT @l", ("@a", account), ("@l", limit));
        await using var reader = await command.ExecuteReaderAsync(ct);
        var rows = new List<(string, long, long)>();
        while (await reader.ReadAsync(ct))
            rows.Add((reader.GetString(0), reader.GetInt64(1), reader.GetInt64(2)));
        return rows;
    }
}
