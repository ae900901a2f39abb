using System.Data.Common;

namespace Marlivo.Server.Storage;

public sealed record ScoreRow(string Account, long Best, string Name, string Avatar);

public sealed record StoredScore(long Best, long Last, long Matches, long Updated);

/// <summary>Leaderboards: each account's best and last score per board, and ranks.</summary>
public interface IScoreStore
{
    /// <summary>
    /// Reads the stored score of the account and its sign-up time, lets <paramref name="decide"/> answer the row to
    /// keep (or an error text), stores it and answers it with the rank of its best score.
    /// </summary>
    Task<(StoredScore? Row, long Rank, string? Error)> SubmitScoreAsync(
        string board, string account, long now, Func<StoredScore?, long, (StoredScore? Keep, string? Error)> decide, CancellationToken ct);

    Task<List<ScoreRow>> TopScoresAsync(string board, int limit, CancellationToken ct);

    /// <summary>The account's row and up to <paramref name="count"/> rows on each side, best first.</summary>
    Task<(ScoreRow? Me, List<ScoreRow> Above, List<ScoreRow> Below)> NeighbourScoresAsync(string board, string account, int count, CancellationToken ct);

    /// <summary>1 + the number of accounts with a better score: equal scores share a rank.</summary>
    Task<long> RankOfAsync(string board, long score, CancellationToken ct);

    /// <summary>The account's stored score on every board it has one, by board.</summary>
    Task<List<(string Board, StoredScore Score)>> ScoresOfAsync(string account, CancellationToken ct);

    /// <summary>Removes the account's entry from the board; false when it had none.</summary>
    Task<bool> RemoveScoreAsync(string board, string account, CancellationToken ct);
}

/// <summary>The scores table: a submission is decided under the account's lock, in one write transaction.</summary>
public class ScoreStore(Store store) : IScoreStore
{
    /// <summary>The account's sign-up time beside its stored score of a board, in one read.</summary>
    internal const string ScoreSelect = """
        SELECT a.created, s.best, s.last, s.matches, s.updated FROM accounts a
        LEFT JOIN scores s ON s.board = @b AND s.account = a.id WHERE a.id = @a
        """;

    /// <summary>Reads a <see cref="ScoreSelect"/> row: the stored score (or none) and the sign-up time (now for an unknown account).</summary>
    internal static async Task<(StoredScore? Current, long Created)> ReadScoreAsync(DbDataReader reader, long now, CancellationToken ct)
    {
        if (!await reader.ReadAsync(ct))
            return (null, now);
        var current = await reader.IsDBNullAsync(1, ct)
            ? null
            : new StoredScore(reader.GetInt64(1), reader.GetInt64(2), reader.GetInt64(3), reader.GetInt64(4));
        return (current, reader.GetInt64(0));
    }

    /// <summary>
    /// Reads the stored score of the account and its sign-up time, lets <paramref name="decide"/> answer the row to
    /// keep (or an error text), stores it and answers it with the rank of its best score.
    /// </summary>
    public virtual async Task<(StoredScore? Row, long Rank, string? Error)> SubmitScoreAsync(
        string board, string account, long now, Func<StoredScore?, long, (StoredScore? Keep, string? Error)> decide, CancellationToken ct)
    {
        StoredScore? keep;
        // The account's lock (PostgreSQL) or the writer (SQLite) orders its submissions; the rank is read after.
        await using (var scope = await store.BeginWriteAsync([], "score:" + board + "/" + account, ct))
        {
            StoredScore? current;
            long created;
            await using (var select = scope.Command(ScoreSelect, ("@b", board), ("@a", account)))
            await using (var reader = await select.ExecuteReaderAsync(ct))
                (current, created) = await ReadScoreAsync(reader, now, ct);
            (keep, var error) = decide(current, created);
            if (keep is null)
                return (current, 0, error);
            await using (var upsert = scope.Command(
                """
                INSERT INTO scores (board, account, best, last, matches, updated) VALUES (@b, @a, @best, @last, @m, @u)
                ON CONFLICT (board, account) DO UPDATE SET best = excluded.best, last = excluded.last,
                    matches = excluded.matches, updated = excluded.updated
                """,
                ("@b", board), ("@a", account), ("@best", keep.Best), ("@last", keep.Last), ("@m", keep.Matches), ("@u", keep.Updated)))
            {
                await upsert.ExecuteNonQueryAsync(ct);
            }
            await scope.Transaction.CommitAsync(ct);
        }
        return (keep, await RankOfAsync(board, keep.Best, ct), null);
    }

    public async Task<List<ScoreRow>> TopScoresAsync(string board, int limit, CancellationToken ct)
    {
        await using var connection = await store.OpenReadAsync(ct);
        await using var command = Store.ReadCommand(connection,
            """
            SELECT s.account, s.best, COALESCE(a.name, ''), COALESCE(a.avatar, '') FROM scores s
            LEFT JOIN accounts a ON a.id = s.account WHERE s.board = @b ORDER BY s.best DESC, s.account LIMIT @l
            """, ("@b", board), ("@l", limit));
        return await ReadScoresAsync(command, ct);
    }

    /// <summary>The account's row and up to <paramref name="count"/> rows on each side, best first.</summary>
    public async Task<(ScoreRow? Me, List<ScoreRow> Above, List<ScoreRow> Below)> NeighbourScoresAsync(
        string board, string account, int count, CancellationToken ct)
    {
        await using var connection = await store.OpenReadAsync(ct);
        await using var mine = Store.ReadCommand(connection,
            """
            SELECT s.account, s.best, COALESCE(a.name, ''), COALESCE(a.avatar, '') FROM scores s
            LEFT JOIN accounts a ON a.id = s.account WHERE s.board = @b AND s.account = @a
            """, ("@b", board), ("@a", account));
        var me = (await ReadScoresAsync(mine, ct)).FirstOrDefault();
        if (me is null)
            return (null, [], []);
        await using var above = Store.ReadCommand(connection,
            """
            SELECT s.account, s.best, COALESCE(a.name, ''), COALESCE(a.avatar, '') FROM scores s
            LEFT JOIN accounts a ON a.id = s.account
            WHERE s.board = @b AND (s.best > @s OR (s.best = @s AND s.account < @a)) ORDER BY s.best, s.account DESC LIMIT @l
            """, ("@b", board), ("@s", me.Best), ("@a", account), ("@l", count));
        var aboveRows = await ReadScoresAsync(above, ct);
        aboveRows.Reverse();
        await using var below = Store.ReadCommand(connection,
            """
            SELECT s.account, s.best, COALESCE(a.name, ''), COALESCE(a.avatar, '') FROM scores s
            LEFT JOIN accounts a ON a.id = s.account
            WHERE s.board = @b AND (s.best < @s OR (s.best = @s AND s.account > @a)) ORDER BY s.best DESC, s.account LIMIT @l
            """, ("@b", board), ("@s", me.Best), ("@a", account), ("@l", count));
        return (me, aboveRows, await ReadScoresAsync(below, ct));
    }

    /// <summary>1 + the number of accounts with a better score: equal scores share a rank.</summary>
    public async Task<long> RankOfAsync(string board, long score, CancellationToken ct)
    {
        await using var connection = await store.OpenReadAsync(ct);
        await using var command = Store.ReadCommand(connection,
            "SELECT COUNT(*) FROM scores WHERE board = @b AND best > @s", ("@b", board), ("@s", score));
        return Convert.ToInt64(await command.ExecuteScalarAsync(ct)) + 1;
    }

    public async Task<List<(string Board, StoredScore Score)>> ScoresOfAsync(string account, CancellationToken ct)
    {
        await using var connection = await store.OpenReadAsync(ct);
        await using var command = Store.ReadCommand(connection,
            "SELECT board, best, last, matches, updated FROM scores WHERE account = @a ORDER BY board", ("@a", account));
        var rows = new List<(string, StoredScore)>();
        await using var reader = await command.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
            rows.Add((reader.GetString(0), new StoredScore(reader.GetInt64(1), reader.GetInt64(2), reader.GetInt64(3), reader.GetInt64(4))));
        return rows;
    }

    public async Task<bool> RemoveScoreAsync(string board, string account, CancellationToken ct)
    {
        await using var scope = await store.BeginWriteAsync([], "score:" + board + "/" + account, ct);
        await using var command = scope.Command("DELETE FROM scores WHERE board = @b AND account = @a", ("@b", board), ("@a", account));
        var removed = await command.ExecuteNonQueryAsync(ct);
        await scope.Transaction.CommitAsync(ct);
        return removed > 0;
    }

    private static async Task<List<ScoreRow>> ReadScoresAsync(DbCommand command, CancellationToken ct)
    {
        var rows = new List<ScoreRow>();
        await using var reader = await command.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
            rows.Add(new ScoreRow(reader.GetString(0), reader.GetInt64(1), reader.GetString(2), reader.GetString(3)));
        return rows;
    }
}
