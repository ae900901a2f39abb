namespace Marlivo.Core.Services;

/// <summary>Creates, loads and saves the local player; every save publishes the rating to the leaderboard.</summary>
public sealed class UserService
{
    // A new sign-in trims a larger power-up stock to this (no reward raises one past it).
    private const int PowerupCap = CheckoutService.MaxStockToBuy;

    private readonly UserSessionService userSessionService;
    private readonly UserRepository repository;
    private readonly LeaderboardService leaderboardService;
    private readonly GameData _data;

    public UserService(GameData data)
    {
        _data = data;
        userSessionService = new UserSessionService(data.Settings);
        repository = new UserRepository(data.Settings);
        leaderboardService = data.Leaderboard();
    }

    /// <summary>
    /// Stores <paramref name="user"/> when the device has no player yet; otherwise refreshes the stored one (its name,
    /// when one is given; power-up stock cut to the cap) and saves it. The callback always gets the stored user.
    /// </summary>
    public void CreateIfNotExisting(User user, Action<User, Exception?, bool> callback)
    {
        var stored = repository.GetAll().FirstOrDefault();
        if (stored is null)
        {
            RebuildFromTheDatabase(user);
            user.GenerateId();
            user.IdentifierToken = user.Id.ToString("D");
            repository.Insert(user);
            callback(user, null, true);
            return;
        }
        if (!string.IsNullOrEmpty(user.Name)) stored.Name = user.Name;
        if (stored.BombAmout > PowerupCap) stored.BombAmout = PowerupCap;
        if (stored.SkipAmount > PowerupCap) stored.SkipAmount = PowerupCap;
        if (stored.PlusTimerAmount > PowerupCap) stored.PlusTimerAmount = PowerupCap;
        Update(stored, saved => callback(saved, null, true));
    }

    /// <summary>
    /// A device with no player record but matches in its database lost its settings (both the file and its copy were
    /// damaged): the player keeps the id its matches were played under, and the XP the closed matches give, each once
    /// and in order. Coins and power-ups lived only in the lost record; one line says so.
    /// </summary>
    private void RebuildFromTheDatabase(User user)
    {
        List<Match> matches;
        try
        {
            matches = _data.Matches().GetAll().ToList();
        }
        catch (Exception ex) when (ex is DatabaseUnavailableException or InvalidOperationException or Microsoft.Data.Sqlite.SqliteException)
        {
            return;
        }
        if (matches.LastOrDefault(m => m.UserId != Guid.Empty) is not { } last) return;
        var id = last.UserId;
        var rating = new RatingService(_data);
        var rounds = _data.Rounds().GetAll().ToList();
        var closed = matches.Where(m => m.UserId == id && !m.Active).ToList();
        var (score, level) = (0f, TrophyType.None);
        foreach (var match in closed)
        {
            var results = rounds.Where(r => r.MatchId == match.Id).Select(r => r.TrophyType);
            (score, level) = rating.LocalScoreAfter(score, match.TrophyType, rating.CreateRating(results, RatingService.RatingType.MatchLocal).Rating);
        }
        user.Id = id;
        user.Score = score;
        user.TrophyType = level;
        if (closed.Count > 0) user.LastRatedMatchId = closed[^1].Id;
        Log.Warning($"No player record but {matches.Count} stored matches: the player {id} is kept, its XP ({score.ToString(CultureInfo.InvariantCulture)}) rebuilt from {closed.Count} closed matches; coins and power-ups could not be rebuilt");
    }

    public User? GetBy(Guid id) => repository.Get(id);

    public User? GetUserInfo() => repository.Get(userSessionService.UserId);

    /// <summary>Stores the user, then publishes its rating; the callback runs once the publication answered, either way.</summary>
    public void Update(User user, Action<User>? callback)
    {
        repository.Update(user);
        var published = leaderboardService.PublishReportRatingAsync(user);
        if (callback is null) return;
        // A local answer is there at once and runs the callback now, as a stored update does; a later one runs it
        // where the answer comes back (the frame thread).
        if (published.IsCompleted) callback(user);
        else published.ContinueWith(_ => callback(user), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }
}
