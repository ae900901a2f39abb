/*
 * Sends raw HTTP requests at a running server and checks status codes, ETags and exact body text.
 * The tests share the one server of the class fixture, so those that write do it under a random
 * node of their own and can run in any order. SendAsync is for requests where a header or the
 * literal JSON matters; the server object's PutAsync and GetAsync seed a node or read it back.
 * Only the cross-origin test starts a second server, because the option it tries is given on the
 * command line.
 */
namespace Marlivo.Server.Tests;

/// <summary>What a client written for the hosted JSON-tree protocol sends: method override, ETags, server values, HEAD, OPTIONS.</summary>
public sealed class ProtocolTests(SqliteServerFixture fixture) : IClassFixture<SqliteServerFixture>
{
    private const string Op = ServerProcess.OperatorKey;
    private ServerProcess Server => fixture.Server;

    /// <summary>
    /// Eight hex digits of a GUID make the node unique on the shared server. The path has no
    /// ".json" yet, so a test can append that or a child such as "/n.json" first.
    /// </summary>
    private static string Node() => "Questions/p" + Guid.NewGuid().ToString("N")[..8];

    /// <summary>
    /// Returns the body as text, not parsed, so that "null" and an empty answer stay different. The
    /// operator key is joined with "&amp;" when the path already has a query, otherwise with "?".
    /// </summary>
    private async Task<(HttpStatusCode Status, string? ETag, string Body)> SendAsync(HttpMethod method, string path, string? body = null,
        params (string Name, string Value)[] headers)
    {
        using var request = new HttpRequestMessage(method, path + (path.Contains('?') ? "&" : "?") + "auth=" + Op);
        if (body is not null)
            request.Content = ServerProcess.Raw(body);
        // Values such as null_etag are not quoted entity tags, and the typed If-Match header would
        // reject them before they were sent.
        foreach (var (name, value) in headers)
            request.Headers.TryAddWithoutValidation(name, value);
        using var answer = await Server.Http.SendAsync(request);
        var etag = answer.Headers.TryGetValues("ETag", out var tags) ? tags.Single() : null;
        return (answer.StatusCode, etag, await answer.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task APostThatSaysItIsAPatch_IsAPatch()
    {
        var node = Node();
        await Server.PutAsync($"{node}.json", Op, JsonNode.Parse("""{"a":1,"b":2}"""));

        // The stored node tells the methods apart: a merge keeps a, replaces b and adds c, while a
        // PUT would drop a and a plain POST would push a new child.
        var patched = await SendAsync(HttpMethod.Post, $"{node}.json", """{"b":3,"c":4}""", ("X-HTTP-Method-Override", "PATCH"));

        Assert.Equal(HttpStatusCode.OK, patched.Status);
        Assert.Equal("""{"a":1,"b":3,"c":4}""", (await Server.GetAsync($"{node}.json", Op)).Body!.Text());
        // The override is no way to turn a POST into a GET: that is answered 400.
        Assert.Equal(HttpStatusCode.BadRequest, (await SendAsync(HttpMethod.Post, $"{node}.json", "{}", ("X-HTTP-Method-Override", "GET"))).Status);
    }

    [Fact]
    public async Task ConditionalWrites_GoAheadOnTheirETag_AndAnswer412WithTheCurrentValueOtherwise()
    {
        var node = Node();
        // An absent value has the protocol's null ETag: a write on it creates only what is not there yet.
        var absent = await SendAsync(HttpMethod.Get, $"{node}.json", headers: ("X-Firebase-ETag", "true"));
        Assert.Equal((HttpStatusCode.OK, "null_etag", "null"), absent);
        Assert.Equal(HttpStatusCode.OK, (await SendAsync(HttpMethod.Put, $"{node}.json", """{"n":1}""", ("if-match", "null_etag"))).Status);

        // This tag belongs to {"n":1}. The next write uses it once with success, which makes it
        // the stale tag of the loop below.
        var read = await SendAsync(HttpMethod.Get, $"{node}.json", headers: ("X-Firebase-ETag", "true"));
        Assert.False(string.IsNullOrEmpty(read.ETag));
        Assert.Equal(HttpStatusCode.OK, (await SendAsync(HttpMethod.Put, $"{node}.json", """{"n":2}""", ("if-match", read.ETag!))).Status);

        // The tag read before the last write is stale now: nothing is written, and the answer is what is there.
        foreach (var (method, body) in new[] { (HttpMethod.Put, """{"n":3}"""), (HttpMethod.Delete, (string?)null), (HttpMethod.Put, """{"n":3}""") })
        {
            // The delete carries a tag that was never given out, the two puts the outdated one.
            // The last put comes after the refused delete, so its answer also shows that the
            // delete removed nothing.
            var stale = await SendAsync(method, $"{node}.json", body, ("if-match", method == HttpMethod.Delete ? "bogus" : read.ETag!));
            Assert.Equal(HttpStatusCode.PreconditionFailed, stale.Status);
            Assert.Equal("""{"n":2}""", stale.Body);
            // The refusal carries the tag of the current value, so a client can try again without
            // another GET.
            Assert.Equal((await SendAsync(HttpMethod.Get, $"{node}.json", headers: ("X-Firebase-ETag", "true"))).ETag, stale.ETag);
        }
        Assert.Equal(2, (int)(await Server.GetAsync($"{node}/n.json", Op)).Body!);

        // A conditional PATCH is refused as a bad request. The tag is stale here too, so a 412
        // would mean that the condition had been looked at.
        Assert.Equal(HttpStatusCode.BadRequest, (await SendAsync(HttpMethod.Patch, $"{node}.json", """{"n":3}""", ("if-match", read.ETag!))).Status);
    }

    [Fact]
    public async Task ATimestampServerValue_IsTheServersTime()
    {
        var node = Node();
        // Server and test run on the same machine and clock, so the two readings enclose the time
        // of both writes, in milliseconds.
        var before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        Assert.Equal(HttpStatusCode.OK, (await SendAsync(HttpMethod.Put, $"{node}.json", """{"at":{".sv":"timestamp"},"n":1}""")).Status);
        // The slash in the key is a path: the time lands in the child "at" of "again", beside the
        // "at" and "n" written before.
        Assert.Equal(HttpStatusCode.OK, (await SendAsync(HttpMethod.Patch, $"{node}.json", """{"again/at":{".sv":"timestamp"}}""")).Status);
        var after = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

        var stored = (await Server.GetAsync($"{node}.json", Op)).Body!;
        foreach (var at in new[] { (long)stored["at"]!, (long)stored["again"]!["at"]! })
            Assert.InRange(at, before, after);
        Assert.Equal(HttpStatusCode.BadRequest, (await SendAsync(HttpMethod.Put, $"{node}/x.json", """{".sv":"random"}""")).Status);
    }

    [Fact]
    public async Task HeadAndOptions_AnswerAsHttpSays()
    {
        var node = Node();
        await Server.PutAsync($"{node}.json", Op, JsonNode.Parse("""{"a":1}"""));

        var head = await SendAsync(HttpMethod.Head, $"{node}.json");
        Assert.Equal((HttpStatusCode.OK, ""), (head.Status, head.Body));

        // Sent without a key, unlike the requests made through SendAsync: OPTIONS needs no
        // authorization.
        using var options = await Server.Http.SendAsync(new HttpRequestMessage(HttpMethod.Options, $"{node}.json"));
        Assert.Equal(HttpStatusCode.NoContent, options.StatusCode);
        Assert.Equal(["GET", "HEAD", "PUT", "PATCH", "POST", "DELETE", "OPTIONS"], options.Content.Headers.Allow);
    }

    [Fact]
    public async Task CrossOriginCalls_AreOffByDefault_AndOpenOnlyToTheOriginsTheOperatorNames()
    {
        await using var open = await ServerProcess.StartAsync(["--cors-origins", "https://app.example.org"]);
        // The same origin is tried on a server without the option and on one that names it; then
        // an origin that is not on the list is tried on the latter.
        foreach (var (server, origin, allowed) in new[]
                 {
                     (Server, "https://app.example.org", false),
                     (open, "https://app.example.org", true),
                     (open, "https://other.example.org", false),
                 })
        {
            using var preflight = new HttpRequestMessage(HttpMethod.Options, "Questions.json");
            preflight.Headers.Add("Origin", origin);
            preflight.Headers.Add("Access-Control-Request-Method", "PUT");
            preflight.Headers.Add("Access-Control-Request-Headers", "authorization, content-type, if-match");
            using var answer = await server.Http.SendAsync(preflight);
            var granted = answer.Headers.TryGetValues("Access-Control-Allow-Origin", out var origins) ? origins.Single() : null;
            // A granted origin comes back literally, not as "*"; for a refused one the header is
            // absent, which reads as null here.
            Assert.Equal(allowed ? origin : null, granted);
        }
    }
}
