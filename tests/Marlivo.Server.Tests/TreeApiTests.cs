/*
 * Checks the plain request side of the tree server over real HTTP: what writes leave in the tree,
 * how queries filter and order children, and which requests are refused. Devices signed up by a
 * test use their own token, mostly on their record under users, while shared nodes such as
 * Questions are written with the operator key. The theories draw their rows from the static tables
 * beside them. The tests share the fixture's server and tree, so each sets up the data it reads.
 */
namespace Marlivo.Server.Tests;

public sealed class TreeApiTests(SqliteServerFixture fixture) : IClassFixture<SqliteServerFixture>
{
    private const string Op = ServerProcess.OperatorKey;
    private ServerProcess Server => fixture.Server;

    /// <summary>
    /// The steps build on one record and depend on their order: Money goes from 450 to 500 by the
    /// patch and to 7 by the silent put, which the reads at the end rely on.
    /// </summary>
    [Fact]
    public async Task Writes_PutPatchPostDelete_ShapeTheTreeAndAnswerLikeTheRestProtocol()
    {
        var me = await Server.SignUpAsync();
        var record = $"users/{me.Id}";

        // Nulls and empty objects are not stored, and the answer shows the value as kept, so Gone
        // and Empty are missing from it.
        var put = await Server.PutAsync($"{record}.json", me.Token, JsonNode.Parse("""{"Name":"Ana","Money":450,"Gone":null,"Empty":{}}"""));
        Assert.Equal(HttpStatusCode.OK, put.Status);
        Assert.Equal("""{"Name":"Ana","Money":450}""", put.Body!.Text());

        // Patch keys may be paths, and null removes: Money is replaced, Powerups/Bomb creates the
        // nested object and Name disappears.
        var patch = await Server.SendAsync(HttpMethod.Patch, $"{record}.json", me.Token,
            ServerProcess.Raw("""{"Money":500,"Powerups/Bomb":2,"Name":null}"""));
        Assert.Equal(HttpStatusCode.OK, patch.Status);
        Assert.Equal("""{"Money":500,"Powerups":{"Bomb":2}}""", (await Server.GetAsync($"{record}.json", me.Token)).Body!.Text());
        Assert.Equal(2, (int)(await Server.GetAsync($"{record}/Powerups/Bomb.json", me.Token)).Body!);

        // A post adds a child under a key the server makes up and answers with that key as "name".
        var first = await Server.SendAsync(HttpMethod.Post, $"{record}/Log.json", me.Token, ServerProcess.Raw("\"a\""));
        var second = await Server.SendAsync(HttpMethod.Post, $"{record}/Log.json", me.Token, ServerProcess.Raw("\"b\""));
        var ids = new[] { (string)first.Body!["name"]!, (string)second.Body!["name"]! };
        Assert.All(ids, id => Assert.Matches("^[-0-9A-Z_a-z]{20}$", id));
        // The comparison is ordinal because the ids mix cases, digits, - and _, which a culture's
        // sorting rules could order differently.
        Assert.True(string.CompareOrdinal(ids[0], ids[1]) < 0, "push ids sort in creation order");
        // Reading the node gives its children in key order, which for these ids is also the order
        // of creation.
        Assert.Equal(ids, (await Server.GetAsync($"{record}/Log.json", me.Token)).Body!.AsObject().Select(p => p.Key));

        var silent = await Server.SendAsync(HttpMethod.Put, $"{record}/Money.json?print=silent", me.Token, ServerProcess.Raw("7"));
        Assert.Equal(HttpStatusCode.NoContent, silent.Status);
        Assert.Null(silent.Body);

        var delete = await Server.SendAsync(HttpMethod.Delete, $"{record}/Powerups.json", me.Token);
        Assert.Equal(HttpStatusCode.OK, delete.Status);
        Assert.Null(delete.Body);
        Assert.Equal(7, (int)(await Server.GetAsync($"{record}/Money.json", me.Token)).Body!);
        // A deleted path and one that never existed read alike: both give a null body.
        Assert.Null((await Server.GetAsync($"{record}/Powerups.json", me.Token)).Body);
        Assert.Null((await Server.GetAsync($"{record}/Nothing/Here.json", me.Token)).Body);
    }

    /// <summary>
    /// One operator patch on users reaches into two records: the null removes all of the first,
    /// while the path ending in /Score adds to the second and keeps its Name.
    /// </summary>
    [Fact]
    public async Task Writes_AboveTheRecords_ReplaceEveryRecordUnderThem()
    {
        var a = await Server.SignUpAsync();
        var b = await Server.SignUpAsync();
        await Server.PutAsync($"users/{a.Id}.json", a.Token, JsonNode.Parse("""{"Name":"A"}"""));
        await Server.PutAsync($"users/{b.Id}.json", b.Token, JsonNode.Parse("""{"Name":"B"}"""));

        var patch = await Server.SendAsync(HttpMethod.Patch, "users.json", Op,
            ServerProcess.Json(new JsonObject { [a.Id] = null, [$"{b.Id}/Score"] = 5 }));

        Assert.Equal(HttpStatusCode.OK, patch.Status);
        Assert.Null((await Server.GetAsync($"users/{a.Id}.json", a.Token)).Body);
        Assert.Equal("""{"Name":"B","Score":5}""", (await Server.GetAsync($"users/{b.Id}.json", b.Token)).Body!.Text());
    }

    /// <summary>
    /// Rows run over the five children written by the test below. Equal values are ordered by key,
    /// so c comes before e at Day 3, and d, which has no Day, sorts before the numbers:
    /// limitToFirst=1 returns it and startAt=2 leaves it out. limitToLast takes from the end but
    /// still answers in ascending order. By Name from "P" the order is c, a, d, b, with "Outra
    /// quarta" below the start.
    /// </summary>
    public static TheoryData<string, string> Queries => new()
    {
        { "orderBy=\"Day\"&equalTo=3", """{"c":{"Day":3,"Name":"Quarta"},"e":{"Day":3,"Name":"Outra quarta"}}""" },
        { "orderBy=\"Day\"&startAt=2&endAt=3", """{"b":{"Day":2,"Name":"Terça"},"c":{"Day":3,"Name":"Quarta"},"e":{"Day":3,"Name":"Outra quarta"}}""" },
        { "orderBy=\"Day\"&limitToFirst=1", """{"d":{"Name":"Sem dia"}}""" },
        { "orderBy=\"Day\"&limitToLast=2", """{"c":{"Day":3,"Name":"Quarta"},"e":{"Day":3,"Name":"Outra quarta"}}""" },
        { "orderBy=\"Name\"&startAt=\"P\"", """{"c":{"Day":3,"Name":"Quarta"},"a":{"Day":1,"Name":"Segunda"},"d":{"Name":"Sem dia"},"b":{"Day":2,"Name":"Terça"}}""" },
        { "orderBy=\"$key\"&startAt=\"b\"&endAt=\"c\"", """{"b":{"Day":2,"Name":"Terça"},"c":{"Day":3,"Name":"Quarta"}}""" },
        { "orderBy=\"$key\"&limitToLast=1", """{"e":{"Day":3,"Name":"Outra quarta"}}""" },
        { "shallow=true", """{"a":true,"b":true,"c":true,"d":true,"e":true}""" },
    };

    [Theory]
    [MemberData(nameof(Queries))]
    public async Task Queries_FilterAndOrderTheChildren(string query, string expected)
    {
        var days = JsonNode.Parse("""
            {"a":{"Day":1,"Name":"Segunda"},"b":{"Day":2,"Name":"Terça"},"c":{"Day":3,"Name":"Quarta"},
             "d":{"Name":"Sem dia"},"e":{"Day":3,"Name":"Outra quarta"}}
            """);
        Assert.Equal(HttpStatusCode.OK, (await Server.PutAsync("Questions.json", Op, days)).Status);
        var reader = await Server.SignUpAsync();

        var (status, body) = await Server.GetAsync("Questions.json?" + query, reader.Token);

        Assert.Equal(HttpStatusCode.OK, status);
        // Comparing text and not parsed values checks the order of the children as well as their
        // content.
        Assert.Equal(expected, body!.Text());
    }

    /// <summary>
    /// A filtered array comes back as an object, so that the matches keep their indexes: elements 1
    /// and 2 have DayOfWeek 3 and become keys "1" and "2". The unfiltered read still gives an
    /// array.
    /// </summary>
    [Fact]
    public async Task Queries_OverAnArray_UseTheIndexesAsKeys()
    {
        await Server.PutAsync("Challenges.json", Op, JsonNode.Parse("""[{"DayOfWeek":0},{"DayOfWeek":3},{"DayOfWeek":3}]"""));
        var reader = await Server.SignUpAsync();

        var (_, body) = await Server.GetAsync("Challenges.json?orderBy=%22DayOfWeek%22&equalTo=3", reader.Token);

        Assert.Equal("""{"1":{"DayOfWeek":3},"2":{"DayOfWeek":3}}""", body!.Text());
        Assert.Equal("""[{"DayOfWeek":0},{"DayOfWeek":3},{"DayOfWeek":3}]""", (await Server.GetAsync("Challenges.json", reader.Token)).Body!.Text());
    }

    /// <summary>
    /// {id} stands for the signed-up device's id, and an empty body means none is sent. The rows
    /// cover broken JSON, characters not allowed in keys or paths, patches that are no object or
    /// overlap themselves, query options that are invalid or do not go together, an unsupported
    /// method, a path without .json, and bodies too large for where they go: 70 × 1024 characters
    /// for a user record, 5,000 for a report.
    /// </summary>
    public static TheoryData<string, string, string, HttpStatusCode> BadRequests => new()
    {
        { "PUT", "users/{id}.json", "{\"Name\": ", HttpStatusCode.BadRequest },
        { "PUT", "users/{id}.json", "{\"a.b\": 1}", HttpStatusCode.BadRequest },
        { "PUT", "users/{id}/x$y.json", "1", HttpStatusCode.BadRequest },
        { "PATCH", "users/{id}.json", "[1, 2]", HttpStatusCode.BadRequest },
        { "PATCH", "users/{id}.json", "{\"a\": 1, \"a/b\": 2}", HttpStatusCode.BadRequest },
        { "GET", "Questions.json?equalTo=3", "", HttpStatusCode.BadRequest },
        { "GET", "Questions.json?orderBy=Day", "", HttpStatusCode.BadRequest },
        { "GET", "Questions.json?orderBy=%22Day%22&limitToFirst=-1", "", HttpStatusCode.BadRequest },
        { "GET", "Questions.json?shallow=true&orderBy=%22$key%22", "", HttpStatusCode.BadRequest },
        { "PROPFIND", "Questions.json", "", HttpStatusCode.MethodNotAllowed },
        { "GET", "Questions", "", HttpStatusCode.NotFound },
        { "PUT", "users/{id}.json", new string('x', 70 * 1024), HttpStatusCode.RequestEntityTooLarge },
        { "POST", "QuestionReports.json", "{\"Text\": \"" + new string('x', 5000) + "\"}", HttpStatusCode.RequestEntityTooLarge },
    };

    [Theory]
    [MemberData(nameof(BadRequests))]
    public async Task MalformedAndOversizedRequests_AreRefusedWithAJsonError(string method, string path, string body, HttpStatusCode expected)
    {
        var me = await Server.SignUpAsync();
        await Server.PutAsync($"users/{me.Id}.json", me.Token, JsonNode.Parse("""{"Name":"Kept"}"""));

        var (status, answer) = await Server.SendAsync(new HttpMethod(method), path.Replace("{id}", me.Id), me.Token,
            body.Length > 0 ? ServerProcess.Raw(body) : null);

        Assert.Equal(expected, status);
        Assert.False(string.IsNullOrEmpty((string?)answer!["error"]));
        // The record must read as before the request; several rows aim at it directly, so a write
        // applied in part would show here.
        Assert.Equal("""{"Name":"Kept"}""", (await Server.GetAsync($"users/{me.Id}.json", me.Token)).Body!.Text());
    }

    /// <summary>
    /// The limit holds for the record as a whole and not just for one request: the parts go to
    /// separate children and add up, to 6 × 61,440 = 368,640 characters if all were taken.
    /// </summary>
    [Fact]
    public async Task ARecord_CannotGrowPastItsLimit_ThroughManySmallWrites()
    {
        var me = await Server.SignUpAsync();
        var chunk = new string('x', 60 * 1024);
        HttpStatusCode last = HttpStatusCode.OK;
        // The loop stops at the first answer other than OK, so last holds the refusal. If six
        // parts fit, it stays OK and the test fails.
        for (var i = 0; i < 6 && last == HttpStatusCode.OK; i++)
            last = (await Server.PutAsync($"users/{me.Id}/Part{i}.json", me.Token, chunk)).Status;

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, last);
    }

    /// <summary>
    /// In the first row "a!" sorts between "a" and "a/b", because ! comes before / in ordinal
    /// order, so comparing only sorted neighbours would miss that a/b lies inside a. In the third,
    /// x//y names the same path as x/y. In the last, "ab/c" merely starts with the same letter as
    /// "a" and "b/a" lies under b, so nothing overlaps.
    /// </summary>
    public static TheoryData<string, string?> Patches => new()
    {
        // the body, and which entry it refuses for overlapping another (null: taken)
        { """{"a":1,"a!":2,"a/b":3}""", "/a/b" },
        { """{"a/b":1,"c":2,"a/b/c":3}""", "/a/b/c" },
        { """{"x/y":1,"x//y":2}""", "/x/y" },
        { """{"a":1,"a!":2,"ab/c":3,"b/a":4}""", null },
    };

    [Theory]
    [MemberData(nameof(Patches))]
    public async Task APatch_RefusesEntriesInsideOneAnother_WhereverTheyStandInTheBody(string body, string? overlapping)
    {
        // A new node for each row, so that the null read after a refusal can only mean this patch
        // wrote nothing.
        var node = "Questions/p" + Guid.NewGuid().ToString("N")[..8];
        var (status, answer) = await Server.SendAsync(HttpMethod.Patch, $"{node}.json", Op, ServerProcess.Raw(body));

        if (overlapping is null)
        {
            Assert.Equal(HttpStatusCode.OK, status);
            return;
        }
        Assert.Equal(HttpStatusCode.BadRequest, status);
        // The error names the full path from the root, such as /Questions/p1a2b3c4d/a/b, not the
        // key as written in the body.
        Assert.Contains($"path /{node}{overlapping} overlaps", (string?)answer!["error"]);
        // A refused patch is refused whole: entries that overlap nothing, such as c in the second
        // row, are not stored either.
        Assert.Null((await Server.GetAsync($"{node}.json", Op)).Body);
    }
}
