/*
 * Runs the operator's command-line tool against live servers and checks its exit code, its two
 * output streams and what the server holds afterwards. Admin calls the tool inside the test
 * process with writers that catch its text, which suits tests that pass the key as an argument.
 * AdminCommand starts the built tool as a process of its own, so a test can choose the environment
 * it searches for a key. Tests that need a server start their own, because they rotate the key,
 * ban players or expect an empty tree.
 */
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
        // The record gives the player a name other than the one from sign-up, and a picture, which
        // the players listing must show later.
        await server.PutAsync($"users/{device.Id}.json", device.Token, JsonNode.Parse("""{"Name":"Ana Souza","Picture":"Gato"}"""));
        await server.SendAsync(HttpMethod.Post, "QuestionReports.json", device.Token, ServerProcess.Raw("""{"Question":"Qual é o maior rio?","Reason":"duas respostas certas"}"""));
        var seed = Path.Combine(AppContext.BaseDirectory, "seed.json");

        var publish = await Admin("--server", url, "--key", ServerProcess.OperatorKey, "publish", seed);
        // Comparing the pair demands an empty error stream as well as exit code 0.
        Assert.Equal((0, ""), (publish.Code, publish.Error));
        Assert.Contains("DynamicThemeEntity (", publish.Output);
        var themes = (await server.GetAsync("DynamicThemeEntity.json", device.Token)).Body!;
        // The seed goes through TestJson.Stored first, so the comparison is with that form and not
        // with the raw file. DeepEquals compares the values, so formatting does not matter.
        Assert.True(JsonNode.DeepEquals(TestJson.Stored(JsonNode.Parse(await File.ReadAllTextAsync(seed))!["DynamicThemeEntity"]), themes));
        // The player's record was written before the publish, so reading it now shows that
        // publishing catalogues leaves player data in place.
        Assert.Equal(HttpStatusCode.OK, (await server.GetAsync($"users/{device.Id}/Name.json", device.Token)).Status);
        Assert.Equal("Ana Souza", (string?)(await server.GetAsync($"users/{device.Id}/Name.json", device.Token)).Body);

        var players = await Admin("--server", url, "--key", ServerProcess.OperatorKey, "players");
        // The listing is separated by tabs: id, name, picture, then at least one more column after
        // the last tab. A change to that order breaks this line.
        Assert.Contains($"{device.Id}\tAna Souza\tGato\t", players.Output);
        Assert.Contains("1 player(s)", players.Output);

        var reports = await Admin("--server", url, "--key", ServerProcess.OperatorKey, "reports");
        Assert.Contains(device.Id, reports.Output);
        Assert.Contains("Qual é o maior rio?", reports.Output);

        // The key file ends with a line break, as one saved by an editor often does, and the tool
        // must still send a key that the server accepts.
        var keyFile = Path.Combine(server.DataDir, "admin.key");
        await File.WriteAllTextAsync(keyFile, ServerProcess.OperatorKey + "\n");
        var rotate = await Admin("--server", url, "--key-file", keyFile, "rotate-key");
        Assert.Equal(0, rotate.Code);
        // Rotation replaces the key in the file it was read from, so the file is read again here.
        // The new key must differ from the old one, stay out of the printed text, and leave the
        // file open to its owner alone.
        var newKey = (await File.ReadAllTextAsync(keyFile)).Trim();
        Assert.NotEqual(ServerProcess.OperatorKey, newKey);
        Assert.DoesNotContain(newKey, rotate.Output);
        // Unix file modes do not exist on Windows, where GetUnixFileMode throws.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyFile));
        // The server was not restarted, so the old key failing and the file's key working show
        // that the rotation took effect while it ran.
        Assert.Equal(1, (await Admin("--server", url, "--key", ServerProcess.OperatorKey, "players")).Code);
        Assert.Equal(0, (await Admin("--server", url, "--key-file", keyFile, "players")).Code);
    }

    [Fact]
    public async Task TheConsolesActions_RunFromTheCommandLine_WithTheSameRules_AndIntoTheAuditLog()
    {
        await using var server = await ServerProcess.StartAsync();
        // The arguments shared by the calls in this test; each call spreads them before its own
        // command.
        string[] admin = ["--server", server.Address.ToString(), "--key", ServerProcess.OperatorKey];
        var device = await server.SignUpAsync("Trapaça");
        // Builds new content for each call, because the same score is posted twice: once before
        // the ban, when it is accepted, and once after it, when it is refused.
        static HttpContent Score() => ServerProcess.Json(new JsonObject { ["score"] = 10 });
        Assert.Equal(HttpStatusCode.OK, (await server.SendAsync(HttpMethod.Post, "leaderboards/xp/scores", device.Token, Score())).Status);
        // One report for each fact the commands below name: capital-peru gets corrected and
        // lados-hexagono gets retired.
        foreach (var fact in new[] { "capital-peru", "lados-hexagono" })
            await server.SendAsync(HttpMethod.Post, "QuestionReports.json", device.Token, ServerProcess.Json(new JsonObject
            {
                ["Question"] = "Pergunta de " + fact, ["Kind"] = "single", ["Reason"] = "Resposta errada", ["Fact"] = fact,
                ["Answers"] = new JsonArray("Lima", "Cusco", "Quito", "Bogotá"), ["Correct"] = new JsonArray("Lima"),
            }));
        var folder = Directory.CreateTempSubdirectory("marlivo-admin-").FullName;
        try
        {
            var correction = Path.Combine(folder, "correction.json");
            // "Lima" stands twice among the options, which is the only thing wrong with this
            // correction. The second version, written further down, puts "Arequipa" in its place.
            await File.WriteAllTextAsync(correction, """{"question": "Qual é a capital do Peru?", "answers": ["Lima", "Lima", "Quito", "Bogotá"]}""");
            // The same rules as the console's: options must differ, a name must be clean.
            var refusals = new[]
            {
                (await Admin([.. admin, "correct", "capital-peru", correction]), "answers that are not distinct"),
                (await Admin([.. admin, "rename", device.Id, "linha\nquebrada"]), "without control characters"),
                (await Admin([.. admin, "ban", "nobody-here"]), "no such player"),
            };
            foreach (var (result, says) in refusals)
            {
                // A refused command ends with exit code 1 and gives its reason on the error
                // stream, not in the normal output.
                Assert.Equal(1, result.Code);
                Assert.Contains(says, result.Error);
            }
            await File.WriteAllTextAsync(correction, """{"question": "Qual é a capital do Peru?", "answers": ["Lima", "Arequipa", "Quito", "Bogotá"]}""");
            Assert.Equal(0, (await Admin([.. admin, "correct", "capital-peru", correction])).Code);
            Assert.Equal(0, (await Admin([.. admin, "retire", "lados-hexagono"])).Code);
            // The fixes are read with the device's token, so this also shows that a player's
            // device can fetch what the operator changed.
            var fixes = (await server.GetAsync("QuestionFixes.json", device.Token)).Body!;
            Assert.Equal("Arequipa", (string?)fixes["capital-peru"]!["Answers"]![1]);
            Assert.True((bool)fixes["lados-hexagono"]!["Retired"]!);
            Assert.Equal(0, (await Admin([.. admin, "rename", device.Id, "Jogador renomeado"])).Code);
            Assert.Equal(0, (await Admin([.. admin, "remove-score", device.Id, "xp"])).Code);
            Assert.Equal(0, (await Admin([.. admin, "ban", device.Id])).Code);
            // The same post was accepted at the start of the test, so the ban is what turns it
            // into a 403.
            Assert.Equal(HttpStatusCode.Forbidden, (await server.SendAsync(HttpMethod.Post, "leaderboards/xp/scores", device.Token, Score())).Status);

            // A theme is held to the content rules; every problem is listed.
            var seedText = await File.ReadAllTextAsync(Path.Combine(AppContext.BaseDirectory, "seed.json"));
            var theme = JsonNode.Parse(seedText)!["DynamicThemeEntity"]![4]!.AsObject();
            // The first answer is copied over the second to make a duplicate. The cast to string
            // matters: a JsonNode that already has a parent cannot be placed elsewhere in a tree,
            // so its value is taken instead of the node.
            theme["Question"]!["Questions"]![0]!["Answers"]![1] = (string?)theme["Question"]!["Questions"]![0]!["Answers"]![0];
            // This only breaks the rule while the popup of this seed theme starts after the date
            // set here. If the seed's start is moved earlier, this end must move too.
            theme["Popup"]!["EndDate"] = "31/01/2027";
            var file = Path.Combine(folder, "theme.json");
            await File.WriteAllTextAsync(file, theme.ToJsonString());
            // One run must report both problems, so the check may not stop at the first. Nothing
            // may be stored either, although the command asked to publish.
            var bad = await Admin([.. admin, "theme", file, "publish"]);
            Assert.Equal(1, bad.Code);
            Assert.Contains("question 1: answers that are not distinct", bad.Error);
            Assert.Contains("an end before its start", bad.Error);
            Assert.Null((await server.GetAsync("DynamicThemeEntity.json", device.Token)).Body);
            // The theme is parsed anew, because the copy above was spoiled in place.
            theme = JsonNode.Parse(seedText)!["DynamicThemeEntity"]![4]!.AsObject();
            await File.WriteAllTextAsync(file, theme.ToJsonString());
            var good = await Admin([.. admin, "theme", file, "publish"]);
            Assert.Equal((0, ""), (good.Code, good.Error));
            Assert.Contains("(published)", good.Output);
            // Single fails unless exactly one theme is stored.
            var stored = (await server.GetAsync("DynamicThemeEntity.json", device.Token)).Body!.AsArray().Single()!;
            // Kept as it was sent, the game's and the popup's backgrounds each its own.
            Assert.True((bool)stored["Active"]!);
            foreach (var (part, key) in new[] { ("Popup", "BackgroundUrl"), ("Question", "BackgroundUrl"), ("Popup", "StartDate") })
                Assert.Equal((string?)theme[part]![key], (string?)stored[part]![key]);
            Assert.Equal(15, (int)stored["Question"]!["QuestionScore"]!);

            // The audit log is an object with one entry per action, and only the text under "what"
            // is compared, with no regard to order. These texts are matched word for word, so
            // rewording an entry in the server breaks the test.
            var log = (await server.GetAsync("ConsoleAudit.json", ServerProcess.OperatorKey)).Body!.AsObject().Select(e => (string?)e.Value!["what"]).ToList();
            foreach (var what in new[] { "corrigiu a pergunta capital-peru", "retirou a pergunta lados-hexagono", $"renomeou o jogador {device.Id}", $"baniu do ranking {device.Id}", $"removeu do ranking xp o jogador {device.Id}", "publicou o tema " + (string?)theme["Name"] })
                Assert.Contains(what, log);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public async Task BadInput_EndsWithOneClearLine()
    {
        await using var server = await ServerProcess.StartAsync();
        var url = server.Address.ToString();
        var notCatalogue = Path.Combine(server.DataDir, "bad.json");
        // This is valid JSON, but its top-level key is users, which is player data and not a
        // catalogue. The next file is cut off in the middle, so it cannot be parsed at all.
        await File.WriteAllTextAsync(notCatalogue, """{"users":{"x":{"Money":1}}}""");
        var broken = Path.Combine(server.DataDir, "broken.json");
        await File.WriteAllTextAsync(broken, """{"Challenges": [""");

        // The unreachable server is a free local port with nothing expected to listen on it. The
        // last case passes a key the server does not know and still must get "unknown command", so
        // the name of the command is judged before the key matters.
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
        // Nobody signs up on this server, so an empty users branch shows that the refused publish
        // wrote nothing.
        Assert.Null((await server.GetAsync("users.json", ServerProcess.OperatorKey)).Body);
    }

    /// <summary>The built tool as an operator runs it, with only these variables of the environment that matter here.</summary>
    private static async Task<(int Code, string Output, string Error)> AdminCommand(IDictionary<string, string> environment, params string[] args)
    {
        // Redirecting the streams requires UseShellExecute to be false, and arguments go through
        // ArgumentList so that paths with spaces need no quoting.
        var start = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Marlivo.Admin.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        // The child inherits the environment of the test run, where one of these could lead the
        // tool to another key. They are removed before the test's own values are set; the other
        // way round, a value the test asked for would be lost.
        foreach (var name in new[] { "MARLIVO_OPERATOR_KEY", "XDG_DATA_HOME", "Marlivo__DataDir", "MARLIVO__DATADIR" }) start.Environment.Remove(name);
        foreach (var (name, value) in environment) start.Environment[name] = value;
        using var process = System.Diagnostics.Process.Start(start)!;
        // Both reads start before the wait. If nobody emptied the pipes, a tool that printed
        // enough would block on a full one and not exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        // After a minute the wait throws, so a stuck tool fails the test instead of holding up the
        // whole run.
        using var deadline = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        await process.WaitForExitAsync(deadline.Token);
        return (process.ExitCode, await output, await error);
    }

    [Theory]
    [InlineData("XDG_DATA_HOME")]
    [InlineData("HOME")]
    [InlineData("Marlivo__DataDir")]
    [InlineData("--data-dir")]
    public async Task WithoutAKey_TheToolFindsTheOperatorKey_WhereTheServerWroteIt_ByTheServersDataFolderRules(string how)
    {
        // A new folder for each row, so that a key file left by one rule cannot be found by
        // another.
        var root = Path.Combine(Path.GetTempPath(), "marlivo-admin-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The folder the server takes by that rule; it writes operator.key there, started without a key.
            var dataDir = how switch
            {
                "XDG_DATA_HOME" => Path.Combine(root, "xdg", "marlivo-server"),
                "HOME" => Path.Combine(root, "home", ".local", "share", "marlivo-server"),
                _ => Path.Combine(root, "elsewhere"),
            };
            // The server is told its folder directly, while the tool gets only the hint under test
            // and must work out the same path. For XDG_DATA_HOME set to root/xdg, that is
            // root/xdg/marlivo-server.
            await using var server = await ServerProcess.StartAsync(dataDir: dataDir, withOperatorKey: false);
            Assert.True(File.Exists(Path.Combine(dataDir, "operator.key")));
            // HOME is set in every row. Where it is not the rule under test it points to a folder
            // that is not created, so a key in the real home of whoever runs the tests cannot make
            // the row pass.
            var environment = new Dictionary<string, string> { ["HOME"] = Path.Combine(root, how == "HOME" ? "home" : "nobody") };
            var args = new List<string> { "--server", server.Address.ToString() };
            // The HOME row has no case here because its variable is already set above.
            switch (how)
            {
                case "XDG_DATA_HOME": environment["XDG_DATA_HOME"] = Path.Combine(root, "xdg"); break;
                case "Marlivo__DataDir": environment["Marlivo__DataDir"] = dataDir; break;
                case "--data-dir": args.AddRange(["--data-dir", dataDir]); break;
            }

            var players = await AdminCommand(environment, [.. args, "players"]);
            // The tool's error text is the failure message, since the exit code alone would not
            // say where it looked.
            Assert.True(players.Code == 0, players.Error);
            Assert.Contains("0 player(s)", players.Output);

            // Rotated, the new key goes back into the file it came from, and only the file is named.
            var rotate = await AdminCommand(environment, [.. args, "rotate-key"]);
            Assert.True(rotate.Code == 0, rotate.Error);
            var newKey = (await File.ReadAllTextAsync(Path.Combine(dataDir, "operator.key"))).Trim();
            Assert.Contains(Path.Combine(dataDir, "operator.key"), rotate.Output);
            Assert.DoesNotContain(newKey, rotate.Output);
            // Run again with the same arguments and still no key, the tool succeeds only if the
            // file now holds the key that the server accepts.
            Assert.Equal(0, (await AdminCommand(environment, [.. args, "players"])).Code);
        }
        finally
        {
            // The server is disposed on leaving the try block, before this runs. A folder that
            // still cannot be deleted is left behind, so that cleaning up does not hide the result
            // of the test.
            try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    [Fact]
    public async Task WithNoKeyAnywhere_TheToolSaysWhereItLooked()
    {
        var home = Path.Combine(Path.GetTempPath(), "marlivo-admin-" + Guid.NewGuid().ToString("N"));
        // With HOME as the only hint, the search ends in .local/share/marlivo-server below it, and
        // the message must give that full path. Exit code 2 sets a missing key apart from the 1 of
        // a refused command.
        var r = await AdminCommand(new Dictionary<string, string> { ["HOME"] = home }, "players");
        Assert.Equal(2, r.Code);
        Assert.Contains(Path.Combine(home, ".local", "share", "marlivo-server", "operator.key"), r.Error);
        var help = await AdminCommand(new Dictionary<string, string>(), "--help");
        Assert.Contains("--data-dir DIR", help.Output);
        Assert.Contains("Marlivo__DataDir", help.Output);
    }
}
