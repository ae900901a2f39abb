/*
 * Checks over HTTP how a running server ranks scores, names their owners and refuses scores that
 * could not have been played. Tests on the fixture's shared server make up a board name and sign
 * up devices of their own, so they don't see each other's entries. The two that must rule out time
 * passing start a server with an hour per match. The limits are probed around 82,000 points for
 * one match: a rise of that size passes where one point more is refused.
 */
namespace Marlivo.Server.Tests;

public sealed class LeaderboardTests(SqliteServerFixture fixture) : IClassFixture<SqliteServerFixture>
{
    private ServerProcess Server => fixture.Server;

    /// <summary>
    /// Without a match count the field is left out of the JSON altogether, not sent as null; the
    /// server judges such a submission on time alone.
    /// </summary>
    private Task<(HttpStatusCode Status, JsonNode? Body)> Submit(string board, Account account, long score, long? matches) =>
        Server.SendAsync(HttpMethod.Post, $"leaderboards/{board}/scores", account.Token,
            ServerProcess.Json(matches is null ? new JsonObject { ["score"] = score } : new JsonObject { ["score"] = score, ["matches"] = matches }));

    [Fact]
    public async Task Ranks_AreSharedByEqualScores_AndTheBestScoreIsKept()
    {
        // Eight random hex digits keep other tests' scores out of the ranks asserted below.
        var board = "xp" + Guid.NewGuid().ToString("N")[..8];
        var players = new List<Account>();
        // Bia and Caio tie on purpose, and the players are not submitted in rank order.
        foreach (var (name, score) in new[] { ("Ana", 30000L), ("Bia", 50000L), ("Caio", 50000L), ("Davi", 10000L) })
        {
            var account = await Server.SignUpAsync(name);
            await Server.SendAsync(HttpMethod.Put, "profile", account.Token, ServerProcess.Raw($$"""{"avatar":"Avatar{{name}}"}"""));
            Assert.Equal(HttpStatusCode.OK, (await Submit(board, account, score, 1)).Status);
            players.Add(account);
        }
        // A lower score later does not replace the best one.
        var lower = await Submit(board, players[0], 20000, 2);
        // The answer reports the kept best, 30,000, not the 20,000 just sent. Its rank is 3
        // because two players stand above it.
        Assert.Equal((30000L, 3L), ((long)lower.Body!["best"]!, (long)lower.Body!["rank"]!));

        var top = (await Server.GetAsync($"leaderboards/{board}/top?limit=10", players[3].Token)).Body!["entries"]!.AsArray();
        // Equal scores share a rank and the next rank skips: two players at 50,000 are both 1, so
        // 30,000 is 3, not 2.
        Assert.Equal(new[] { 1L, 1L, 3L, 4L }, top.Select(e => (long)e!["rank"]!));
        Assert.Equal(new[] { 50000L, 50000L, 30000L, 10000L }, top.Select(e => (long)e!["score"]!));
        Assert.Equal(("Ana", "AvatarAna"), ((string?)top[2]!["name"], (string?)top[2]!["avatar"]));

        var around = (await Server.GetAsync($"leaderboards/{board}/me?neighbours=1", players[0].Token)).Body!;
        Assert.Equal((3L, 30000L), ((long)around["me"]!["rank"]!, (long)around["me"]!["score"]!));
        // One neighbour means one row on each side, not one rank: one of the two tied at 1, Ana at
        // 3, Davi at 4.
        Assert.Equal(new[] { 1L, 3L, 4L }, around["entries"]!.AsArray().Select(e => (long)e!["rank"]!));
        Assert.Equal(players[0].Id, (string?)around["entries"]![1]!["id"]);

        // An unknown id is left out of the answer without failing the request.
        var profiles = (await Server.GetAsync($"profiles?ids={players[1].Id},nobody,{players[3].Id}", players[0].Token)).Body!["profiles"]!.AsArray();
        Assert.Equal(new[] { "Bia", "Davi" }, profiles.Select(p => (string?)p!["name"]));
    }

    [Fact]
    public async Task ThePlayerRecordsName_IsTheLeaderboardName()
    {
        var board = "xp" + Guid.NewGuid().ToString("N")[..8];
        var device = await Server.SignUpAsync();
        // The sign-up gave no name; the board must take name and avatar from the record's Name and
        // Picture.
        await Server.PutAsync($"users/{device.Id}.json", device.Token, JsonNode.Parse("""{"Name":"Joana","Picture":"Gato","Score":12}"""));
        await Submit(board, device, 1200, 1);

        var entry = (await Server.GetAsync($"leaderboards/{board}/top", device.Token)).Body!["entries"]![0]!;
        Assert.Equal(("Joana", "Gato"), ((string?)entry["name"], (string?)entry["avatar"]));
    }

    /// <summary>
    /// A null first match count means no first submission, and the first score is then unused. In
    /// the "rose by" row, 100,000 after 3 matches becomes 300,000 after 4: a rise of 200,000 for
    /// one match that can bring 82,000. The last row claims 51 matches, one more than
    /// AFirstSubmission_MayBringTheOfflineHistory gets accepted.
    /// </summary>
    public static TheoryData<long, long?, long, long?, string> Unreachable => new()
    {
        // first score and matches, then the refused submission
        { 0, null, 82_001, 1, "unreachable" },
        { 100_000, 3, 100_000 + 82_001 * 2, null, "more than the time" },
        { 100_000, 3, 300_000, 4, "rose by" },
        { 100_000, 3, 100_000, 2, "went back" },
        { 0, 0, 500, -1, "negative" },
        { 100_000, 3, -5, 3, "negative" },
        // numbers that would wrap
        { 0, 0, long.MaxValue, null, "more than the time" },
        { 82_000, 1, long.MaxValue, long.MaxValue, "more than the time" },
        // a first submission stands on the time since sign-up and a bounded offline history
        { 0, null, 9_000_000_000_000_000, 1L << 40, "since sign-up" },
        { 0, null, 9_000_000_000_000_000, null, "since sign-up" },
        { 0, null, 51 * 82_000, 51, "since sign-up" },
    };

    [Theory]
    [MemberData(nameof(Unreachable))]
    public async Task AScoreNoSequenceOfMatchesReaches_IsRefused(long firstScore, long? firstMatches, long score, long? matches, string reason)
    {
        var board = "xp" + Guid.NewGuid().ToString("N")[..8];
        var device = await Server.SignUpAsync();
        if (firstMatches is not null)
            Assert.Equal(HttpStatusCode.OK, (await Submit(board, device, firstScore, firstMatches)).Status);

        var (status, body) = await Submit(board, device, score, matches);

        Assert.Equal(HttpStatusCode.BadRequest, status);
        // The status alone would also pass if a different rule had refused the score; the text
        // pins the rule.
        Assert.Contains(reason, (string?)body!["error"]);
        var stored = (await Server.GetAsync($"leaderboards/{board}/me", device.Token)).Body!["me"];
        // A refusal must leave the board as it was: the first score still stands, or there is no
        // entry at all.
        Assert.Equal(firstMatches is null ? null : firstScore, (long?)stored?["score"]);
    }

    [Fact]
    public async Task ALoopOfSubmissions_GetsNoFurtherThanTheTimeAllows()
    {
        var board = "xp" + Guid.NewGuid().ToString("N")[..8];
        var device = await Server.SignUpAsync();
        var accepted = new List<long>();
        for (var k = 1; k <= 10; k++)
        {
            // Each total is exactly k matches' worth, so score and count agree and time is what
            // refuses. The loop goes on after a refusal, to show that later, larger claims fail
            // too.
            if ((await Submit(board, device, 82_000 * k, k)).Status == HttpStatusCode.OK)
                accepted.Add(k);
        }
        // One match, then the one that may have ended as the first was sent; the next needs 20 s more.
        Assert.Equal(new long[] { 1, 2 }, accepted);
        Assert.Equal(164_000L, (long)(await Server.GetAsync($"leaderboards/{board}/me", device.Token)).Body!["me"]!["score"]!);
    }

    [Fact]
    public async Task AFirstSubmission_MayBringTheOfflineHistory()
    {
        var board = "xp" + Guid.NewGuid().ToString("N")[..8];
        var device = await Server.SignUpAsync();
        // 50 x 82,000 = 4,100,000 points, the most that 50 matches can bring.
        var (status, body) = await Submit(board, device, 50 * 82_000, 50);
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(50L, (long)body!["matches"]!);
    }

    [Fact]
    public async Task ReachableRises_AreAccepted_AndMatchesNeedTime()
    {
        // With an hour per match, no further match can fit in while the test runs, however slow
        // the machine.
        await using var server = await ServerProcess.StartAsync(["--min-match-seconds", "3600"]);
        var device = await server.SignUpAsync();
        async Task<HttpStatusCode> Post(long score, long matches) =>
            (await server.SendAsync(HttpMethod.Post, "leaderboards/xp/scores", device.Token,
                ServerProcess.Json(new JsonObject { ["score"] = score, ["matches"] = matches }))).Status;

        // Offline history before the first submission is believed as far as the rating rules reach.
        Assert.Equal(HttpStatusCode.OK, await Post(351_200, 40));
        // One more match passes although no hour has gone by, since it may have ended just as the
        // first submission was sent.
        Assert.Equal(HttpStatusCode.OK, await Post(351_200 + 82_000, 41));
        // The score does not rise here; going from 41 to 45 matches is refused for the time four
        // matches need.
        Assert.Equal(HttpStatusCode.BadRequest, await Post(351_200 + 82_000, 45));
    }

    [Fact]
    public async Task WithoutAMatchCount_ARiseMustFitTheTimeSinceTheLastSubmission()
    {
        await using var server = await ServerProcess.StartAsync(["--min-match-seconds", "3600"]);
        var device = await server.SignUpAsync();
        async Task<HttpStatusCode> Post(long score) =>
            (await server.SendAsync(HttpMethod.Post, "leaderboards/xp/scores", device.Token,
                ServerProcess.Json(new JsonObject { ["score"] = score }))).Status;

        // The first one stands on the device's earlier matches; then one match's worth at a time.
        Assert.Equal(HttpStatusCode.OK, await Post(351_200));
        // A score below the best is accepted, not refused as going back; that refusal is for match
        // counts.
        Assert.Equal(HttpStatusCode.OK, await Post(300_000));
        // 382,000 is 82,000 above the last submission and 30,800 above the best, so it fits one
        // match by either measure.
        Assert.Equal(HttpStatusCode.OK, await Post(382_000));
        // One point more than a single match can bring.
        Assert.Equal(HttpStatusCode.BadRequest, await Post(382_000 + 82_001));
        var stored = (await server.GetAsync("leaderboards/xp/me", device.Token)).Body!["me"]!;
        Assert.Equal(382_000L, (long)stored["score"]!);
    }
}
