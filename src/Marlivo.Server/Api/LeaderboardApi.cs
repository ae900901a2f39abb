/*
 * Answers three leaderboard calls: submit a score, list the top, and list the rows around the
 * caller. The board id is checked first, and bad input comes back as an ApiResult error before the
 * store is asked. Submitting hands the store a callback through which the score rules judge the
 * current row, then reports the score to the activity store. Submitting and the neighbourhood rely
 * on a caller with an account id.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Marlivo.Server.Leaderboards;

namespace Marlivo.Server.Api;

/// <summary>Score submission, the top of a leaderboard and the caller's neighbourhood.</summary>
public sealed partial class LeaderboardApi(IScoreStore store, ScoreRules rules, Console.RankingBans bans, IActivityStore activity, TimeProvider time)
{
    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex BoardId();

    public async Task<ApiResult> SubmitAsync(HttpContext context, string board)
    {
        if (CheckBoard(board) is { } refused)
            return refused;
        // The ban is checked before the body is read, so a banned account is refused without any
        // parsing.
        var caller = Caller.Of(context);
        if (await bans.IsBannedAsync(caller.AccountId!, context.RequestAborted))
            return ApiResult.Error(403, Console.RankingBans.Refusal);
        var (body, error, status) = await Http.ReadObjectAsync(context, 1024, optional: false);
        if (body is null)
        {
            return ApiResult.Error(status, error!);
        }
        if (!Whole(body["score"], out var score))
        {
            return ApiResult.Error(400, "score must be a whole number");
        }
        // A missing or JSON null "matches" stays null for the rules; a present one that is not
        // whole is refused.
        long? matches = null;
        if (body["matches"] is not null)
        {
            if (!Whole(body["matches"], out var m))
            {
                return ApiResult.Error(400, "matches must be a whole number");
            }
            matches = m;
        }
        // Taken once, so the rules, the stored row and the activity entry share one instant.
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        // The rules run inside the store's call, on the row it holds then, not on one read
        // earlier. Without a refusal, row is taken to be set.
        var (row, rank, refusal) = await store.SubmitScoreAsync(board, caller.AccountId!, now,
            (current, created) => rules.Decide(current, created, score, matches, now), context.RequestAborted);
        if (refusal is not null)
        {
            return ApiResult.Error(400, refusal);
        }
        await activity.ScoreTakenAsync(board, caller.AccountId!, now, score, context.RequestAborted);
        return ApiResult.Ok(new JsonObject { ["best"] = row!.Best, ["rank"] = rank, ["matches"] = row.Matches });
    }

    public async Task<ApiResult> TopAsync(HttpContext context, string board)
    {
        if (CheckBoard(board) is { } refused)
            return refused;
        if (!Count(context, "limit", 25, 100, out var limit))
        {
            return ApiResult.Error(400, "limit must be a whole number from 1 to 100");
        }
        var rows = await store.TopScoresAsync(board, limit, context.RequestAborted);
        var entries = new JsonArray();
        // Best scores 90, 80, 80, 70 get ranks 1, 2, 2, 4; this needs equal scores to be adjacent
        // in the list.
        long rank = 0;
        for (var i = 0; i < rows.Count; i++)
        {
            // Equal scores share the rank of the first of them.
            if (i == 0 || rows[i].Best != rows[i - 1].Best)
                rank = i + 1;
            entries.Add(Entry(rows[i], rank));
        }
        return ApiResult.Ok(new JsonObject { ["entries"] = entries });
    }

    public async Task<ApiResult> AroundAsync(HttpContext context, string board)
    {
        if (CheckBoard(board) is { } refused)
            return refused;
        var caller = Caller.Of(context);
        if (!Count(context, "neighbours", 2, 25, out var count))
        {
            return ApiResult.Error(400, "neighbours must be a whole number from 1 to 25");
        }
        var ct = context.RequestAborted;
        var (me, above, below) = await store.NeighbourScoresAsync(board, caller.AccountId!, count, ct);
        var entries = new JsonArray();
        JsonObject? mine = null;
        // Remembers ranks by score for this request, so rows with equal scores ask the store once.
        var ranks = new Dictionary<long, long>();
        async Task<long> RankOf(long score)
        {
            if (!ranks.TryGetValue(score, out var r))
                ranks[score] = r = await store.RankOfAsync(board, score, ct);
            return r;
        }
        foreach (var row in above)
            entries.Add(Entry(row, await RankOf(row.Best)));
        if (me is not null)
        {
            mine = Entry(me, await RankOf(me.Best));
            // A JsonNode can have only one parent, and mine also goes under "me", so the list
            // takes a copy.
            entries.Add(mine.DeepClone());
        }
        foreach (var row in below)
            entries.Add(Entry(row, await RankOf(row.Best)));
        return ApiResult.Ok(new JsonObject { ["me"] = mine, ["entries"] = entries });
    }

    private static JsonObject Entry(ScoreRow row, long rank) => new()
    {
        ["id"] = row.Account, ["name"] = row.Name, ["avatar"] = row.Avatar, ["score"] = row.Best, ["rank"] = rank,
    };

    private static ApiResult? CheckBoard(string board) =>
        BoardId().IsMatch(board) ? null : ApiResult.Error(400, "a leaderboard id has 1 to 64 letters, digits, '-' or '_'");

    /// <summary>
    /// A missing or empty parameter gives the fallback. NumberStyles.None refuses signs and spaces,
    /// so "+5" fails. After false, value may be 0 or out of range and must not be used.
    /// </summary>
    private static bool Count(HttpContext context, string name, int fallback, int max, out int value)
    {
        value = fallback;
        var text = context.Request.Query[name].ToString();
        return text.Length == 0 || (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= 1 && value <= max);
    }

    /// <summary>
    /// Takes JSON numbers only: the string "5" is refused, and so is 5.5.
    /// </summary>
    private static bool Whole(JsonNode? node, out long value)
    {
        value = 0;
        if (node is not JsonValue v || node.GetValueKind() != System.Text.Json.JsonValueKind.Number)
            return false;
        if (v.TryGetValue<long>(out value))
            return true;
        // 351200.0 is a whole number too.
        if (v.TryGetValue<double>(out var d) && d == Math.Floor(d) && Math.Abs(d) < 9e15)
        {
            // The cast is exact: the 9e15 bound lies below 2^53, up to which a double holds whole
            // numbers exactly. 1e3 becomes 1000.
            value = (long)d;
            return true;
        }
        return false;
    }
}
