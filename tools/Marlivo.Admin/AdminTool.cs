/*
 * Turns a command line into HTTP requests to a running server and reports the outcome as text and
 * an exit code. RunAsync separates options from command words, finds the operator key, checks the
 * command against Arity and hands an HttpClient, with base address and bearer key set, to the
 * command's method. Commands that take a file parse it before sending anything, and refusals are
 * printed through CheckAsync. Exit code 0 means done, 1 a failed command (unusable file, refusal,
 * no connection), and 2 a command line, key or URL that could not be used.
 */
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Marlivo.Admin;

/// <summary>The operator's commands against a running server: publish catalogues, list players and reports, rotate the key, and the console's actions.</summary>
public static class AdminTool
{
    /// <summary>
    /// Goes to the output with exit code 0 for --help, and to the error writer with 2 when no
    /// command is given. It is text only: the argument counts that are enforced stand in Arity, so
    /// a changed command has to be changed in both.
    /// </summary>
    public const string Usage = """
        Marlivo.Admin: operator commands for a Marlivo server.

        usage: Marlivo.Admin [--server URL] [--key KEY | --key-file FILE | --data-dir DIR] COMMAND
          publish FILE   publish the catalogue nodes of FILE (the shape of content/cloud/seed.json): each of
                         Challenges, DynamicThemeEntity, Questions, VersionsInfo in the file replaces that node;
                         nodes not in the file and the players' data stay as they are
          players        list the player accounts
          reports        list the question reports
          rotate-key     make a new operator key; it is written to the file the key was read from (--key-file or
                         the server's operator.key) and only that file is named, else the new key is printed; the
                         old key stops working at once
          ban ID | unban ID            ban a player from the ranking (their submissions are refused), or lift it
          rename ID NAME               rename a player (the sign-up's rules for names)
          remove-score ID BOARD        remove a player's entry from a ranking
          dismiss FACT                 set aside the reports of the question with that fact key
          retire FACT                  retire the question from every game; its reports are cleared
          correct FACT FILE            publish a corrected question: FILE holds {"question": …, "answers": [...]}
                                       (as many options as players saw, the right one(s) first) or {"question": …,
                                       "isTrue": true|false}; its reports are cleared
          theme FILE [publish|draft|unpublish]
                                       save one theme (the JSON of a DynamicThemeEntity entry, with its Code) by
                                       its code, checked by the game's content rules; published, kept as it was
                                       (draft, the default for a new theme: no game offers it) or taken off
        Every action goes into the console's audit log, as the console's own do.
        --server defaults to http://127.0.0.1:5080 (the server's own default address). The key comes from --key,
        --key-file, MARLIVO_OPERATOR_KEY, else from the operator.key that a server started without a key wrote in
        its data folder, found as the server finds that folder: --data-dir DIR, else the Marlivo__DataDir
        environment variable, else $XDG_DATA_HOME/marlivo-server, ~/.local/share/marlivo-server or
        %APPDATA%\MarlivoServer on Windows. A folder set in the server's appsettings.json is given with --data-dir.
        """;

    /// <summary>
    /// The top-level names PublishAsync accepts. The comparison is case-sensitive, so "questions"
    /// is refused, and a new catalogue cannot be published until its name is added here.
    /// </summary>
    private static readonly string[] Catalogues = ["Challenges", "DynamicThemeEntity", "Questions", "QuestionFixes", "VersionsInfo"];

    private static readonly JsonSerializerOptions Output = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// The optional environment function replaces the process's variables in the search for the key
    /// and the data folder, so a caller can run that search with values of its own.
    /// </summary>
    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter error, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var server = "http://127.0.0.1:5080";
        string? key = null;
        string? keyFile = null;
        string? dataDir = null;
        var rest = new List<string>();
        // Options may stand before, between or after the command's words, and a repeated option
        // takes its last value. Whatever is not a known option lands in rest, so a mistyped option
        // is counted as a command word and is normally refused by the arity check.
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--help" or "-h":
                    await output.WriteLineAsync(Usage);
                    return 0;
                // The guard needs one more argument after the option. In "players --key" the
                // option is last, the guard fails and the case further down asks for a value. The
                // value is taken as it stands, even when it begins with dashes.
                case "--server" when i + 1 < args.Length: server = args[++i]; break;
                case "--key" when i + 1 < args.Length: key = args[++i]; break;
                case "--key-file" when i + 1 < args.Length: keyFile = args[++i]; break;
                case "--data-dir" when i + 1 < args.Length: dataDir = args[++i]; break;
                case "--server" or "--key" or "--key-file" or "--data-dir":
                    await error.WriteLineAsync($"option {args[i]} needs a value");
                    return 2;
                default: rest.Add(args[i]); break;
            }
        }
        // A key given by --key wins, and the key file is then not read. A named file that cannot
        // be read ends the run instead of falling through to another source, so the operator never
        // works with a key other than the one asked for.
        if (key is null && keyFile is not null)
        {
            try
            {
                // Trim removes the line end that RotateAsync writes after the key. A blank file
                // gives an empty string, not null, so no later source is tried and the check for
                // an empty key ends the run.
                key = (await File.ReadAllTextAsync(keyFile)).Trim();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                await error.WriteLineAsync($"cannot read the key file {keyFile}: {e.Message}");
                return 2;
            }
        }
        // A variable that is set but empty counts as not set, which lets the search go on to the
        // server's own key file.
        key ??= environment("MARLIVO_OPERATOR_KEY") is { Length: > 0 } given ? given : null;
        // Last, the key a server started without one wrote in its data folder.
        string? serverKeyFile = null;
        if (key is null)
        {
            // Variable names are case-sensitive on Unix, so the upper-case spelling is tried when
            // the first one is not set.
            var setting = environment(Marlivo.Server.ServerDataFolder.EnvironmentVariable)
                          ?? environment(Marlivo.Server.ServerDataFolder.EnvironmentVariable.ToUpperInvariant());
            // --data-dir goes before the variable, and an empty variable leads to the server's
            // default folder, as an unset one does.
            var folder = dataDir ?? (string.IsNullOrEmpty(setting) ? Marlivo.Server.ServerDataFolder.Default(environment) : setting);
            serverKeyFile = Path.Combine(folder, Marlivo.Server.ServerDataFolder.OperatorKeyFile);
            try
            {
                key = (await File.ReadAllTextAsync(serverKeyFile)).Trim();
                // Set only after the read succeeded, so that rotate-key puts the new key back in
                // the file this one came from. A key from --key or the environment leaves keyFile
                // as the command line gave it.
                keyFile = serverKeyFile;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A missing file is no error yet: the check below reports it together with the
                // path that was tried, after the command itself has been checked.
                key = null;
            }
        }
        // rest[0] is the command, so rest.Count - 1 is its number of arguments: "theme a.json
        // draft" has 2, within (1, 2). The later steps index rest without checks and rely on this
        // test. It stands before the key check, so a mistyped command is named as such even when
        // there is no key.
        if (rest.Count == 0 || !Arity.TryGetValue(rest[0], out var arity) || rest.Count - 1 < arity.Min || rest.Count - 1 > arity.Max
            || (rest[0] == "theme" && rest.Count == 3 && rest[2] is not ("publish" or "draft" or "unpublish")))
        {
            await error.WriteLineAsync(rest.Count == 0 ? Usage : $"unknown command: {string.Join(' ', rest)} (see --help)");
            return 2;
        }
        if (string.IsNullOrEmpty(key))
        {
            await error.WriteLineAsync($"no operator key: give --key, --key-file or MARLIVO_OPERATOR_KEY, or --data-dir of the server's data folder (no key in {serverKeyFile})");
            return 2;
        }
        if (!Uri.TryCreate(server.TrimEnd('/') + "/", UriKind.Absolute, out var baseUri))
        {
            await error.WriteLineAsync($"--server needs a URL such as http://127.0.0.1:5080, not \"{server}\"");
            return 2;
        }
        using var http = new HttpClient { BaseAddress = baseUri, Timeout = TimeSpan.FromSeconds(60) };
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", key);
        try
        {
            // Each arm is awaited here so that connection errors and timeouts reach the catches
            // below and the client is not disposed while a request runs. IDs are escaped to stay
            // one path segment: a/b becomes a%2Fb. The last arm serves theme, so a command added
            // to Arity without an arm of its own would run ThemeAsync.
            return rest[0] switch
            {
                "publish" => await PublishAsync(http, rest[1], output, error),
                "players" => await PlayersAsync(http, output, error),
                "reports" => await ReportsAsync(http, output, error),
                "rotate-key" => await RotateAsync(http, keyFile, output, error),
                "ban" or "unban" => await ActAsync(http, $"admin/players/{Uri.EscapeDataString(rest[1])}/{rest[0]}", null, $"{rest[0]}ned {rest[1]}", output, error),
                "rename" => await ActAsync(http, $"admin/players/{Uri.EscapeDataString(rest[1])}/rename", new JsonObject { ["name"] = rest[2] }, $"renamed {rest[1]}", output, error),
                "remove-score" => await ActAsync(http, $"admin/players/{Uri.EscapeDataString(rest[1])}/remove-score", new JsonObject { ["board"] = rest[2] }, $"removed {rest[1]} from {rest[2]}", output, error),
                "dismiss" or "retire" => await ActAsync(http, $"admin/reports/{rest[0]}", new JsonObject { ["fact"] = rest[1] }, $"{(rest[0] == "dismiss" ? "dismissed the reports of" : "retired")} {rest[1]}", output, error),
                "correct" => await CorrectAsync(http, rest[1], rest[2], output, error),
                _ => await ThemeAsync(http, rest[1], rest.Count == 3 ? rest[2] : "draft", output, error),
            };
        }
        catch (HttpRequestException e)
        {
            await error.WriteLineAsync($"cannot reach {baseUri}: {e.Message}");
            return 1;
        }
        catch (TaskCanceledException)
        {
            // HttpClient signals its timeout with this exception; the 60 in the text repeats the
            // Timeout set above and has to change with it.
            await error.WriteLineAsync($"{baseUri} did not answer within 60 s");
            return 1;
        }
    }

    /// <summary>
    /// Checks the whole file before sending, so a file with one wrong node publishes nothing.
    /// </summary>
    private static async Task<int> PublishAsync(HttpClient http, string file, TextWriter output, TextWriter error)
    {
        JsonNode? document;
        try
        {
            document = JsonNode.Parse(await File.ReadAllTextAsync(file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            await error.WriteLineAsync($"cannot read {file}: {e.Message}");
            return 1;
        }
        // A file holding only the JSON word null parses to a null reference and is turned away
        // here, like an array or a bare value.
        if (document is not JsonObject catalogue)
        {
            await error.WriteLineAsync($"{file} is not a JSON object of catalogue nodes");
            return 1;
        }
        // Every top-level name in the body becomes a node to replace at the root, so names outside
        // the list must stop here. All of them are gathered, to be named in one message.
        var unknown = catalogue.Select(p => p.Key).Where(k => !Catalogues.Contains(k)).ToList();
        if (unknown.Count > 0 || catalogue.Count == 0)
        {
            await error.WriteLineAsync(unknown.Count > 0
                ? $"{file} has nodes that are not catalogues: {string.Join(", ", unknown)} (expected {string.Join(", ", Catalogues)})"
                : $"{file} has no catalogue node");
            return 1;
        }
        // One PATCH of the root: every node of the file is replaced in one write, the rest is left alone.
        var answer = await http.PatchAsync(".json?print=silent", new StringContent(catalogue.ToJsonString(Output), Encoding.UTF8, "application/json"));
        if (!await CheckAsync(answer, error))
            return 1;
        // An array or object is shown with its number of entries, while a VersionsInfo object is
        // shown by name alone: three questions and a VersionsInfo object print "published
        // Questions (3), VersionsInfo".
        var counts = catalogue.Select(p => p.Value is JsonArray a ? $"{p.Key} ({a.Count})" : p.Value is JsonObject o && p.Key != "VersionsInfo" ? $"{p.Key} ({o.Count})" : p.Key);
        await output.WriteLineAsync($"published {string.Join(", ", counts)}");
        return 0;
    }

    /// <summary>Arguments each command takes after its name (the fewest, the most).</summary>
    private static readonly Dictionary<string, (int Min, int Max)> Arity = new()
    {
        ["publish"] = (1, 1), ["players"] = (0, 0), ["reports"] = (0, 0), ["rotate-key"] = (0, 0),
        ["ban"] = (1, 1), ["unban"] = (1, 1), ["rename"] = (2, 2), ["remove-score"] = (2, 2),
        ["dismiss"] = (1, 1), ["retire"] = (1, 1), ["correct"] = (2, 2), ["theme"] = (1, 2),
    };

    /// <summary>One operator action on the server; its refusal is printed as the server said it.</summary>
    private static async Task<int> ActAsync(HttpClient http, string path, JsonObject? body, string done, TextWriter output, TextWriter error)
    {
        // An action without a body still sends an empty JSON object, so the request has JSON
        // content either way.
        var answer = await http.PostAsync(path, new StringContent((body ?? new JsonObject()).ToJsonString(Output), Encoding.UTF8, "application/json"));
        if (!await CheckAsync(answer, error))
            return 1;
        await output.WriteLineAsync(done);
        return 0;
    }

    /// <summary>
    /// Returns null once it has written the reason to the error writer, so callers only need to
    /// return 1 and should not report the failure again.
    /// </summary>
    private static async Task<JsonObject?> ReadObjectAsync(string file, TextWriter error)
    {
        try
        {
            if (JsonNode.Parse(await File.ReadAllTextAsync(file)) is JsonObject o)
                return o;
            await error.WriteLineAsync($"{file} is not a JSON object");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            await error.WriteLineAsync($"cannot read {file}: {e.Message}");
        }
        return null;
    }

    private static async Task<int> CorrectAsync(HttpClient http, string fact, string file, TextWriter output, TextWriter error)
    {
        if (await ReadObjectAsync(file, error) is not { } correction)
            return 1;
        // Set after the file is read, so the fact from the command line replaces any "fact" the
        // file holds.
        correction["fact"] = fact;
        return await ActAsync(http, "admin/reports/correct", correction, $"corrected {fact}", output, error);
    }

    private static async Task<int> ThemeAsync(HttpClient http, string file, string how, TextWriter output, TextWriter error)
    {
        if (await ReadObjectAsync(file, error) is not { } theme)
            return 1;
        // "draft" sends an explicit null, which is neither true nor false: the server is told
        // neither to publish nor to take off. The parsed theme has no parent node yet, which it
        // must not have to be placed in a new object.
        var body = new JsonObject { ["theme"] = theme, ["publish"] = how switch { "publish" => true, "unpublish" => false, _ => null } };
        var answer = await http.PostAsync("admin/themes", new StringContent(body.ToJsonString(Output), Encoding.UTF8, "application/json"));
        // Handled ahead of CheckAsync, which would show the "error" text but not the separate
        // problems. The client has buffered the answer, so CheckAsync can read its content again
        // when there is no such list.
        if (!answer.IsSuccessStatusCode && JsonNode.Parse(await answer.Content.ReadAsStringAsync())?["problems"] is JsonArray problems)
        {
            await error.WriteLineAsync($"the server refused ({(int)answer.StatusCode}): the theme breaks the content rules");
            foreach (var problem in problems)
                await error.WriteLineAsync("  " + (string?)problem);
            return 1;
        }
        if (!await CheckAsync(answer, error))
            return 1;
        var saved = JsonNode.Parse(await answer.Content.ReadAsStringAsync())?["saved"];
        // Name and state come from the server's answer, not from the file; a missing Active is
        // printed as not published.
        await output.WriteLineAsync($"saved the theme {(string?)saved?["Name"]} ({((bool?)saved?["Active"] == true ? "published" : "not published")})");
        return 0;
    }

    private static async Task<int> PlayersAsync(HttpClient http, TextWriter output, TextWriter error)
    {
        var count = 0;
        // Pages through the accounts until one comes back short. With 2300 players the offsets are
        // 0, 1000 and 2000, and the 300 rows of the third end the loop; with exactly 2000 a third,
        // empty page ends it. The step, the limit in the address and the test for a short page
        // must stay the same number.
        for (var offset = 0; ; offset += 1000)
        {
            var answer = await http.GetAsync($"admin/players?limit=1000&offset={offset}");
            // A refusal on a later page ends the command with 1 after the earlier rows were
            // already printed, and without the total.
            if (!await CheckAsync(answer, error))
                return 1;
            // An answer without "players" counts as an empty page, which also ends the loop.
            var players = JsonNode.Parse(await answer.Content.ReadAsStringAsync())?["players"]?.AsArray() ?? [];
            foreach (var player in players)
            {
                // A missing creation time is read as 0 and shows as 1970-01-01 00:00:00 UTC.
                var created = DateTimeOffset.FromUnixTimeMilliseconds((long?)player?["created"] ?? 0).UtcDateTime;
                await output.WriteLineAsync(string.Join('\t', (string?)player?["id"], Shown((string?)player?["name"]),
                    Shown((string?)player?["avatar"]), created.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " UTC"));
            }
            count += players.Count;
            if (players.Count < 1000)
                break;
        }
        await output.WriteLineAsync($"{count} player(s)");
        return 0;
    }

    private static async Task<int> ReportsAsync(HttpClient http, TextWriter output, TextWriter error)
    {
        var answer = await http.GetAsync("QuestionReports.json");
        if (!await CheckAsync(answer, error))
            return 1;
        // A JSON null, or anything else that is not an object, counts as no reports and prints a
        // total of 0.
        var reports = JsonNode.Parse(await answer.Content.ReadAsStringAsync()) as JsonObject ?? [];
        foreach (var (id, report) in reports)
        {
            var time = (long?)report?["ReportedAt"] is { } ms
                ? DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " UTC"
                : "-";
            // The reporter and the time have columns of their own and are left out of the details.
            // The values are cloned because a JsonNode can have only one parent and these still
            // belong to the answer.
            var details = report is JsonObject o
                ? new JsonObject(o.Where(p => p.Key is not ("ReporterId" or "ReportedAt")).Select(p => KeyValuePair.Create(p.Key, p.Value?.DeepClone())))
                : report?.DeepClone();
            await output.WriteLineAsync(string.Join('\t', id, time, (string?)report?["ReporterId"] ?? "-", details?.ToJsonString(Output) ?? "null"));
        }
        await output.WriteLineAsync($"{reports.Count} report(s)");
        return 0;
    }

    /// <summary>
    /// Where the new key goes depends on keyFile: with a file, the key is written there and only
    /// the path is printed; with null, the key itself goes to the output.
    /// </summary>
    private static async Task<int> RotateAsync(HttpClient http, string? keyFile, TextWriter output, TextWriter error)
    {
        var answer = await http.PostAsync("admin/operator-key", null);
        if (!await CheckAsync(answer, error))
            return 1;
        var key = (string?)JsonNode.Parse(await answer.Content.ReadAsStringAsync())?["key"];
        key ??= Environment.GetEnvironmentVariable("MARLIVO_OPERATOR_KEY");
        if (string.IsNullOrEmpty(key))
        {
            await error.WriteLineAsync("the server answered without a key");
            return 1;
        }
        if (keyFile is not null)
        {
            // Replacing the key in the same file lets the next command read the new one with
            // unchanged options.
            await Marlivo.Server.OwnerOnlyFile.WriteAsync(keyFile, key + "\n");
            await output.WriteLineAsync($"the new operator key is in {keyFile}");
        }
        else
        {
            await output.WriteLineAsync(key);
        }
        return 0;
    }

    /// <summary>
    /// Gives an empty value a visible mark, so the tab-separated columns of a row stay easy to tell
    /// apart.
    /// </summary>
    private static string Shown(string? text) => string.IsNullOrEmpty(text) ? "-" : text;

    /// <summary>
    /// Returns true without reading the body on success. Otherwise it prints the status with the
    /// answer's "error" text, or with the raw body when that is not JSON or has no such text: a 403
    /// with {"error":"no"} prints "the server refused (403): no".
    /// </summary>
    private static async Task<bool> CheckAsync(HttpResponseMessage answer, TextWriter error)
    {
        if (answer.IsSuccessStatusCode)
            return true;
        var text = await answer.Content.ReadAsStringAsync();
        string? message = null;
        try
        {
            message = (string?)JsonNode.Parse(text)?["error"];
        }
        catch (JsonException)
        {
        }
        await error.WriteLineAsync($"the server refused ({(int)answer.StatusCode}): {message ?? text}");
        return false;
    }
}
