namespace Marlivo.Game.Online.GamesService;

/// <summary>
/// The games service of the desktop build, offline: the local player signs in with a stable account id and, as name,
/// the profile name setting, else the account's last name, else "Jogador". The account and each
/// player's best score per leaderboard live in a JSON file in the data folder, seeded with a few invented players so a
/// new ranking is not empty. Every callback is answered before the call returns.
/// </summary>
public sealed class LocalGamesService : IGamesService
{
    public const string ProfileNameKey = "profile_name";
    /// <summary>Where older builds kept the account id; read once when the board file has none yet.</summary>
    public const string PlayerIdKey = "games_player_id";
    public const string FileName = "games-service.json";
    public const string SeedPath = "online/leaderboard-seed.json";

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    private readonly ISettingsStore _settings;
    private readonly string _seedPath;
    // Read once and kept: the file only changes through this object, and a big one must not be parsed on every call.
    private BoardFile? _board;
    private bool _unreadable;
    private readonly Action<string, bool>? _saveFailed;
    private readonly TimeProvider _time;

    /// <param name="time">Names the copy of a damaged file; the system clock unless given.</param>
    public LocalGamesService(ISettingsStore settings, string dataDirectory, string contentRoot, Action<string, bool>? saveFailed = null, TimeProvider? time = null)
    {
        _settings = settings;
        _saveFailed = saveFailed;
        _time = time ?? TimeProvider.System;
        FilePath = Path.Combine(dataDirectory, FileName);
        _seedPath = Path.Combine(contentRoot, SeedPath);
    }

    public string FilePath { get; }
    public bool IsAuthenticated { get; private set; }
    public string UserId { get; private set; } = "";
    public string UserName { get; private set; } = "";

    public Task<bool> AuthenticateAsync()
    {
        // The account lives in the board file, not in the settings: a progress reset wipes the settings, and a new id
        // would put the same player on the ranking twice. A broken board file saves nothing, so a passing id is harmless.
        var readable = TryRead(out var board);
        var id = readable ? board.LocalPlayerId : null;
        if (string.IsNullOrEmpty(id)) id = _settings.GetString(PlayerIdKey, "");
        if (string.IsNullOrEmpty(id)) id = Guid.NewGuid().ToString("N");
        var me = readable ? board.Players.Find(p => p.Id == id) : null;
        string? name = _settings.GetString(ProfileNameKey, "");
        if (string.IsNullOrWhiteSpace(name)) name = me?.Name;
        // Never the operating system's user name: the player goes by the name it chose, or the default one.
        if (string.IsNullOrWhiteSpace(name)) name = Marlivo.Module.PlayerName.Default;

        UserId = id;
        UserName = name.Trim();
        IsAuthenticated = true;

        // The profile is what other players see next to the score.
        if (readable)
        {
            board.LocalPlayerId = UserId;
            if (me is null) board.Players.Add(new PlayerRecord { Id = UserId, Name = UserName });
            else me.Name = UserName;
            Write(board);
        }
        Log.Info($"Games service: signed in as '{UserName}'");
        return Task.FromResult(true);
    }

    public Task<bool> ReportScoreAsync(long score, string leaderboardId)
    {
        if (!IsAuthenticated || string.IsNullOrEmpty(leaderboardId) || !TryRead(out var board)) return Task.FromResult(false);
        var entries = Entries(board, leaderboardId);
        var mine = entries.Find(e => e.UserId == UserId);
        if (mine is null) entries.Add(new ScoreRecord { UserId = UserId, Value = score });
        else if (score > mine.Value) mine.Value = score;
        if (board.Players.Find(p => p.Id == UserId) is null) board.Players.Add(new PlayerRecord { Id = UserId, Name = UserName });
        Write(board);
        return Task.FromResult(true);
    }

    public Task<IReadOnlyList<GameScore>?> LoadScoresAsync(string leaderboardId)
    {
        if (string.IsNullOrEmpty(leaderboardId) || !TryRead(out var board)) return Task.FromResult<IReadOnlyList<GameScore>?>(null);
        return Task.FromResult<IReadOnlyList<GameScore>?>(Rank(Entries(board, leaderboardId)));
    }

    public Task<IReadOnlyList<GameProfile>> LoadUsersAsync(IReadOnlyList<string> userIds)
    {
        var profiles = new List<GameProfile>();
        if (TryRead(out var board))
        {
            foreach (var id in userIds)
                if (board.Players.Find(p => p.Id == id) is { } p) profiles.Add(new GameProfile(p.Id, p.Name));
        }
        return Task.FromResult<IReadOnlyList<GameProfile>>(profiles);
    }

    /// <summary>Highest value first; equal values share a rank and the next rank skips (1, 2, 2, 4).</summary>
    internal static List<GameScore> Rank(IEnumerable<ScoreRecord> entries)
    {
        var ordered = entries.OrderByDescending(e => e.Value).ThenBy(e => e.UserId, StringComparer.Ordinal).ToList();
        var ranked = new List<GameScore>(ordered.Count);
        for (var i = 0; i < ordered.Count; i++)
        {
            var rank = i > 0 && ordered[i].Value == ordered[i - 1].Value ? ranked[i - 1].Rank : i + 1;
            ranked.Add(new GameScore(ordered[i].UserId, ordered[i].Value, rank));
        }
        return ranked;
    }

    /// <summary>A leaderboard seen for the first time starts with the seed players' scores.</summary>
    private List<ScoreRecord> Entries(BoardFile board, string leaderboardId)
    {
        if (!board.Leaderboards.TryGetValue(leaderboardId, out var entries))
        {
            entries = ReadSeed().Where(s => s.Value > 0).Select(s => new ScoreRecord { UserId = s.Id, Value = s.Value }).ToList();
            board.Leaderboards[leaderboardId] = entries;
        }
        return entries;
    }

    private bool TryRead(out BoardFile board)
    {
        board = _board!;
        if (_board is not null) return true;
        if (_unreadable) return false;
        if (Directory.Exists(FilePath))
        {
            Log.Error($"Games service: '{FilePath}' is a folder, not a file; move it away to keep scores (scores are not loaded or saved)");
            _unreadable = true;
            return false;
        }
        if (!System.IO.File.Exists(FilePath)) return Fresh(out board);
        string text;
        try
        {
            text = System.IO.File.ReadAllText(FilePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Never overwrite a board we could not read: the player's history is in it.
            Log.Error($"Games service: '{FilePath}' cannot be read ({ex.Message}); scores are not loaded or saved");
            _unreadable = true;
            board = null!;
            return false;
        }
        try
        {
            board = JsonSerializer.Deserialize<BoardFile>(text, Json) ?? throw new JsonException("empty document");
            // Null entries (a hand-edited or half-written file) are dropped rather than failing every lookup.
            board.Players = board.Players?.Where(p => p is not null).ToList() ?? [];
            board.Leaderboards = new((board.Leaderboards ?? []).Where(b => b.Value is not null)
                .Select(b => KeyValuePair.Create(b.Key, b.Value.Where(e => e is not null).ToList())), StringComparer.Ordinal);
            _board = board;
            return true;
        }
        catch (JsonException ex)
        {
            // As the other stores: the damaged file is kept aside for inspection, and the scores start again.
            var aside = $"{FilePath}.corrupt-{_time.LocalNow():yyyyMMdd-HHmmss}";
            try
            {
                System.IO.File.Move(FilePath, aside, overwrite: true);
            }
            catch (Exception move) when (move is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Games service: '{FilePath}' is not valid ({ex.Message}) and could not be moved aside ({move.Message}); scores are not loaded or saved");
                _unreadable = true;
                board = null!;
                return false;
            }
            Log.Error($"Games service: '{FilePath}' is not valid ({ex.Message}); moved aside as '{aside}', starting a new board");
            return Fresh(out board);
        }
    }

    /// <summary>A board of the seed players only (the account id comes from the settings, if an older build left one there).</summary>
    private bool Fresh(out BoardFile board)
    {
        board = new BoardFile { Players = ReadSeed().Select(s => new PlayerRecord { Id = s.Id, Name = s.Name }).ToList() };
        _board = board;
        return true;
    }

    // The kept board stays ahead of a failed write; the next write that succeeds stores all of it.
    private void Write(BoardFile board)
    {
        try
        {
            AtomicFile.WriteAllText(FilePath, JsonSerializer.Serialize(board, Json), durable: false);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _saveFailed?.Invoke(FilePath, StorageFaults.Report(FilePath, ex));
        }
    }

    private List<SeedPlayer> ReadSeed()
    {
        if (!System.IO.File.Exists(_seedPath)) return [];
        try
        {
            return JsonSerializer.Deserialize<SeedFile>(System.IO.File.ReadAllText(_seedPath), Json)?.Players ?? [];
        }
        catch (JsonException ex)
        {
            Log.Error($"Games service: seed '{_seedPath}' is not valid JSON ({ex.Message})");
            return [];
        }
    }

    internal sealed class BoardFile
    {
        /// <summary>The local player's account id.</summary>
        public string? LocalPlayerId { get; set; }
        public List<PlayerRecord> Players { get; set; } = [];
        public Dictionary<string, List<ScoreRecord>> Leaderboards { get; set; } = new(StringComparer.Ordinal);
    }

    internal sealed class PlayerRecord
    {
        public string Id { get; set; } = "";
        public string Name { get; set; } = "";
    }

    internal sealed class ScoreRecord
    {
        public string UserId { get; set; } = "";
        public long Value { get; set; }
    }

    internal sealed class SeedFile
    {
        public List<SeedPlayer> Players { get; set; } = [];
    }

    internal sealed class SeedPlayer
    {
        public string Id { get; set; } = "";
        public string Name { get; set; } = "";
        public long Value { get; set; }
    }
}
