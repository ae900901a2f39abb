using Marlivo.Admin;

namespace Marlivo.Server.Tests;

public sealed class AdminToolTests
{
    private static async Task<(int Code, string Output, string Error)> Admin(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = await AdminTool.RunAsync(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public async Task TheOperator_PublishesTheSeed_ListsPlayersAndReports_AndRotatesTheKey()
    {
        await using var server = await ServerProcess.StartAsync();
        var url = server.Address.ToString();
        var device = await server.SignUpAsync("Ana");
        await server.PutAsync($"users/{device.Id}.json", device.Token, JsonNode.Parse("""{"Name":"Ana Souza","Picture":"Gato"}"""));
        await server.SendAsync(HttpMethod.Post, "QuestionReports.json", device.Token, ServerProcess.Raw("""{"Question":"Qual é o maior rio?","Reason":"duas respostas certas"}"""));
        var seed = Path.Combine(AppContext.BaseDirectory, "seed.json");

        var publish = await Admin("--server", url, "--key", ServerProcess.OperatorKey, "publish", seed);
        Assert.Equal((0, ""), (publish.Code, publish.Error));
        Assert.Contains("DynamicThemeEntity (", publish.Output);
        var themes = (await server.GetAsync("DynamicThemeEntity.json", device.Token)).Body!;
        Assert.True(JsonNode.DeepEquals(TestJson.Stored(JsonNode.Parse(await File.ReadAllTextAsync(seed))!["DynamicThemeEntity"]), themes));
        Assert.Equal(HttpStatusCode.OK, (await server.GetAsync($"users/{device.Id}/Name.json", device.Token)).Status);
        Assert.Equal("Ana Souza", (string?)(await server.GetAsync($"users/{device.Id}/Name.json", device.Token)).Body);

        var players = await Admin("--server", url, "--key", ServerProcess.OperatorKey, "players");
        Assert.Contains($"{device.Id}\tAna Souza\tGato\t", players.Output);
        Assert.Contains("1 player(s)", players.Output);

        var reports = await Admin("--server", url, "--key", ServerProcess.OperatorKey, "reports");
        Assert.Contains(device.Id, reports.Output);
        Assert.Contains("Qual é o maior rio?", reports.Output);

        var keyFile = Path.Combine(server.DataDir, "admin.key");
        await File.WriteAllTextAsync(keyFile, ServerProcess.OperatorKey + "\n");
        var rotate = await Admin("--server", url, "--key-file", keyFile, "rotate-key");
        Assert.Equal(0, rotate.Code);
        var newKey = (await File.ReadAllTextAsync(keyFile)).Trim();
        Assert.NotEqual(ServerProcess.OperatorKey, newKey);
        Assert.DoesNotContain(newKey, rotate.Output);
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyFile));
        Assert.Equal(1, (await Admin("--server", url, "--key", ServerProcess.OperatorKey, "players")).Code);
        Assert.Equal(0, (await Admin("--server", url, "--key-file", keyFile, "players")).Code);
    }

    [Fact]
    public async Task BadInput_EndsWithOneClearLine()
    {
        await using var server = await ServerProcess.StartAsync();
        var url = server.Address.ToString();
        var notCatalogue = Path.Combine(server.DataDir, "bad.json");
        await File.WriteAllTextAsync(notCatalogue, """{"users":{"x":{"Money":1}}}""");
        var broken = Path.Combine(server.DataDir, "broken.json");
        await File.WriteAllTextAsync(broken, """{"Challenges": [""");

        var cases = new[]
        {
            (await Admin("--server", url, "--key", ServerProcess.OperatorKey, "publish", notCatalogue), "not catalogues: users"),
            (await Admin("--server", url, "--key", ServerProcess.OperatorKey, "publish", broken), "cannot read"),
            (await Admin("--server", url, "--key", "wrong", "players"), "the server refused (401)"),
            (await Admin("--server", "http://127.0.0.1:" + ServerProcess.FreePort(), "--key", "k", "players"), "cannot reach"),
            (await Admin("--server", url, "--key", "k", "drop-everything"), "unknown command"),
        };

        Assert.All(cases, c => Assert.NotEqual(0, c.Item1.Code));
        Assert.All(cases, c => Assert.Contains(c.Item2, c.Item1.Error));
        Assert.Null((await server.GetAsync("users.json", ServerProcess.OperatorKey)).Body);
    }
}
