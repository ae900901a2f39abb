namespace Marlivo.Core.Services;

/// <summary>Creates, loads and saves the local player; every save publishes the rating to the leaderboard.</summary>
public sealed class UserService
{
    // A new sign-in trims a larger power-up stock to this (no reward raises one past it).
    private const int PowerupCap = CheckoutService.MaxStockToBuy;

    private readonly UserSessionService userSessionService;
    private readonly UserRepository repository;
    private readonly LeaderboardService leaderboardService;

    public UserService(Runtime runtime)
    {
        userSessionService = new UserSessionService(runtime.Settings);
        repository = new UserRepository(runtime.Settings);
        leaderboardService = new LeaderboardService(runtime);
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

    public User? GetBy(Guid id) => repository.Get(id);

    public User? GetUserInfo() => repository.Get(userSessionService.UserId);

    /// <summary>Stores the user, then publishes its rating; the callback runs once the publication answered, either way.</summary>
    public void Update(User user, Action<User>? callback)
    {
        repository.Update(user);
        leaderboardService.PublishReportRating(user, _ => callback?.Invoke(user));
    }
}
