/*
 * Sends HTTP requests as a stranger, a device and the operator, and checks which the server
 * answers, how it words a refusal, and what its headers and log give away. Both classes take their
 * server from an xunit class fixture, so tests of one class share its tree and log output, and
 * what one test writes stays there for the next. A test therefore signs up its own devices and
 * works with their ids and tokens. The rate-limit test starts a server of its own. The second
 * class walks a table of endpoints with four kinds of caller, in a fixed order that the table's
 * columns follow.
 */
namespace Marlivo.Server.Tests;

public sealed class AccessTests(SqliteServerFixture fixture) : IClassFixture<SqliteServerFixture>
{
    private const string Op = ServerProcess.OperatorKey;
    private ServerProcess Server => fixture.Server;

    [Fact]
    public async Task OneAccount_CannotReadOrWriteAnothersRecord()
    {
        var ana = await Server.SignUpAsync("Ana");
        var bia = await Server.SignUpAsync("Bia");
        // Ana writes her own record first, so the attempts below aim at data that exists and the
        // last read has a known 450 to find.
        await Server.PutAsync($"users/{ana.Id}.json", ana.Token, JsonNode.Parse("""{"Name":"Ana","Money":450}"""));

        // The initialiser awaits the requests one after another. They reach for Ana's record in
        // different ways: reading it, writing one value below it, naming it in a key of a patch on
        // the parent, deleting it, and listing the whole parent.
        var attempts = new[]
        {
            await Server.GetAsync($"users/{ana.Id}.json", bia.Token),
            await Server.PutAsync($"users/{ana.Id}/Money.json", bia.Token, 99999),
            await Server.SendAsync(HttpMethod.Patch, $"users.json", bia.Token, ServerProcess.Raw($$"""{"{{ana.Id}}/Money": 0}""")),
            await Server.SendAsync(HttpMethod.Delete, $"users/{ana.Id}.json", bia.Token),
            await Server.GetAsync("users.json", bia.Token),
        };

        Assert.All(attempts, a => Assert.Equal(HttpStatusCode.Forbidden, a.Status));
        Assert.All(attempts, a => Assert.Equal("permission denied", (string?)a.Body!["error"]));
        // A refusal must also leave the data alone. Had the write got through this would be 99999,
        // after the patch 0, and after the delete there would be no number to cast.
        Assert.Equal(450, (int)(await Server.GetAsync($"users/{ana.Id}/Money.json", ana.Token)).Body!);
    }

    /// <summary>
    /// A device may push a report with POST, yet may neither read the reports nor write one under a
    /// key it picks. The path ".json" is the root of the tree, so that row asks for everything at
    /// once. A path outside the known groups, such as Anything/else, is refused too.
    /// </summary>
    public static TheoryData<string, string, string?, HttpStatusCode> Rules => new()
    {
        // method, path, body, answer for a signed-in device
        { "GET", "DynamicThemeEntity.json", null, HttpStatusCode.OK },
        { "GET", "VersionsInfo/Version.json", null, HttpStatusCode.OK },
        { "PUT", "DynamicThemeEntity.json", "[]", HttpStatusCode.Forbidden },
        { "PATCH", "Challenges.json", "{\"0\": null}", HttpStatusCode.Forbidden },
        { "DELETE", "Questions.json", null, HttpStatusCode.Forbidden },
        { "POST", "QuestionReports.json", "{\"Question\": \"Qual é a capital?\", \"Reason\": \"resposta errada\"}", HttpStatusCode.OK },
        { "GET", "QuestionReports.json", null, HttpStatusCode.Forbidden },
        { "PUT", "QuestionReports/x.json", "{}", HttpStatusCode.Forbidden },
        { "GET", ".json", null, HttpStatusCode.Forbidden },
        { "GET", "Users.json", null, HttpStatusCode.Forbidden },
        { "PUT", "Anything/else.json", "1", HttpStatusCode.Forbidden },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public async Task Devices_ReadTheCatalogues_PushReports_AndNothingElse(string method, string path, string? body, HttpStatusCode expected)
    {
        var device = await Server.SignUpAsync();
        // A null body in the table sends no content at all, which differs from sending the JSON
        // text null.
        var (status, _) = await Server.SendAsync(new HttpMethod(method), path, device.Token, body is null ? null : ServerProcess.Raw(body));
        Assert.Equal(expected, status);
    }

    [Fact]
    public async Task TheOperator_WritesCataloguesAndReadsReports_WhichCarryTheirReporter()
    {
        var device = await Server.SignUpAsync();
        // The operator writes the catalogue as an array, and the device then reads one field of it
        // by position: DynamicThemeEntity/0/Name is the Name of the first element.
        var write = await Server.PutAsync("DynamicThemeEntity.json", Op, JsonNode.Parse("""[{"Name":"Natal","Code":"natal"}]"""));
        Assert.Equal(HttpStatusCode.OK, write.Status);
        Assert.Equal("Natal", (string?)(await Server.GetAsync("DynamicThemeEntity/0/Name.json", device.Token)).Body);

        // The body claims another reporter on purpose. The stored report must carry the id of the
        // account behind the token, and a ReportedAt that the body did not send.
        var pushed = await Server.SendAsync(HttpMethod.Post, "QuestionReports.json", device.Token,
            ServerProcess.Raw("""{"Question":"Quem pintou?","ReporterId":"someone-else"}"""));
        // The answer to a POST holds the key the server made for the new entry, under "name"; the
        // operator reads the report back by that key.
        var id = (string)pushed.Body!["name"]!;
        var report = (await Server.GetAsync($"QuestionReports/{id}.json", Op)).Body!;
        Assert.Equal("Quem pintou?", (string?)report["Question"]);
        Assert.Equal(device.Id, (string?)report["ReporterId"]);
        Assert.True((long)report["ReportedAt"]! > 0);
    }

    [Fact]
    public async Task Tokens_AreRequired_Signed_AndRefreshable()
    {
        var device = await Server.SignUpAsync();
        Assert.Equal(HttpStatusCode.Unauthorized, (await Server.GetAsync("Challenges.json", null)).Status);
        // The second last character differs in either case: an ending "Ax" becomes "BB" and an
        // ending "Qx" becomes "AA". A fixed replacement could by chance rebuild the valid token
        // and make the test fail at random.
        var tampered = device.Token[..^2] + (device.Token[^2] == 'A' ? "BB" : "AA");
        var refused = await Server.GetAsync("Challenges.json", tampered);
        Assert.Equal(HttpStatusCode.Unauthorized, refused.Status);
        Assert.Equal("invalid or expired token", (string?)refused.Body!["error"]);

        // The refresh call carries no access token, so the refresh token alone identifies the
        // account. The new token is then used to write below that account's own path, which shows
        // that it is accepted and belongs to the same id.
        var refreshed = await Server.SendAsync(HttpMethod.Post, "auth/token", null,
            ServerProcess.Json(new JsonObject { ["refreshToken"] = device.RefreshToken }));
        Assert.Equal(HttpStatusCode.OK, refreshed.Status);
        Assert.Equal(device.Id, (string?)refreshed.Body!["id"]);
        var token = (string)refreshed.Body!["token"]!;
        Assert.Equal(HttpStatusCode.OK, (await Server.PutAsync($"users/{device.Id}/Name.json", token, "Ana")).Status);

        var unknown = await Server.SendAsync(HttpMethod.Post, "auth/token", null, ServerProcess.Raw("""{"refreshToken":"nope"}"""));
        Assert.Equal(HttpStatusCode.Unauthorized, unknown.Status);
    }

    [Fact]
    public async Task Requests_OverTheAccountsRate_Get429()
    {
        // A limit this low would also refuse the requests of other tests on the shared server, so
        // this one runs alone and is stopped at the end of the test.
        await using var server = await ServerProcess.StartAsync(["--rate-limit", "2"]);
        var device = await server.SignUpAsync();
        var other = await server.SignUpAsync();

        // All at once: one after another on a loaded machine, the bucket refills between requests.
        var answers = await Task.WhenAll(Enumerable.Range(0, 24).Select(_ => server.GetAsync("Challenges.json", device.Token)));
        var statuses = answers.Select(a => a.Status).ToList();

        // Some of the 24 requests must pass and some must be refused. How many of each depends on
        // how fast the bucket refills meanwhile, so the split is not asserted.
        Assert.Contains(HttpStatusCode.OK, statuses);
        Assert.Contains(HttpStatusCode.TooManyRequests, statuses);
        var limited = answers.First(a => a.Status == HttpStatusCode.TooManyRequests);
        Assert.Equal("too many requests", (string?)limited.Body!["error"]);
        // The limit is per account.
        Assert.Equal(HttpStatusCode.OK, (await server.GetAsync("Challenges.json", other.Token)).Status);
        Assert.Equal(HttpStatusCode.OK, (await server.GetAsync("Challenges.json", ServerProcess.OperatorKey)).Status);
    }

    [Fact]
    public async Task TheLog_NeverHoldsATokenOrTheOperatorKey()
    {
        var device = await Server.SignUpAsync();
        await Server.GetAsync("Challenges.json", device.Token);
        // The refused secret still contains the whole token, so a log line that quoted it would be
        // found by the same search as for the valid one.
        await Server.GetAsync("Challenges.json", "wrong-" + device.Token);
        await Server.PutAsync("Questions/probe.json", ServerProcess.OperatorKey, 1);
        await Server.SendAsync(HttpMethod.Post, "auth/token", null, ServerProcess.Json(new JsonObject { ["refreshToken"] = device.RefreshToken }));

        // The output is read after all the requests, and it covers everything the shared server
        // has written so far, including lines from tests that ran earlier.
        var log = Server.Output;
        Assert.DoesNotContain(device.Token, log);
        Assert.DoesNotContain(device.RefreshToken, log);
        Assert.DoesNotContain(ServerProcess.OperatorKey, log);
    }

    [Theory]
    [InlineData("auth/signup", "name")]
    [InlineData("profile", "name")]
    [InlineData("profile", "avatar")]
    public async Task NamesWithControlCharacters_AreRefused(string endpoint, string field)
    {
        var device = await Server.SignUpAsync("Ana");
        // The field is either name or avatar, and the value mixes a NUL, the start of a terminal
        // escape sequence and a line break.
        var body = ServerProcess.Json(new JsonObject { [field] = "a\u0000\u001b[31m\n" });
        // A profile change is a PUT by the signed-in device, while a sign-up is a POST without a
        // token, so the two endpoints need different calls.
        var (status, error) = endpoint == "profile"
            ? await Server.SendAsync(HttpMethod.Put, endpoint, device.Token, body)
            : await Server.SendAsync(HttpMethod.Post, endpoint, null, body);

        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Contains("control characters", (string?)error!["error"]);
        // The name given at sign-up must still be there, so a refused change has not replaced it.
        var profile = (await Server.GetAsync($"profiles?ids={device.Id}", device.Token)).Body!["profiles"]![0]!;
        Assert.Equal("Ana", (string?)profile["name"]);
    }

    [Fact]
    public async Task APlayerRecordsName_ReachesTheProfileWithoutItsControlCharacters()
    {
        var device = await Server.SignUpAsync("Ana");
        // Unlike the profile endpoint, a write to the player's record is accepted with such a
        // name, and the profile gets a cleaned copy. Only the escape character and the line break
        // go; the printable rest of the sequence stays, which gives "Jo[31mana".
        await Server.PutAsync($"users/{device.Id}.json", device.Token, JsonNode.Parse("""{"Name":"Jo\u001b[31mana\n"}"""));
        var profile = (await Server.GetAsync($"profiles?ids={device.Id}", device.Token)).Body!["profiles"]![0]!;
        Assert.Equal("Jo[31mana", (string?)profile["name"]);
    }

    [Fact]
    public async Task AnswersWithSecrets_AreNotStored_AndNoAnswerIsSniffed()
    {
        // These requests go through Http directly because the test needs the response headers,
        // while the helper methods hand back a status and a body.
        using var signUp = await Server.Http.PostAsync("auth/signup", ServerProcess.Raw("{}"));
        var refresh = (string)JsonNode.Parse(await signUp.Content.ReadAsStringAsync())!["refreshToken"]!;
        using var token = await Server.Http.PostAsync("auth/token", ServerProcess.Json(new JsonObject { ["refreshToken"] = refresh }));
        // The key travels in the auth query parameter here instead of a header.
        using var tree = await Server.Http.GetAsync($"Challenges.json?auth={Op}");
        using var missing = await Server.Http.GetAsync("nowhere");

        // The sign-up and refresh answers carry tokens, so they must not be cached. The nosniff
        // header is wanted on all four answers, even for an unknown path, and Single also fails if
        // it is sent twice.
        foreach (var secret in new[] { signUp, token })
            Assert.Equal("no-store", secret.Headers.CacheControl?.ToString());
        foreach (var answer in new[] { signUp, token, tree, missing })
            Assert.Equal("nosniff", answer.Headers.GetValues("X-Content-Type-Options").Single());
    }
}

/// <summary>Who each endpoint group takes, through the server's authentication and its policies.</summary>
public sealed class EndpointPolicyTests(SqliteServerFixture fixture) : IClassFixture<SqliteServerFixture>
{
    private ServerProcess Server => fixture.Server;

    // method, path, body; then the answer to no secret, a forged token, a device, the operator; the refusal's text.
    public static TheoryData<string, string, string?, int[], string> Policies => new()
    {
        { "PUT", "profile", "{\"name\":\"Ana\"}", [401, 401, 200, 401], "a device token is required" },
        { "GET", "profiles?ids=x", null, [401, 401, 200, 200], "auth required" },
        { "POST", "leaderboards/xp/scores", "{\"score\":0,\"matches\":0}", [401, 401, 200, 401], "a device token is required" },
        { "GET", "leaderboards/xp/top", null, [401, 401, 200, 200], "auth required" },
        { "GET", "leaderboards/xp/me", null, [401, 401, 200, 401], "a device token is required" },
        { "GET", "admin/players", null, [401, 401, 403, 200], "the operator key is required" },
        { "GET", "metrics", null, [401, 401, 403, 200], "the operator key is required" },
        { "GET", "Challenges.json", null, [401, 401, 200, 200], "auth required" },
        { "GET", "match", null, [401, 401, 400, 401], "a device token is required" },
        { "GET", "healthz", null, [200, 200, 200, 200], "" },
    };

    [Theory]
    [MemberData(nameof(Policies))]
    public async Task EachGroup_TakesOnlyItsCallers_AndSaysWhy(string method, string path, string? body, int[] answers, string refusal)
    {
        var device = await Server.SignUpAsync();
        // The last four characters are swapped for a run they do not already form, so the forged
        // token differs from the real one whatever its ending.
        var forged = device.Token[..^4] + (device.Token.EndsWith("AAAA", StringComparison.Ordinal) ? "BBBB" : "AAAA");
        // The order must match the numbers in each row of Policies, since one index picks both the
        // caller and the expected status.
        string?[] callers = [null, forged, device.Token, ServerProcess.OperatorKey];
        for (var i = 0; i < callers.Length; i++)
        {
            // A request message can be sent only once, so each caller gets a new one.
            using var request = new HttpRequestMessage(new HttpMethod(method), path) { Content = body is null ? null : ServerProcess.Raw(body) };
            // The null caller sends no Authorization header, which is a different case from
            // sending a bad one.
            if (callers[i] is { } secret)
                request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", secret);
            using var answer = await Server.Http.SendAsync(request);
            var text = await answer.Content.ReadAsStringAsync();
            // The message names the caller and shows the body, because a bare comparison of two
            // numbers would not say which of the four failed.
            Assert.True(answers[i] == (int)answer.StatusCode, $"caller {i} at {method} {path}: {(int)answer.StatusCode} {text}");
            // The device's 400 at "match" is left out: that caller got past the policy, so there
            // is no refusal text to compare. A forged token gets its own message at any endpoint
            // that refuses it, and the others get the text of the row.
            if (answers[i] >= 400 && answer.StatusCode != HttpStatusCode.BadRequest)
                Assert.Equal(i == 1 ? "invalid or expired token" : refusal, (string?)JsonNode.Parse(text)!["error"]);
        }
        // A forged token is answered, not logged: a flood of them must not flood the log.
        Assert.DoesNotContain("not authenticated", Server.Output);
    }
}
