/*
 * Runs the server against SQLite and PostgreSQL and checks that both keep, refuse and count the
 * same things, then checks several servers on one PostgreSQL database. Engine stands for the store
 * and starts any number of servers on it, so a restart is a second StartAsync on the same Engine.
 * Each test declares its Engine before its servers: they are disposed in reverse order, and the
 * store must go last. Changes heard from another instance arrive with a delay, so those tests wait
 * for a stream event or poll with SettledAsync.
 */
namespace Marlivo.Server.Tests;

/// <summary>The same behaviour on both storage engines, and several instances on one PostgreSQL database.</summary>
public sealed class StorageTests
{
    private const string Op = ServerProcess.OperatorKey;

    /// <summary>Starts servers on one store: SQLite in one data folder, or one PostgreSQL database.</summary>
    private sealed class Engine : IAsyncDisposable
    {
        /// <summary>
        /// Null means SQLite; the other members choose the engine by this.
        /// </summary>
        private readonly PostgresDatabase? _database;
        /// <summary>
        /// Made for either engine and deleted at the end, but only SQLite servers are pointed at
        /// it.
        /// </summary>
        private readonly string _dataDir = Directory.CreateTempSubdirectory("marlivo-storage-test-").FullName;

        private Engine(PostgresDatabase? database) => _database = database;

        /// <summary>
        /// Only for an Engine created as "postgres"; for SQLite it gives null despite the type.
        /// </summary>
        public PostgresDatabase Database => _database!;

        /// <summary>
        /// Any name but "postgres" gives SQLite.
        /// </summary>
        public static async Task<Engine> CreateAsync(string name) =>
            new(name == "postgres" ? await PostgresDatabase.CreateAsync() : null);

        public Task<ServerProcess> StartAsync(params string[] extra) => StartAsUserAsync(null, extra);

        /// <summary>
        /// The user is a PostgreSQL role to sign in as; null keeps the one of the test connection.
        /// SQLite has no roles, so it is ignored there.
        /// </summary>
        public Task<ServerProcess> StartAsUserAsync(string? user, params string[] extra)
        {
            // Because the folder is passed in, the server does not own it and leaves it in place
            // when disposed. That is what lets the next server find the data.
            if (_database is null)
                return ServerProcess.StartAsync(extra, _dataDir);
            var (arguments, environment) = _database.ServerSettings(user);
            // Each PostgreSQL instance gets its own data folder: nothing of the store lives there.
            return ServerProcess.StartAsync([.. arguments, .. extra], Directory.CreateTempSubdirectory("marlivo-pg-instance-").FullName, environment);
        }

        public async ValueTask DisposeAsync()
        {
            if (_database is not null)
                await _database.DisposeAsync();
            Directory.Delete(_dataDir, recursive: true);
        }
    }

    [Theory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task TreeAccountsAndScores_SurviveARestart(string engineName)
    {
        await using var engine = await Engine.CreateAsync(engineName);
        var seed = JsonNode.Parse(await File.ReadAllTextAsync(Path.Combine(AppContext.BaseDirectory, "seed.json")))!;
        Account device;
        await using (var server = await engine.StartAsync())
        {
            // With print=silent the write is answered 204 and the seed is not sent back.
            Assert.Equal(HttpStatusCode.NoContent, (await server.PutAsync(".json?print=silent", Op, seed)).Status);
            device = await server.SignUpAsync("Ana");
            await server.PutAsync($"users/{device.Id}.json", device.Token, JsonNode.Parse("""{"Name":"Ana","Score":3512}"""));
            // The slash key sets Bomb inside Powerups and the null removes Score, so Name and
            // Powerups are what the second server must return.
            await server.SendAsync(HttpMethod.Patch, $"users/{device.Id}.json", device.Token, ServerProcess.Raw("""{"Powerups/Bomb":2,"Score":null}"""));
            await server.SendAsync(HttpMethod.Post, "QuestionReports.json", device.Token, ServerProcess.Raw("""{"Question":"Qual é?"}"""));
            Assert.Equal(HttpStatusCode.OK, (await server.SendAsync(HttpMethod.Post, "leaderboards/xp/scores", device.Token,
                ServerProcess.Raw("""{"score":351200,"matches":40}"""))).Status);
        }

        // Disposing the first server killed it, so whatever is read from here on had already
        // reached the store without an orderly stop.
        await using (var server = await engine.StartAsync())
        {
            // The token was signed before the restart: the signing key is kept (SQLite: DIR/token.key; PostgreSQL: the database).
            var catalogue = (await server.GetAsync("DynamicThemeEntity.json", device.Token)).Body!;
            Assert.True(JsonNode.DeepEquals(TestJson.Stored(seed["DynamicThemeEntity"]), catalogue));
            Assert.Equal("""{"Name":"Ana","Powerups":{"Bomb":2}}""", (await server.GetAsync($"users/{device.Id}.json", device.Token)).Body!.Text());
            // The key of a pushed report is generated, so only the number of reports is compared.
            Assert.Single((await server.GetAsync("QuestionReports.json", Op)).Body!.AsObject());
            var top = (await server.GetAsync("leaderboards/xp/top", device.Token)).Body!["entries"]![0]!;
            Assert.Equal((device.Id, "Ana", 351200L), ((string?)top["id"], (string?)top["name"], (long)top["score"]!));
            // Sent without a token: the refresh token alone must still be accepted after the
            // restart.
            Assert.Equal(HttpStatusCode.OK, (await server.SendAsync(HttpMethod.Post, "auth/token", null,
                ServerProcess.Json(new JsonObject { ["refreshToken"] = device.RefreshToken }))).Status);
            // Accounts and leaderboard scores must not show up as nodes of the tree, so the list
            // of root keys is compared as a whole.
            var root = (await server.GetAsync(".json?shallow=true", Op)).Body!;
            // Sorted without regard to case, which puts users before VersionsInfo; an ordinal sort
            // would put it last.
            Assert.Equal(new[] { "Challenges", "DynamicThemeEntity", "QuestionReports", "users", "VersionsInfo" },
                root.AsObject().Select(p => p.Key).Order(StringComparer.OrdinalIgnoreCase));
        }
    }

    [Theory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task ConditionalWritesAndScoreBounds_HoldOnEachEngine(string engineName)
    {
        await using var engine = await Engine.CreateAsync(engineName);
        await using var server = await engine.StartAsync();
        async Task<(HttpStatusCode Status, string? ETag, string Body)> Send(HttpMethod method, string path, string? body, string header, string value)
        {
            using var request = new HttpRequestMessage(method, $"{path}?auth={Op}") { Content = body is null ? null : ServerProcess.Raw(body) };
            request.Headers.TryAddWithoutValidation(header, value);
            using var answer = await server.Http.SendAsync(request);
            // The typed header is null when the tag is not in the quoted form, so the raw value is
            // read then.
            return (answer.StatusCode, answer.Headers.ETag?.Tag ?? (answer.Headers.TryGetValues("ETag", out var v) ? v.Single() : null),
                await answer.Content.ReadAsStringAsync());
        }

        await server.PutAsync("VersionsInfo.json", Op, JsonNode.Parse("""{"Version":"v1"}"""));
        var read = await Send(HttpMethod.Get, "VersionsInfo.json", null, "X-Firebase-ETag", "true");
        // The write goes to a child, yet it must also make the tag of the parent read above stale.
        await server.PutAsync("VersionsInfo/Version.json", Op, "v2");
        var stale = await Send(HttpMethod.Put, "VersionsInfo.json", """{"Version":"v3"}""", "if-match", read.ETag!);
        Assert.Equal((HttpStatusCode.PreconditionFailed, """{"Version":"v2"}"""), (stale.Status, stale.Body));
        // The tag that came with the refusal is enough to delete without reading again.
        Assert.Equal(HttpStatusCode.OK, (await Send(HttpMethod.Delete, "VersionsInfo.json", null, "if-match", stale.ETag!)).Status);
        Assert.Null((await server.GetAsync("VersionsInfo.json", Op)).Body);

        // A new account's first submission stands on its offline allowance, read with its sign-up time; a match
        // after those needs time after sign-up.
        var device = await server.SignUpAsync();
        async Task<HttpStatusCode> Submit(long score, long matches) => (await server.SendAsync(HttpMethod.Post, "leaderboards/xp/scores",
            device.Token, ServerProcess.Json(new JsonObject { ["score"] = score, ["matches"] = matches }))).Status;
        // About 8,186 points a match, far below the 82,000 accepted next, so it is the size of the
        // claim that is refused and not its rate.
        Assert.Equal(HttpStatusCode.BadRequest, await Submit(9_000_000_000_000_000, 1L << 40));
        // 4,100,000 points in 50 matches are taken although the account has only just been made.
        Assert.Equal(HttpStatusCode.OK, await Submit(50 * 82_000, 50));
        // The same rate with one match more, 4,182,000 points in 51, is refused because no time
        // for another match has passed.
        Assert.Equal(HttpStatusCode.BadRequest, await Submit(51 * 82_000, 51));
        var me = (await server.GetAsync("leaderboards/xp/me", device.Token)).Body!["me"]!;
        // The refused submission must leave the accepted 4,100,000 in place.
        Assert.Equal(50 * 82_000L, (long)me["score"]!);
    }

    [Fact]
    public async Task TwoInstancesOnOnePostgres_ShareDataAndStreamEachOthersWrites()
    {
        await using var engine = await Engine.CreateAsync("postgres");
        await using var a = await engine.StartAsync();
        await using var b = await engine.StartAsync();
        var device = await a.SignUpAsync("Ana");
        await using var themes = await b.ListenAsync("DynamicThemeEntity.json", device.Token);
        await using var record = await b.ListenAsync($"users/{device.Id}.json", device.Token);
        await using var reports = await b.ListenAsync("QuestionReports.json", Op);
        // A stream begins with the current value, which is null on this empty node. Taking that
        // first event from all three streams proves that they are open before A writes, and makes
        // the next event the written change.
        Assert.Null((await themes.NextAsync()).Value);
        await record.NextAsync();
        await reports.NextAsync();

        await a.PutAsync("DynamicThemeEntity.json", Op, JsonNode.Parse("""[{"Name":"Carnaval","Code":"carnaval"}]"""));
        var published = await themes.NextAsync();
        Assert.Equal(("put", "/", """[{"Name":"Carnaval","Code":"carnaval"}]"""), (published.Name, published.Path, published.Value!.Text()));

        await a.SendAsync(HttpMethod.Patch, $"users/{device.Id}.json", device.Token, ServerProcess.Raw("""{"Money":450,"Powerups/Bomb":2}"""));
        var patch = await record.NextAsync();
        // The event repeats the patch as it was sent: the slash key is not expanded, and "/" is
        // the node listened to, not the root of the tree.
        Assert.Equal(("patch", "/", """{"Money":450,"Powerups/Bomb":2}"""), (patch.Name, patch.Path, patch.Value!.Text()));

        var pushed = await a.SendAsync(HttpMethod.Post, "QuestionReports.json", device.Token, ServerProcess.Raw("""{"Question":"Qual é?"}"""));
        var report = await reports.NextAsync();
        // The path of the event is relative to the listened node, so it is a slash and the key
        // that A generated for the pushed report.
        Assert.Equal("/" + (string)pushed.Body!["name"]!, report.Path);
        // The client sent only the question; the server added the account of the token as the
        // reporter.
        Assert.Equal(device.Id, (string?)report.Value!["ReporterId"]);

        // Accounts, tokens and scores are shared too; a key rotated through A is refused by B.
        await b.SendAsync(HttpMethod.Post, "leaderboards/xp/scores", device.Token, ServerProcess.Raw("""{"score":1000,"matches":1}"""));
        Assert.Equal(device.Id, (string?)(await a.GetAsync("leaderboards/xp/top", device.Token)).Body!["entries"]![0]!["id"]);
        var rotated = await a.SendAsync(HttpMethod.Post, "admin/operator-key", Op);
        // Besides checking that the stream opened with the old key is ended, this waits until B
        // has heard of the rotation. Without it the next request could reach B too early.
        Assert.Equal("cancel", (await reports.NextAsync()).Name);
        Assert.Equal(HttpStatusCode.Unauthorized, (await b.GetAsync("QuestionReports.json", Op)).Status);
        Assert.Equal(HttpStatusCode.OK, (await b.GetAsync("QuestionReports.json", (string)rotated.Body!["key"]!)).Status);
    }

    /// <summary>
    /// Claims 1,000 points a match: 3 matches give {"score":3000,"matches":3}. Callers pass a
    /// growing count, so each call claims one more match than the one before.
    /// </summary>
    private static async Task<HttpStatusCode> SubmitAsync(ServerProcess server, Account device, int matches) =>
        (await server.SendAsync(HttpMethod.Post, "leaderboards/xp/scores", device.Token,
            ServerProcess.Raw($$"""{"score":{{matches * 1000}},"matches":{{matches}}}"""))).Status;

    /// <summary>What the instance answers once it agrees (a change heard from another instance comes a moment later).</summary>
    private static async Task<HttpStatusCode> SettledAsync(Func<Task<HttpStatusCode>> submit, HttpStatusCode expected)
    {
        // After 30 seconds the last status is returned rather than an exception thrown, so the
        // caller's assertion shows what the instance really answered. The submission is made anew
        // in each round and must bear being repeated.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        HttpStatusCode status;
        while ((status = await submit()) != expected && DateTime.UtcNow < deadline)
            await Task.Delay(50);
        return status;
    }

    [Theory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task ARankingBan_AndItsLifting_HoldFromTheNextSubmission(string engineName)
    {
        await using var engine = await Engine.CreateAsync(engineName);
        // Submissions follow each other within moments, so the time rule is switched off; a
        // refusal can then only come from the ban.
        await using var server = await engine.StartAsync("--min-match-seconds", "0");
        var device = await server.SignUpAsync();
        var other = await server.SignUpAsync();
        var matches = 0;
        Assert.Equal(HttpStatusCode.OK, await SubmitAsync(server, device, ++matches));

        // The ban's own node, the node above it, and its removal, each written through the tree.
        var writes = new (string Path, string? Value, HttpStatusCode Expected)[]
        {
            ($"RankingBans/{device.Id}.json", "1767225600000", HttpStatusCode.Forbidden),
            ($"RankingBans/{device.Id}.json", null, HttpStatusCode.OK),
            ("RankingBans.json", $$"""{"{{device.Id}}":1767225600000}""", HttpStatusCode.Forbidden),
            ("RankingBans.json", null, HttpStatusCode.OK),
        };
        // The order matters: each row starts from the state the row before left, so a ban is
        // always followed by its lifting.
        foreach (var (path, value, expected) in writes)
        {
            var written = value is null ? await server.SendAsync(HttpMethod.Delete, path, Op) : await server.PutAsync(path, Op, JsonNode.Parse(value));
            Assert.Equal(HttpStatusCode.OK, written.Status);
            // The count rises for refused submissions too. It goes from 2 to 5 over the four rows,
            // so a submission after a lifting never repeats an earlier claim.
            Assert.Equal(expected, await SubmitAsync(server, device, ++matches));
            // The other account must be accepted in every row, also while the whole RankingBans
            // node is being replaced.
            Assert.Equal(HttpStatusCode.OK, await SubmitAsync(server, other, matches));
        }
    }

    /// <summary>
    /// Adds up the counts of two days, so a run that passes midnight still finds all its matches.
    /// </summary>
    private static async Task<long> RatedMatchesAsync(ServerProcess server) =>
        (await server.GetAsync("admin/activity?days=2", Op)).Body!["rated-matches"]!.AsObject().Sum(d => (long)d.Value!);

    [Theory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task EveryTakenScore_IsCounted_AtOnceAndAcrossAStop(string engineName)
    {
        await using var engine = await Engine.CreateAsync(engineName);
        var devices = new List<Account>();
        // The accounts submit in parallel, but each sends its own claims one after another and
        // growing. With each 10 and from 25 that is 26 to 35.
        async Task SubmitAllAsync(ServerProcess server, int each, int from) =>
            Assert.All(await Task.WhenAll(devices.Select(async d =>
            {
                var statuses = new List<HttpStatusCode>();
                for (var m = from + 1; m <= from + each; m++)
                    statuses.Add(await SubmitAsync(server, d, m));
                return statuses;
            })), s => Assert.All(s, status => Assert.Equal(HttpStatusCode.OK, status)));

        await using (var server = await engine.StartAsync("--min-match-seconds", "0"))
        {
            for (var i = 0; i < 4; i++)
                devices.Add(await server.SignUpAsync());
            await SubmitAllAsync(server, 25, 0);
            // 4 accounts with 25 submissions each, read at once with no wait in between: counts
            // not yet written to the store must be included.
            Assert.Equal(100, await RatedMatchesAsync(server));
            // Taken just before a stop: the stop writes them.
            await SubmitAllAsync(server, 10, 25);
            Assert.Equal(0, await server.TerminateAsync(TimeSpan.FromSeconds(30)));
        }
        // 100 from before and 4 × 10 taken just before the stop. A smaller sum would mean that the
        // stop lost counts, a larger one that some were written twice.
        await using (var server = await engine.StartAsync())
            Assert.Equal(140, await RatedMatchesAsync(server));
    }

    [Fact]
    public async Task ARankingBanThroughOneInstance_ReachesTheOther()
    {
        await using var engine = await Engine.CreateAsync("postgres");
        await using var a = await engine.StartAsync("--min-match-seconds", "0");
        await using var b = await engine.StartAsync("--min-match-seconds", "0");
        var device = await a.SignUpAsync();
        var matches = 0;
        // B has read the bans before the ban is made.
        Assert.Equal(HttpStatusCode.OK, await SubmitAsync(b, device, ++matches));

        Assert.Equal(HttpStatusCode.OK, (await a.PutAsync($"RankingBans/{device.Id}.json", Op, JsonValue.Create(1767225600000L))).Status);
        // B may still accept a submission or two before it hears of the ban, so the answer is
        // polled. The lambda raises the count on each try, which makes every try a new claim.
        Assert.Equal(HttpStatusCode.Forbidden, await SettledAsync(() => SubmitAsync(b, device, ++matches), HttpStatusCode.Forbidden));

        Assert.Equal(HttpStatusCode.OK, (await a.SendAsync(HttpMethod.Delete, $"RankingBans/{device.Id}.json", Op)).Status);
        // The lifting travels the same way, so it is polled as well.
        Assert.Equal(HttpStatusCode.OK, await SettledAsync(() => SubmitAsync(b, device, ++matches), HttpStatusCode.OK));
    }

    [Fact]
    public async Task AStreamOpeningAfterAnotherInstancesWrite_StartsWithIt()
    {
        await using var engine = await Engine.CreateAsync("postgres");
        await using var a = await engine.StartAsync();
        await using var b = await engine.StartAsync();
        await a.PutAsync("Questions.json", Op, JsonNode.Parse("""{"q1":1}"""));
        await using var open = await b.ListenAsync("Questions.json", Op);
        Assert.Equal("""{"q1":1}""", (await open.NextAsync()).Value!.Text());

        await a.PutAsync("Questions/q2.json", Op, 2);
        // The open stream gets only the changed child, with a path below the node it listens to.
        var heard = await open.NextAsync();
        Assert.Equal(("/q2", "2"), (heard.Path, heard.Value!.Text()));
        await using var opened = await b.ListenAsync("Questions.json", Op);
        // A stream opened on B after the write must begin with both keys; a value B remembered
        // from the first stream would lack q2.
        Assert.Equal("""{"q1":1,"q2":2}""", (await opened.NextAsync()).Value!.Text());
    }

    [Fact]
    public async Task ConcurrentWritesThroughTwoInstances_LoseNothing()
    {
        await using var engine = await Engine.CreateAsync("postgres");
        // No shortest match: the submissions below race each other, and the time rule is not what is tried here.
        await using var a = await engine.StartAsync("--rate-limit", "1000", "--min-match-seconds", "0");
        await using var b = await engine.StartAsync("--rate-limit", "1000", "--min-match-seconds", "0");

        // Patches of different keys of one catalogue node, half through each instance, all at once.
        var writes = Enumerable.Range(0, 40).Select(i => (i % 2 == 0 ? a : b).SendAsync(HttpMethod.Patch, "Questions.json", Op,
            ServerProcess.Raw($$"""{"q{{i}}":{{i}}}""")));
        // The query is lazy: the requests start when WhenAll runs through it, so all forty are
        // under way together.
        Assert.All(await Task.WhenAll(writes), w => Assert.Equal(HttpStatusCode.OK, w.Status));

        // A server that read the node, merged and wrote it back without regard to the other would
        // lose keys, leaving fewer than 40.
        Assert.Equal(40, (await a.GetAsync("Questions.json", Op)).Body!.AsObject().Count);

        // Submissions of one account through both instances at once: each one is decided on the row it replaced.
        var device = await a.SignUpAsync();
        // Claims from 1,000 to 20,000 points arrive in no fixed order. A lower one that comes
        // after a higher one is still answered OK.
        var submissions = Enumerable.Range(1, 20).Select(i => (i % 2 == 0 ? a : b).SendAsync(HttpMethod.Post, "leaderboards/xp/scores",
            device.Token, ServerProcess.Raw($$"""{"score":{{i * 1000}}}""")));
        Assert.All(await Task.WhenAll(submissions), s => Assert.Equal(HttpStatusCode.OK, s.Status));
        var me = (await b.GetAsync("leaderboards/xp/me", device.Token)).Body!["me"]!;
        // The highest claim has to remain whichever came last: a late 5,000 must not replace
        // 20,000.
        Assert.Equal((20_000L, 1L), ((long)me["score"]!, (long)me["rank"]!));
    }

    [Fact]
    public async Task AnInstanceThatLostItsFeed_CatchesUpWhenItListensAgain()
    {
        await using var engine = await Engine.CreateAsync("postgres");
        // B signs in as its own role (owning the database, so it makes the tables), so its connections alone can
        // be cut and kept out; A is the administrator.
        var role = "marlivo_b_" + Guid.NewGuid().ToString("N")[..8];
        await engine.Database.AdminAsync($"CREATE ROLE {role} LOGIN");
        await engine.Database.AdminAsync($"ALTER DATABASE {engine.Database.Name} OWNER TO {role}");
        try
        {
            // B starts before A so that the tables are made by, and belong to, its role. Made by
            // the administrator they would be closed to it.
            await using var b = await engine.StartAsUserAsync(role);
            await using var a = await engine.StartAsync();
            var device = await a.SignUpAsync();
            await using var themes = await b.ListenAsync("DynamicThemeEntity.json", device.Token);
            // Takes the opening value, so the next event on this stream can only be the change
            // made during the outage.
            await themes.NextAsync();

            // B is deaf while A writes: only its read after the outage can bring the change.
            await engine.Database.AdminAsync($"ALTER ROLE {role} CONNECTION LIMIT 0");
            // An idle connection shows its last statement in pg_stat_activity, so this finds the
            // one on which B listens and leaves its others alone.
            await engine.Database.AdminAsync($"SELECT pg_terminate_backend(pid) FROM pg_stat_activity WHERE usename = '{role}' AND query LIKE 'LISTEN%'");
            Assert.Equal(HttpStatusCode.OK, (await a.PutAsync("DynamicThemeEntity.json", Op, JsonNode.Parse("""[{"Name":"Festa junina"}]"""))).Status);
            // Keeps B cut off for a while after the write, so the notification is past before it
            // can listen again.
            await Task.Delay(500);
            // -1 lifts the limit, and B can connect again.
            await engine.Database.AdminAsync($"ALTER ROLE {role} CONNECTION LIMIT -1");

            var caught = await themes.NextAsync(seconds: 15);
            Assert.Equal("""[{"Name":"Festa junina"}]""", caught.Value!.Text());
            Assert.Contains("Lost the change feed", b.Output);
            Assert.Contains("Listening to the other instances again", b.Output);
        }
        finally
        {
            // PostgreSQL refuses to drop a role that still owns a database, so the database goes
            // first. The Engine drops it once more at the end, which IF EXISTS allows.
            await engine.Database.DisposeAsync();
            await engine.Database.AdminAsync($"DROP ROLE IF EXISTS {role}");
        }
    }

    [Fact]
    public async Task ALostDatabase_Answers503_AndIsLoggedOncePerOutage()
    {
        await using var engine = await Engine.CreateAsync("postgres");
        await using var server = await engine.StartAsync();
        var device = await server.SignUpAsync();

        // FORCE ends the server's open connections; without it the drop would fail while they
        // exist.
        await engine.Database.AdminAsync($"DROP DATABASE {engine.Database.Name} WITH (FORCE)");
        var answers = new List<(HttpStatusCode Status, JsonNode? Body)>();
        // Five requests within one outage: each must be answered, but together they may leave only
        // one line in the log.
        for (var i = 0; i < 5; i++)
            answers.Add(await server.GetAsync("Challenges.json", device.Token));

        Assert.All(answers, a => Assert.Equal(HttpStatusCode.ServiceUnavailable, a.Status));
        // The refusal is a JSON object with an error text, not an empty answer or a dropped
        // connection.
        Assert.All(answers, a => Assert.StartsWith("storage unavailable", (string?)a.Body!["error"]));
        Assert.Single(server.Output.Split('\n'), l => l.Contains("The store is unavailable"));
    }
}
