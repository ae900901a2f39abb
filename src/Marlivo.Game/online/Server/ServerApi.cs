namespace Marlivo.Game.Online.Server;

/// <summary>The server's endpoints below its base address and the shapes of their bodies (docs/server.md).</summary>
internal static class ServerApi
{
    public const string SignUp = "auth/signup";
    public const string Refresh = "auth/token";
    public const string Profiles = "profiles";
    public const string MyProfile = "profile";
    /// <summary>The most ids one profiles request may name.</summary>
    public const int ProfilesPerRequest = 100;

    /// <summary>The database path of a node: "/&lt;path&gt;.json"; the root is "/.json".</summary>
    public static string Node(string path) => path + ".json";

    public static string Scores(string leaderboardId) => $"leaderboards/{leaderboardId}/scores";
    public static string Top(string leaderboardId) => $"leaderboards/{leaderboardId}/top";

    public static string ProfilesQuery(IEnumerable<string> ids) => "ids=" + string.Join(',', ids.Select(Uri.EscapeDataString));

    public static string ProfileBody(string name, string avatar) => new JsonObject { ["name"] = name, ["avatar"] = avatar }.ToJsonString();

    /// <summary>The lines of a ranking answer, best first; null when the answer has another shape.</summary>
    public static IReadOnlyList<GameScore>? ParseScores(string body)
    {
        try
        {
            var node = JsonNode.Parse(body);
            var list = node as JsonArray ?? node?["entries"] as JsonArray;
            if (list is null) return null;
            var scores = new List<GameScore>(list.Count);
            foreach (var item in list)
            {
                if (item is not JsonObject o || Text(o, "id") is not { } id || o["score"] is not JsonValue score || !score.TryGetValue<long>(out var value))
                    return null;
                var rank = o["rank"] is JsonValue r && r.TryGetValue<int>(out var n) ? n : scores.Count + 1;
                scores.Add(new GameScore(id, value, rank));
            }
            return scores;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The names a ranking answer carries beside its scores.</summary>
    public static IReadOnlyList<GameProfile> ParseNames(string body) => ParseProfiles(body, "entries") ?? [];

    /// <summary>The profiles of an answer; null when it has another shape.</summary>
    public static IReadOnlyList<GameProfile>? ParseProfiles(string body, string listName = "profiles")
    {
        try
        {
            var node = JsonNode.Parse(body);
            var list = node as JsonArray ?? node?[listName] as JsonArray;
            if (list is null) return null;
            var profiles = new List<GameProfile>(list.Count);
            foreach (var item in list)
                if (item is JsonObject o && Text(o, "id") is { } id)
                    profiles.Add(new GameProfile(id, Text(o, "name") ?? ""));
            return profiles;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static string? Text(JsonObject o, string name)
        => o[name] is JsonValue v && v.TryGetValue<string>(out var s) && s.Length > 0 ? s : null;
}
