/*
 * Serves sign-in, scores, rankings and player names from the server, and from a local account or a
 * cached file when the server cannot answer. A public call first settles what needs no network,
 * then hands `Run` a request for a worker thread and two answers, success and failure, for the
 * frame thread. Sign-in picks the route: `IsAuthenticated` and `_onServer` together tell later
 * calls whether to ask the server or the local account. Successful reads are merged into one JSON
 * cache, guarded by `_cacheGate`, and failed reads fall back to it.
 */
namespace Marlivo.Game.Online.Server;

/// <summary>
/// The games service on the Marlivo server: the player is the device account, scores and rankings are the server's.
/// Its tasks end on the frame thread, in a later frame. While the server is away the game goes on: a
/// device that never reached it signs in locally (as offline), a ranking read fails over to the last one this device
/// saw, and a score that cannot be sent answers false (the next save of the player's record sends the rating again).
/// </summary>
public sealed class ServerGamesService : IGamesService
{
    public const string RankingCacheFileName = "server-ranking.json";
    public const int TopCount = 50;

    private readonly ServerConnection _connection;
    private readonly LocalGamesService _offline;
    private readonly ISettingsStore _settings;
    /// <summary>
    /// Guards `_rankingCache` and the file behind it: workers store new answers while the frame
    /// thread reads remembered ones.
    /// </summary>
    private readonly object _cacheGate = new();
    private JsonObject? _rankingCache;
    /// <summary>
    /// Has meaning only together with `IsAuthenticated`: signed in and false is the local account,
    /// not signed in and false is no successful sign-in yet.
    /// </summary>
    private bool _onServer;
    /// <summary>
    /// The name and avatar last handed over for sending; null makes the next server sign-in send
    /// them. It is changed through Interlocked because a failed send resets it on whatever thread
    /// its await resumed.
    /// </summary>
    private string? _sentProfile;

    public ServerGamesService(ServerConnection connection, LocalGamesService offline, ISettingsStore settings, string dataDirectory)
    {
        _connection = connection;
        _offline = offline;
        _settings = settings;
        RankingCachePath = Path.Combine(dataDirectory, RankingCacheFileName);
    }

    public string RankingCachePath { get; }
    public bool IsAuthenticated { get; private set; }
    public string UserId { get; private set; } = "";
    public string UserName { get; private set; } = "";

    /// <summary>True once signed in with the server's account (not the local stand-in).</summary>
    public bool SignedInOnServer => _onServer;

    public Task<bool> AuthenticateAsync()
    {
        var name = ProfileName();
        // A device that already has an account id signs in without waiting for the network, so
        // `_onServer` becomes true even during an outage. Later calls then fail over one by one
        // instead of moving to the local account.
        if (_connection.Account.Id is { } known)
        {
            SignedIn(known, name);
            _ = SendProfileAsync(name);
            return Task.FromResult(true);
        }
        return Run(async () =>
        {
            // The returned token is not used here. Asking for it is what gives a new device its
            // account, and the next line relies on `Id` being set once this call returns.
            await _connection.Account.TokenAsync(_connection.Closing).ConfigureAwait(false);
            return _connection.Account.Id!;
        }, id =>
        {
            SignedIn(id, name);
            _ = SendProfileAsync(name);
            return Task.FromResult(true);
        }, async () =>
        {
            // No account yet and no server: the local account keeps the modes that need a sign-in playable.
            var success = await _offline.AuthenticateAsync();
            IsAuthenticated = success;
            UserId = _offline.UserId;
            UserName = _offline.UserName;
            _onServer = false;
            return success;
        });
    }

    public Task<bool> ReportScoreAsync(long score, string leaderboardId)
    {
        if (!IsAuthenticated || string.IsNullOrEmpty(leaderboardId)) return Task.FromResult(false);
        if (!_onServer) return _offline.ReportScoreAsync(score, leaderboardId);
        return Run(async () =>
        {
            var body = new JsonObject { ["score"] = score }.ToJsonString();
            var answer = await _connection.SendAsync(HttpMethod.Post, ServerApi.Scores(leaderboardId), "", body, signed: true).ConfigureAwait(false);
            if (!answer.IsSuccess)
                Log.Warning($"Online: the score {score} was refused ({(int)answer.Status}: {ServerConnection.ErrorText(answer.Body)})");
            // A refusal is still an answer, so it takes the success path and carries false through
            // it; an outage reaches the same false through the failure path.
            return answer.IsSuccess;
        }, Task.FromResult, () => Task.FromResult(false));
    }

    public Task<IReadOnlyList<GameScore>?> LoadScoresAsync(string leaderboardId)
    {
        if (string.IsNullOrEmpty(leaderboardId)) return Task.FromResult<IReadOnlyList<GameScore>?>(null);
        // Only a local sign-in reads the local ranking. A caller who has not signed in still goes
        // to the server, where the signed request obtains its own token.
        if (IsAuthenticated && !_onServer) return _offline.LoadScoresAsync(leaderboardId);
        return Run(async () =>
        {
            var answer = await _connection.SendAsync(HttpMethod.Get, ServerApi.Top(leaderboardId), $"limit={TopCount}", null, signed: true).ConfigureAwait(false);
            if (!answer.IsSuccess)
            {
                Log.Warning($"Online: the ranking '{leaderboardId}' was refused ({(int)answer.Status}: {ServerConnection.ErrorText(answer.Body)})");
                // Null does not count as a failure for `Run`. Like an unreadable body, it reaches
                // the success answer below, which replaces it with the remembered ranking.
                return null;
            }
            var scores = ServerApi.ParseScores(answer.Body);
            if (scores is null) Log.Warning($"Online: the ranking '{leaderboardId}' is not readable");
            else
            {
                RememberScores(leaderboardId, scores);
                RememberProfiles(ServerApi.ParseNames(answer.Body));
            }
            return scores;
        }, scores => Task.FromResult(scores ?? RememberedScores(leaderboardId)), () => Task.FromResult(RememberedScores(leaderboardId)));
    }

    public Task<IReadOnlyList<GameProfile>> LoadUsersAsync(IReadOnlyList<string> userIds)
    {
        if (IsAuthenticated && !_onServer) return _offline.LoadUsersAsync(userIds);
        if (userIds.Count == 0) return Task.FromResult<IReadOnlyList<GameProfile>>([]);
        var ids = userIds.Distinct(StringComparer.Ordinal).ToList();
        return Run(async () =>
        {
            var found = new List<GameProfile>();
            foreach (var chunk in ids.Chunk(ServerApi.ProfilesPerRequest))
            {
                var answer = await _connection.SendAsync(HttpMethod.Get, ServerApi.Profiles, ServerApi.ProfilesQuery(chunk), null, signed: true).ConfigureAwait(false);
                // One refused or unreadable chunk discards the names already found, so the caller
                // gets names either all from the server or all from the cache, never a mix. The
                // cache is updated only after the last chunk.
                if (!answer.IsSuccess || ServerApi.ParseProfiles(answer.Body) is not { } profiles) return null;
                found.AddRange(profiles);
            }
            RememberProfiles(found);
            return (IReadOnlyList<GameProfile>)found;
        }, profiles => Task.FromResult(Order(userIds, profiles ?? RememberedProfiles(ids))), () => Task.FromResult(Order(userIds, RememberedProfiles(ids))));
    }

    /// <summary>
    /// Puts profiles in the order the caller asked for, once per id, and drops ids without a
    /// profile: ids b, a, b, c with profiles for a and b give b, a.
    /// </summary>
    private static IReadOnlyList<GameProfile> Order(IReadOnlyList<string> ids, IReadOnlyList<GameProfile> profiles)
    {
        var byId = profiles.GroupBy(p => p.Id, StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.First(), StringComparer.Ordinal);
        return ids.Distinct(StringComparer.Ordinal).Where(byId.ContainsKey).Select(id => byId[id]).ToList();
    }

    private void SignedIn(string id, string name)
    {
        IsAuthenticated = true;
        UserId = id;
        UserName = name;
        _onServer = true;
    }

    /// <summary>The name other players see: the one the player chose in the profile, "Jogador" until then (never the system's user name).</summary>
    private string ProfileName()
    {
        var name = _settings.GetString(LocalGamesService.ProfileNameKey, "");
        if (string.IsNullOrWhiteSpace(name)) name = Marlivo.Module.PlayerName.Default;
        return name.Trim();
    }

    private async Task SendProfileAsync(string name)
    {
        // Screens sign in again and again; the profile goes out when it changed (or did not reach the server).
        var avatar = _settings.GetString("player_avatar", "");
        var profile = name + "\n" + avatar;
        // The exchange claims this profile before the request leaves, so a second sign-in during
        // the send finds the same text and returns. A refused profile stays claimed until the name
        // or avatar changes. The reset below clears the claim only if it is still this one, so a
        // newer profile sent meanwhile keeps its own.
        if (Interlocked.Exchange(ref _sentProfile, profile) == profile) return;
        try
        {
            var answer = await _connection.SendAsync(HttpMethod.Put, ServerApi.MyProfile, "", ServerApi.ProfileBody(name, avatar), signed: true).ConfigureAwait(false);
            if (!answer.IsSuccess) Log.Warning($"Online: the profile was refused ({(int)answer.Status}: {ServerConnection.ErrorText(answer.Body)})");
        }
        catch (Exception ex) when (ex is ServerUnreachableException or ServerRefusedException or OperationCanceledException)
        {
            // Sent again at the next sign-in.
            Interlocked.CompareExchange(ref _sentProfile, null, profile);
        }
    }

    /// <summary>
    /// Runs <paramref name="work"/> off the frame thread; what its result, or its failure, answers is worked out on the
    /// frame thread, where the returned task ends.
    /// </summary>
    private Task<TAnswer> Run<T, TAnswer>(Func<Task<T>> work, Func<T, Task<TAnswer>> answered, Func<Task<TAnswer>> failed)
    {
        var frame = _connection.Frame;
        var done = new TaskCompletionSource<TAnswer>();
        _ = Task.Run(async () =>
        {
            try
            {
                var result = await work().ConfigureAwait(false);
                // The worker only posts. `answered` runs when the dispatcher reaches it, which
                // keeps changes to the sign-in state made there on the frame thread.
                frame.Post(() => Answer(done, () => answered(result)));
            }
            catch (Exception ex) when (ex is ServerUnreachableException or ServerRefusedException or OperationCanceledException or JsonException)
            {
                // Outages are already logged by the connection, so only a refusal is logged here.
                // Closing the connection cancels its requests and is answered like an outage.
                if (ex is ServerRefusedException refused) Log.Warning($"Online: {refused.Message}");
                frame.Post(() => Answer(done, failed));
            }
        });
        return done.Task;
    }

    /// <summary>
    /// Nothing can await an async void method, so an exception from `answer` has to end in `done`;
    /// otherwise the caller's task would stay open.
    /// </summary>
    private static async void Answer<TAnswer>(TaskCompletionSource<TAnswer> done, Func<Task<TAnswer>> answer)
    {
        try { done.TrySetResult(await answer()); }
        catch (Exception ex) { done.TrySetException(ex); }
    }

    // ---- the last ranking seen, for the times the server is away ----

    private void RememberScores(string leaderboardId, IReadOnlyList<GameScore> scores)
    {
        var list = new JsonArray();
        // `RememberedScores` hands this array back to `ServerApi.ParseScores`, so the keys and
        // value types must stay ones that parser reads.
        foreach (var s in scores) list.Add(new JsonObject { ["id"] = s.UserId, ["score"] = s.Value, ["rank"] = s.Rank });
        // Replaces the whole list of this board and leaves the other boards as they are.
        UpdateCache(cache => cache["scores"] is JsonObject boards ? boards : (JsonObject)(cache["scores"] = new JsonObject()), boards => boards[leaderboardId] = list);
    }

    private IReadOnlyList<GameScore>? RememberedScores(string leaderboardId)
    {
        // The parsing stays inside the lock because the array is a live part of the shared cache,
        // which a worker may be changing.
        lock (_cacheGate)
            return Cache()["scores"]?[leaderboardId] is JsonArray list ? ServerApi.ParseScores(list.ToJsonString()) : null;
    }

    private void RememberProfiles(IReadOnlyList<GameProfile> profiles)
        => UpdateCache(cache => cache["profiles"] is JsonObject known ? known : (JsonObject)(cache["profiles"] = new JsonObject()), known =>
        {
            // Names are merged by id: a new name overwrites the old one, and players missing from
            // this answer keep theirs.
            foreach (var p in profiles) known[p.Id] = p.Name;
        });

    private IReadOnlyList<GameProfile> RememberedProfiles(IReadOnlyList<string> ids)
    {
        lock (_cacheGate)
        {
            if (Cache()["profiles"] is not JsonObject known) return [];
            var found = new List<GameProfile>();
            // Ids without a stored text name are skipped, so the result can be shorter than `ids`.
            foreach (var id in ids)
                if (known[id] is JsonValue v && v.TryGetValue<string>(out var name)) found.Add(new GameProfile(id, name));
            return found;
        }
    }

    private void UpdateCache(Func<JsonObject, JsonObject> section, Action<JsonObject> change)
    {
        lock (_cacheGate)
        {
            // Memory changes before the file, so a failed write still leaves the new data for this
            // run. Writing under the same lock keeps two workers from saving out of order.
            change(section(Cache()));
            try
            {
                AtomicFile.WriteAllText(RankingCachePath, Cache().ToJsonString());
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Online: '{RankingCachePath}' cannot be written ({ex.Message}); the last ranking is kept for this run only");
            }
        }
    }

    // Under the cache lock.
    private JsonObject Cache()
    {
        if (_rankingCache is not null) return _rankingCache;
        // Assigned before the file is read, so a missing or unreadable file is tried only once and
        // later calls share this empty object.
        _rankingCache = new JsonObject();
        if (!System.IO.File.Exists(RankingCachePath)) return _rankingCache;
        try
        {
            if (JsonNode.Parse(System.IO.File.ReadAllText(RankingCachePath)) is JsonObject stored) _rankingCache = stored;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Online: '{RankingCachePath}' cannot be read ({ex.Message}); no earlier ranking to show offline");
        }
        return _rankingCache;
    }
}
