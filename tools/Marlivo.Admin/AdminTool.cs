using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Marlivo.Admin;

/// <summary>The operator's commands against a running server: publish catalogues, list players and reports, rotate the key.</summary>
public static class AdminTool
{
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
        --server defaults to http://127.0.0.1:5080 (the server's own default address). The key comes from --key,
        --key-file, MARLIVO_OPERATOR_KEY, else from the operator.key that a server started without a key wrote in
        its data folder, found as the server finds that folder: --data-dir DIR, else the Marlivo__DataDir
        environment variable, else $XDG_DATA_HOME/marlivo-server, ~/.local/share/marlivo-server or
        %APPDATA%\MarlivoServer on Windows. A folder set in the server's appsettings.json is given with --data-dir.
        """;

    private static readonly string[] Catalogues = ["Challenges", "DynamicThemeEntity", "Questions", "QuestionFixes", "VersionsInfo"];

    private static readonly JsonSerializerOptions Output = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter error, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var server = "http://127.0.0.1:5080";
        string? key = null;
        string? keyFile = null;
        string? dataDir = null;
        var rest = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--help" or "-h":
                    await output.WriteLineAsync(Usage);
                    return 0;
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
        if (key is null && keyFile is not null)
        {
            try
            {
                key = (await File.ReadAllTextAsync(keyFile)).Trim();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                await error.WriteLineAsync($"cannot read the key file {keyFile}: {e.Message}");
                return 2;
            }
        }
        key ??= environment("MARLIVO_OPERATOR_KEY") is { Length: > 0 } given ? given : null;
        // Last, the key a server started without one wrote in its data folder.
        string? serverKeyFile = null;
        if (key is null)
        {
            var setting = environment(Marlivo.Server.ServerDataFolder.EnvironmentVariable)
                          ?? environment(Marlivo.Server.ServerDataFolder.EnvironmentVariable.ToUpperInvariant());
            var folder = dataDir ?? (string.IsNullOrEmpty(setting) ? Marlivo.Server.ServerDataFolder.Default(environment) : setting);
            serverKeyFile = Path.Combine(folder, Marlivo.Server.ServerDataFolder.OperatorKeyFile);
            try
            {
                key = (await File.ReadAllTextAsync(serverKeyFile)).Trim();
                keyFile = serverKeyFile;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                key = null;
            }
        }
        if (rest.Count == 0 || rest[0] is not ("publish" or "players" or "reports" or "rotate-key") || (rest[0] == "publish") != (rest.Count == 2) || rest.Count > 2)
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
            return rest[0] switch
            {
                "publish" => await PublishAsync(http, rest[1], output, error),
                "players" => await PlayersAsync(http, output, error),
                "reports" => await ReportsAsync(http, output, error),
                _ => await RotateAsync(http, keyFile, output, error),
            };
        }
        catch (HttpRequestException e)
        {
            await error.WriteLineAsync($"cannot reach {baseUri}: {e.Message}");
            return 1;
        }
        catch (TaskCanceledException)
        {
            await error.WriteLineAsync($"{baseUri} did not answer within 60 s");
            return 1;
        }
    }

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
        if (document is not JsonObject catalogue)
        {
            await error.WriteLineAsync($"{file} is not a JSON object of catalogue nodes");
            return 1;
        }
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
        var counts = catalogue.Select(p => p.Value is JsonArray a ? $"{p.Key} ({a.Count})" : p.Value is JsonObject o && p.Key != "VersionsInfo" ? $"{p.Key} ({o.Count})" : p.Key);
        await output.WriteLineAsync($"published {string.Join(", ", counts)}");
        return 0;
    }

    private static async Task<int> PlayersAsync(HttpClient http, TextWriter output, TextWriter error)
    {
        var count = 0;
        for (var offset = 0; ; offset += 1000)
        {
            var answer = await http.GetAsync($"admin/players?limit=1000&offset={offset}");
            if (!await CheckAsync(answer, error))
                return 1;
            var players = JsonNode.Parse(await answer.Content.ReadAsStringAsync())?["players"]?.AsArray() ?? [];
            foreach (var player in players)
            {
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
        var reports = JsonNode.Parse(await answer.Content.ReadAsStringAsync()) as JsonObject ?? [];
        foreach (var (id, report) in reports)
        {
            var time = (long?)report?["ReportedAt"] is { } ms
                ? DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " UTC"
                : "-";
            var details = report is JsonObject o
                ? new JsonObject(o.Where(p => p.Key is not ("ReporterId" or "ReportedAt")).Select(p => KeyValuePair.Create(p.Key, p.Value?.DeepClone())))
                : report?.DeepClone();
            await output.WriteLineAsync(string.Join('\t', id, time, (string?)report?["ReporterId"] ?? "-", details?.ToJsonString(Output) ?? "null"));
        }
        await output.WriteLineAsync($"{reports.Count} report(s)");
        return 0;
    }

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
            await Marlivo.Server.OwnerOnlyFile.WriteAsync(keyFile, key + "\n");
            await output.WriteLineAsync($"the new operator key is in {keyFile}");
        }
        else
        {
            await output.WriteLineAsync(key);
        }
        return 0;
    }

    private static string Shown(string? text) => string.IsNullOrEmpty(text) ? "-" : text;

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
