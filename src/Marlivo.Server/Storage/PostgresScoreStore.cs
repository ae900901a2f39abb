using Npgsql;

namespace Marlivo.Server.Storage;

/// <summary>The leaderboards on PostgreSQL, where submissions of one account may arrive through several instances.</summary>
public sealed class PostgresScoreStore(PostgresStore store) : ScoreStore(store)
{
    /// <summary>
    /// Two round trips and no explicit transaction: read the row, then write it only if it is still the row that
    /// was read (a compare-and-set on its time and match count), answering the rank in the same statement. A
    /// concurrent submission of the same account makes the write miss, and the whole step is tried again.
    /// </summary>
    public override async Task<(StoredScore? Row, long Rank, string? Error)> SubmitScoreAsync(
        string board, string account, long now, Func<StoredScore?, long, (StoredScore? Keep, string? Error)> decide, CancellationToken ct)
    {
        await using var connection = await store.DataSource.OpenConnectionAsync(ct);
        for (var attempt = 0; ; attempt++)
        {
            StoredScore? current;
            long created;
            await using (var select = new NpgsqlCommand(ScoreSelect, connection))
            {
                select.Parameters.AddWithValue("b", board);
                select.Parameters.AddWithValue("a", account);
                await using var reader = await select.ExecuteReaderAsync(ct);
                (current, created) = await ReadScoreAsync(reader, now, ct);
            }
            var (keep, error) = decide(current, created);
            if (keep is null)
                return (current, 0, error);
            // The rank counts the others as they were before this write: this row's old best is never above its new one.
            var write = current is null
                ? """
                  WITH up AS (INSERT INTO scores (board, account, best, last, matches, updated) VALUES (@b, @a, @best, @last, @m, @u)
                      ON CONFLICT (board, account) DO NOTHING RETURNING best)
                  SELECT (SELECT COUNT(*) FROM up), (SELECT COUNT(*) FROM scores WHERE board = @b AND best > @best)
                  """
                : """
                  WITH up AS (UPDATE scores SET best = @best, last = @last, matches = @m, updated = @u
                      WHERE board = @b AND account = @a AND updated = @pu AND matches = @pm AND last = @pl RETURNING best)
                  SELECT (SELECT COUNT(*) FROM up), (SELECT COUNT(*) FROM scores WHERE board = @b AND best > @best AND account <> @a)
                  """;
            await using var command = new NpgsqlCommand(write, connection);
            command.Parameters.AddWithValue("b", board);
            command.Parameters.AddWithValue("a", account);
            command.Parameters.AddWithValue("best", keep.Best);
            command.Parameters.AddWithValue("last", keep.Last);
            command.Parameters.AddWithValue("m", keep.Matches);
            command.Parameters.AddWithValue("u", keep.Updated);
            command.Parameters.AddWithValue("pu", current?.Updated ?? 0);
            command.Parameters.AddWithValue("pm", current?.Matches ?? 0);
            command.Parameters.AddWithValue("pl", current?.Last ?? 0);
            await using var result = await command.ExecuteReaderAsync(ct);
            await result.ReadAsync(ct);
            if (result.GetInt64(0) == 1)
                return (keep, result.GetInt64(1) + 1, null);
            if (attempt >= 20)
                throw new InvalidOperationException("a leaderboard row kept changing under its submission");
        }
    }
}
