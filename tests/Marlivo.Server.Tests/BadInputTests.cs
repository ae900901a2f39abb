/*
 * Sends the server values, paths and bodies that it must refuse, and checks the status, the reason
 * given and the log line. The tests share one server and its output, so those that write to the
 * tree or search the log use a random node name below Questions, by which LogLineAsync finds the
 * right line. Depth is counted in keys from the root of the tree, path and value together, with 32
 * as the limit.
 */
using System.Text;

namespace Marlivo.Server.Tests;

/// <summary>Input the tree cannot keep is refused with a 4xx and one short log line, never an internal error.</summary>
public sealed class BadInputTests(SqliteServerFixture fixture) : IClassFixture<SqliteServerFixture>
{
    private const string Op = ServerProcess.OperatorKey;
    private ServerProcess Server => fixture.Server;

    /// <summary>
    /// Wraps the number 1 in that many objects: Nested(2) gives {"k":{"k":1}}, and Nested(0) is the
    /// bare 1.
    /// </summary>
    private static string Nested(int levels)
    {
        var json = "1";
        for (var i = 0; i < levels; i++)
            json = $$"""{"k":{{json}}}""";
        return json;
    }

    /// <summary>
    /// The test puts Questions and a node in front of these paths, which adds two keys. The path of
    /// 31 therefore has 33 and is just past the limit, while x with Nested(40) has a short path and
    /// fails by its value.
    /// </summary>
    public static TheoryData<string, string, int, string> Refused => new()
    {
        // relative path below a fresh node, body, status, what the answer and the log line say
        { string.Join('/', Enumerable.Repeat("a", 64)), "1", 400, "path is deeper than 32" },
        { string.Join('/', Enumerable.Repeat("a", 31)), "1", 400, "path is deeper than 32" },
        { "x", Nested(40), 400, "nested deeper than 32" },
        { "x", "\"\\ud800\"", 400, "lone surrogate" },
        { "x", """{"\udc00b":1}""", 400, "lone surrogate" },
        { "x", "1e999", 400, "finite" },
        { "x", """{"a":[1,-1e400]}""", 400, "finite" },
        // a decoded line break and escape in the path stay inside the one log line
        { "a%0A%1B[31mb", "1", 400, "invalid path" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task BadWrites_Get400_AndOneShortLogLine(string below, string body, int status, string reason)
    {
        // The random name ties the log line to this request, and makes sure that the node was
        // empty before, so the null read at the end means that nothing was stored.
        var node = "Questions/bad" + Guid.NewGuid().ToString("N")[..8];
        var (answer, error) = await Server.SendAsync(HttpMethod.Put, $"{node}/{below}.json", Op, ServerProcess.Raw(body));

        Assert.Equal((HttpStatusCode)status, answer);
        Assert.Contains(reason, (string?)error!["error"]);
        var line = await LogLineAsync(node);
        Assert.Contains($"({status})", line);
        Assert.Contains(reason, line);
        // The line itself is the failure message. Char.IsControl also catches an escape or a
        // carriage return, which splitting the output at line breaks would leave inside the line.
        Assert.True(line.Length < 300 && !line.Any(char.IsControl), line);
        Assert.Null((await Server.GetAsync($"{node}.json", Op)).Body);
    }

    [Fact]
    public async Task AValueAtTheDepthLimit_IsKept()
    {
        var node = "Questions/deep" + Guid.NewGuid().ToString("N")[..8];
        // Questions/node + 29 keys of path + 1 of value: 32 keys down to the number.
        var path = string.Join('/', Enumerable.Repeat("a", 29));
        Assert.Equal(HttpStatusCode.OK, (await Server.PutAsync($"{node}/{path}.json", Op, JsonNode.Parse("""{"k":1}"""))).Status);
        // One more level makes 33 keys and is refused. The read after it still finds the earlier
        // 1, so the refused write did not replace the value.
        Assert.Equal(HttpStatusCode.BadRequest, (await Server.PutAsync($"{node}/{path}.json", Op, JsonNode.Parse("""{"k":{"k":1}}"""))).Status);
        Assert.Equal(1, (int)(await Server.GetAsync($"{node}/{path}/k.json", Op)).Body!);
    }

    [Fact]
    public async Task ADeepReport_IsRefused_AndTheOperatorsExportStillAnswers()
    {
        var device = await Server.SignUpAsync();
        // System.Text.Json reads 64 levels by default, so 62 would pass a parser with default
        // settings; the message must name the tree's own limit of 32.
        var (status, body) = await Server.SendAsync(HttpMethod.Post, "QuestionReports.json", device.Token, ServerProcess.Raw(Nested(62)));
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Contains("nested deeper than 32", (string?)body!["error"]);

        // Reading the root writes out the whole tree, which a stored value that is too deep could
        // make fail.
        Assert.Equal(HttpStatusCode.OK, (await Server.GetAsync(".json", Op)).Status);
    }

    [Fact]
    public async Task AnOperatorBodyWithNoLength_PastTheCeiling_Gets413()
    {
        var node = "Questions/big" + Guid.NewGuid().ToString("N")[..8];
        // The quotes make this a valid JSON string of 17 MiB, so its size is the only reason to
        // refuse it.
        var text = Encoding.ASCII.GetBytes("\"" + new string('a', 17 * 1024 * 1024) + "\"");
        using var request = new HttpRequestMessage(HttpMethod.Put, $"{node}.json?auth={Op}") { Content = new ByteArrayContent(text) };
        // Chunked sending leaves out Content-Length, so the server cannot refuse by the header and
        // has to notice the size while it reads.
        request.Headers.TransferEncodingChunked = true;
        using var answer = await Server.Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, answer.StatusCode);
        Assert.Contains("(413)", await LogLineAsync(node));
    }

    [Fact]
    public async Task ALoneSurrogateInAName_IsRefused()
    {
        // In a raw string literal the escape is sent as written, so it is the server's JSON reader
        // that meets the lone surrogate.
        var answer = await Server.Http.PostAsync("auth/signup", ServerProcess.Raw("""{"name":"Ana\ud800"}"""));
        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
    }

    /// <summary>The server's log line about a request below <paramref name="node"/> (it may come a moment after the answer).</summary>
    private async Task<string> LogLineAsync(string node)
    {
        // Looks up to 50 times with 50 ms between, about 2.5 seconds in all, and returns as soon
        // as a line contains the node's name. If none comes, the failure shows the whole output.
        for (var i = 0; i < 50; i++)
        {
            var line = Server.Output.Split('\n').FirstOrDefault(l => l.Contains(node, StringComparison.Ordinal));
            if (line is not null)
                return line;
            await Task.Delay(50);
        }
        Assert.Fail($"no log line about {node}:\n{Server.Output}");
        return "";
    }
}
