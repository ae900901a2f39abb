/*
 * Exercises the server's event streams over real HTTP: a test signs up a device, opens a stream on
 * a path, writes to the tree and reads what the stream hears, one event at a time. The first event
 * carries the value as the stream opens, so a test about later changes has to read that one off
 * first. Tests that need their own limits or lifetimes start a server with extra arguments; the
 * others use the fixture's server and share its tree, so they must write the data they read.
 */
namespace Marlivo.Server.Tests;

public sealed class StreamTests(SqliteServerFixture fixture) : IClassFixture<SqliteServerFixture>
{
    private const string Op = ServerProcess.OperatorKey;
    private ServerProcess Server => fixture.Server;

    /// <summary>
    /// Event paths count from the node the stream was opened on, not from the root: a put on
    /// users/{id}/Money arrives as /Money, and a write to the record itself as /.
    /// </summary>
    [Fact]
    public async Task AStream_StartsWithTheValue_ThenGetsPutsAndPatchesRelativeToItsPath()
    {
        var device = await Server.SignUpAsync();
        await Server.PutAsync($"users/{device.Id}.json", device.Token, JsonNode.Parse("""{"Name":"Ana","Money":1}"""));
        await using var stream = await Server.ListenAsync($"users/{device.Id}.json", device.Token);

        var first = await stream.NextAsync();
        Assert.Equal(("put", "/"), (first.Name, first.Path));
        Assert.Equal("""{"Name":"Ana","Money":1}""", first.Value!.Text());

        await Server.PutAsync($"users/{device.Id}/Money.json", device.Token, 2);
        var put = await stream.NextAsync();
        Assert.Equal(("put", "/Money", "2"), (put.Name, put.Path, put.Value!.Text()));

        // The event repeats the patch body as sent: "Powerups/Bomb" stays one key holding a path
        // and is not nested, so a listener has to split it itself.
        await Server.SendAsync(HttpMethod.Patch, $"users/{device.Id}.json", device.Token, ServerProcess.Raw("""{"Money":3,"Powerups/Bomb":1}"""));
        var patch = await stream.NextAsync();
        Assert.Equal(("patch", "/", """{"Money":3,"Powerups/Bomb":1}"""), (patch.Name, patch.Path, patch.Value!.Text()));

        // There is no event name for a delete; it arrives as a put whose value is null.
        await Server.SendAsync(HttpMethod.Delete, $"users/{device.Id}.json", device.Token);
        var delete = await stream.NextAsync();
        Assert.Equal(("put", "/"), (delete.Name, delete.Path));
        Assert.Null(delete.Value);
    }

    /// <summary>
    /// The writes here land above the stream's node, so the server has to cut out the part that
    /// belongs to it. The path is then /, because the node's whole value is new.
    /// </summary>
    [Fact]
    public async Task AStreamBelowAWrite_GetsItsOwnPartOfIt()
    {
        var device = await Server.SignUpAsync();
        await using var stream = await Server.ListenAsync("VersionsInfo/Version.json", device.Token);
        await stream.NextAsync();

        // This writes at the root of the tree the class shares, so no other test may count on data
        // left there earlier.
        await Server.PutAsync(".json?print=silent", Op, JsonNode.Parse("""{"VersionsInfo":{"Version":"v2","Other":1}}"""));
        var put = await stream.NextAsync();
        Assert.Equal(("put", "/", "\"v2\""), (put.Name, put.Path, put.Value!.Text()));

        // A patch reaches this stream as a put: the key VersionsInfo/Version names exactly the
        // stream's node, so its value is replaced, not merged. Questions/x lies outside the node
        // and plays no part in the event.
        await Server.SendAsync(HttpMethod.Patch, ".json", Op, ServerProcess.Raw("""{"VersionsInfo/Version":"v3","Questions/x":1}"""));
        var patched = await stream.NextAsync();
        Assert.Equal(("put", "/", "\"v3\""), (patched.Name, patched.Path, patched.Value!.Text()));
    }

    /// <summary>
    /// The refusal is read from the response status on the stream object; opening it does not
    /// throw.
    /// </summary>
    [Fact]
    public async Task AStream_IsRefusedWithoutPermission()
    {
        var ana = await Server.SignUpAsync();
        var bia = await Server.SignUpAsync();
        await using var stream = await Server.ListenAsync($"users/{ana.Id}.json", bia.Token);
        Assert.Equal(HttpStatusCode.Forbidden, stream.Status);
    }

    /// <summary>
    /// The limit is counted per device: with two places taken, the device's third stream gets 429
    /// while another device still opens one on the same server.
    /// </summary>
    [Fact]
    public async Task ADevice_KeepsOnlySoManyStreamsOpen()
    {
        await using var server = await ServerProcess.StartAsync(["--max-streams", "2"]);
        var device = await server.SignUpAsync();
        var other = await server.SignUpAsync();
        await using var first = await server.ListenAsync("Challenges.json", device.Token);
        // The braces matter: they close this stream while the first stays open, leaving the device
        // with one of its two places in use for the loop below.
        await using (var second = await server.ListenAsync("VersionsInfo.json", device.Token))
        {
            await using var third = await server.ListenAsync("Questions.json", device.Token);
            Assert.Equal((HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests), (first.Status, second.Status, third.Status));
            await using var others = await server.ListenAsync("Questions.json", other.Token);
            Assert.Equal(HttpStatusCode.OK, others.Status);
        }

        // A closed stream frees its place.
        for (var i = 0; i < 50; i++)
        {
            await using var again = await server.ListenAsync("Questions.json", device.Token);
            if (again.Status == HttpStatusCode.OK)
                return;
            // The server may learn of the closed connection a little later, so the test tries up
            // to 50 times, 100 ms apart, before it fails.
            await Task.Delay(100);
        }
        Assert.Fail("the closed stream's place was not freed");
    }

    /// <summary>
    /// Each row changes a node that starts as {"a":1,"b":1}. A put on the node drops b, while a put
    /// on /a or a patch keeps it. The rows write at the node, below it and at the root, and the
    /// last leaves nothing.
    /// </summary>
    public static TheoryData<string, string, string?, string?> ChangesOfAnOpenNode => new()
    {
        // method, path under the node ("" for the node itself, "/" for the root), body, the node's value after it
        { "PUT", "", """{"a":2}""", """{"a":2}""" },
        { "PUT", "/a", "2", """{"a":2,"b":1}""" },
        { "PATCH", "", """{"a":2}""", """{"a":2,"b":1}""" },
        { "PATCH", "/", """{"NODE/a":2}""", """{"a":2,"b":1}""" },
        { "DELETE", "/b", null, """{"a":1}""" },
        { "DELETE", "", null, null },
    };

    /// <summary>
    /// Guards against a new stream being given the value from when the earlier ones opened: the
    /// third must start from the changed value although two others are already listening to the
    /// same node.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChangesOfAnOpenNode))]
    public async Task StreamsOpeningBesideOpenOnes_StartWithTheValueAsItIsNow(string method, string under, string? body, string? after)
    {
        // A fresh name for each row, since the rows run against the same tree.
        var node = "Shared" + Guid.NewGuid().ToString("N")[..8];
        await Server.PutAsync($"{node}.json", Op, JsonNode.Parse("""{"a":1,"b":1}"""));
        await using var first = await Server.ListenAsync($"{node}.json", Op);
        await using var second = await Server.ListenAsync($"{node}.json", Op);
        Assert.Equal("""{"a":1,"b":1}""", (await first.NextAsync()).Value!.Text());
        Assert.Equal("""{"a":1,"b":1}""", (await second.NextAsync()).Value!.Text());

        // With node Shared1a2b3c4d, "" gives Shared1a2b3c4d.json, "/a" gives Shared1a2b3c4d/a.json
        // and "/" gives .json, the root. Only the root row needs the node's name in its body,
        // where it replaces NODE.
        var target = under == "/" ? ".json" : $"{node}{under}.json";
        var written = await Server.SendAsync(new HttpMethod(method), target, Op, body is null ? null : ServerProcess.Raw(body.Replace("NODE", node)));
        Assert.Equal(HttpStatusCode.OK, written.Status);
        // Once the open ones have heard the change, a new one starts from the changed value.
        await first.NextAsync();
        await second.NextAsync();
        await using var third = await Server.ListenAsync($"{node}.json", Op);
        Assert.Equal(after, (await third.NextAsync()).Value?.Text());
    }

    /// <summary>
    /// A stream with a query does not get the changed child at /c, as a plain one would, but the
    /// whole filtered result again as a put at /.
    /// </summary>
    [Fact]
    public async Task AQueryStream_GetsTheFreshResultOnEveryChange()
    {
        await Server.PutAsync("Questions.json", Op, JsonNode.Parse("""{"a":{"Day":1},"b":{"Day":2}}"""));
        var device = await Server.SignUpAsync();
        // %22 is an escaped quote, so this orders by "Day" and keeps the children whose Day is 2:
        // b at first, then b and c.
        await using var stream = await Server.ListenAsync("Questions.json?orderBy=%22Day%22&equalTo=2", device.Token);
        Assert.Equal("""{"b":{"Day":2}}""", (await stream.NextAsync()).Value!.Text());

        await Server.PutAsync("Questions/c.json", Op, JsonNode.Parse("""{"Day":2}"""));

        var next = await stream.NextAsync();
        Assert.Equal(("put", "/", """{"b":{"Day":2},"c":{"Day":2}}"""), (next.Name, next.Path, next.Value!.Text()));
    }

    [Fact]
    public async Task IdleStreams_GetKeepAlives_ExpiredTokensAreRevoked_AndAnOldOperatorKeyIsCancelled()
    {
        await using var server = await ServerProcess.StartAsync(["--keep-alive", "1", "--token-lifetime", "3"]);
        var device = await server.SignUpAsync();
        await using var deviceStream = await server.ListenAsync("Challenges.json", device.Token);
        await using var operatorStream = await server.ListenAsync("QuestionReports.json", ServerProcess.OperatorKey);
        await deviceStream.NextAsync();
        await operatorStream.NextAsync();

        // Keep-alives are skipped unless asked for, which lets the later reads go straight to the
        // event they wait for.
        Assert.Equal("keep-alive", (await deviceStream.NextAsync(skipKeepAlive: false)).Name);

        // The answer carries the new key. From here on the old one ends its open stream with
        // cancel and gets 401 on new requests, so the last operator read must use the key from
        // this body.
        var rotated = await server.SendAsync(HttpMethod.Post, "admin/operator-key", ServerProcess.OperatorKey);
        Assert.Equal(HttpStatusCode.OK, rotated.Status);
        Assert.Equal("cancel", (await operatorStream.NextAsync()).Name);
        Assert.True(await operatorStream.EndsAsync());
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.GetAsync("Challenges.json", ServerProcess.OperatorKey)).Status);
        Assert.Equal(HttpStatusCode.OK, (await server.GetAsync("QuestionReports.json", (string)rotated.Body!["key"]!)).Status);

        // The wait of 6 seconds outlasts the token lifetime of 3 given at the start.
        Assert.Equal("auth_revoked", (await deviceStream.NextAsync(seconds: 6)).Name);
        Assert.True(await deviceStream.EndsAsync());
    }

    /// <summary>
    /// With one stream allowed, the device can open another only after the server has dropped the
    /// one nobody reads.
    /// </summary>
    [Fact]
    public async Task AStreamThatIsNeverRead_IsClosed_AndFreesItsPlace()
    {
        await using var server = await ServerProcess.StartAsync(["--max-streams", "1"]);
        var device = await server.SignUpAsync();
        // A client that asks for a stream and never reads a byte of it.
        using var stuck = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp)
        {
            ReceiveBufferSize = 4096,
        };
        await stuck.ConnectAsync(IPAddress.Loopback, server.Port);
        await stuck.SendAsync(System.Text.Encoding.ASCII.GetBytes(
            $"GET /Questions.json?auth={device.Token} HTTP/1.1\r\nHost: 127.0.0.1\r\nAccept: text/event-stream\r\n\r\n"));
        // Gives the server time to open the stream before the writes begin. The test cannot wait
        // for the response instead, as it must not read from this socket.
        await Task.Delay(500);

        // ~62 KB a change, far more than the socket buffers hold: the writer must not wait for this client.
        var text = new string('x', 62_000);
        // 160 writes of 62,000 characters make nearly 10 million for the stream, but i % 10 reuses
        // ten nodes, so the tree holds only about 620,000. Each put must still succeed while the
        // stuck client falls behind.
        for (var i = 0; i < 160; i++)
            Assert.Equal(HttpStatusCode.NoContent, (await server.PutAsync($"Questions/q{i % 10}.json?print=silent", Op, text + i)).Status);

        for (var attempt = 0; attempt < 50; attempt++)
        {
            await using var again = await server.ListenAsync("Questions.json", device.Token);
            if (again.Status == HttpStatusCode.OK)
            {
                // The log line shows why the place came free: the server closed the stream for
                // lagging, and it did not end for some other reason.
                Assert.Contains("fell too far behind and was closed", server.Output);
                return;
            }
            await Task.Delay(100);
        }
        Assert.Fail("the stream nobody reads kept its place");
    }
}
