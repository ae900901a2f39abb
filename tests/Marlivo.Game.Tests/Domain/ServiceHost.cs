using Marlivo.Game.Tests.Storage;
using Marlivo.Infrastructure.Online;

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
    private readonly List<Action> _held = new();

    public bool IsAuthenticated { get; set; } = true;
    public string UserId { get; set; } = "me";
    public string UserName { get; set; } = "Ana";
    public bool HoldReports { get; set; }
    public bool LoadSucceeds { get; set; } = true;
    public List<(long Score, string LeaderboardId)> Reported { get; } = new();
    public List<GameScore> Scores { get; } = new();
    public List<GameProfile> Profiles { get; } = new();

    public void Authenticate(Action<bool> callback)
    {
        IsAuthenticated = true;
        callback(true);
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> callback)
    {
        Reported.Add((score, leaderboardId));
        if (HoldReports) _held.Add(() => callback(true));
        else callback(true);
    }

    /// <summary>Answers the reports held so far.</summary>
    public void ReleaseReports()
    {
        var held = _held.ToArray();
        _held.Clear();
        foreach (var answer in held) answer();
    }

    public void LoadScores(string leaderboardId, Action<bool, IReadOnlyList<GameScore>> callback)
        => callback(LoadSucceeds, LoadSucceeds ? Scores.ToList() : []);

    public void LoadUsers(IReadOnlyList<string> userIds, Action<IReadOnlyList<GameProfile>> callback)
        => callback(Profiles.Where(p => userIds.Contains(p.Id)).ToList());
}
