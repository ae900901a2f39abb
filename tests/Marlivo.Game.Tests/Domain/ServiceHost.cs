using Marlivo.Game.Tests.Storage;
using Marlivo.Game.Online.GamesService;

namespace Marlivo.Game.Tests.Domain;

/// <summary>
/// The services' world: a headless engine on a fresh data folder, the encrypted database with its tables, the global
/// manager, and a games service that the test controls.
/// </summary>
internal sealed class ServiceHost : IDisposable
{
    private readonly StorageHost _storage = new();

    public ServiceHost()
    {
        _storage.CreateTables();
        var manager = new SceneObject("MarlivoManager");
        manager.AddComponent<MarlivoManager>();
        Runtime.AddRoot(manager);
        Runtime.Services.Set<IGamesService>(Games);
    }

    public Runtime Runtime => _storage.Runtime;
    public FakeGamesService Games { get; } = new();

    /// <summary>The sign-in flow: the local player is created or refreshed, then the session cookies are set.</summary>
    public User SignIn(User? user = null)
    {
        User? stored = null;
        new UserService(_storage.Runtime.Data()).CreateIfNotExisting(user ?? new User { Name = "Ana" }, (u, error, ok) =>
        {
            Assert.Null(error);
            Assert.True(ok);
            stored = u;
        });
        Assert.NotNull(stored);
        ApplicationCookieService.Set(_storage.Runtime.Settings, ApplicationCookieType.UserAuthenticationId, stored!.Id.ToString());
        ApplicationCookieService.Set(_storage.Runtime.Settings, ApplicationCookieType.UserIdentifierToken, stored.IdentifierToken ?? "");
        return stored;
    }

    /// <summary>Changes the stored player directly, as earlier sessions would have left it.</summary>
    public User Edit(Action<User> change)
    {
        var repository = new Infrastructure.Sqlite.Repositories.UserRepository(_storage.Runtime.Settings);
        var user = repository.GetAll().Single();
        change(user);
        repository.Update(user);
        return user;
    }

    public User StoredUser() => new Infrastructure.Sqlite.Repositories.UserRepository(_storage.Runtime.Settings).GetAll().Single();

    public void Dispose()
    {
        _storage.Dispose();
    }
}

/// <summary>A games service whose answers the test decides; reports can be held back to show who waits for them.</summary>
internal sealed class FakeGamesService : IGamesService
{
    private readonly List<TaskCompletionSource<bool>> _held = new();

    public bool IsAuthenticated { get; set; } = true;
    public string UserId { get; set; } = "me";
    public string UserName { get; set; } = "Ana";
    public bool HoldReports { get; set; }
    public bool LoadSucceeds { get; set; } = true;
    public List<(long Score, string LeaderboardId)> Reported { get; } = new();
    public List<GameScore> Scores { get; } = new();
    public List<GameProfile> Profiles { get; } = new();

    public Task<bool> AuthenticateAsync()
    {
        IsAuthenticated = true;
        return Task.FromResult(true);
    }

    public Task<bool> ReportScoreAsync(long score, string leaderboardId)
    {
        Reported.Add((score, leaderboardId));
        if (!HoldReports) return Task.FromResult(true);
        var held = new TaskCompletionSource<bool>();
        _held.Add(held);
        return held.Task;
    }

    /// <summary>Answers the reports held so far.</summary>
    public void ReleaseReports()
    {
        var held = _held.ToArray();
        _held.Clear();
        foreach (var answer in held) answer.SetResult(true);
    }

    public Task<IReadOnlyList<GameScore>?> LoadScoresAsync(string leaderboardId)
        => Task.FromResult<IReadOnlyList<GameScore>?>(LoadSucceeds ? Scores.ToList() : null);

    public Task<IReadOnlyList<GameProfile>> LoadUsersAsync(IReadOnlyList<string> userIds)
        => Task.FromResult<IReadOnlyList<GameProfile>>(Profiles.Where(p => userIds.Contains(p.Id)).ToList());
}
