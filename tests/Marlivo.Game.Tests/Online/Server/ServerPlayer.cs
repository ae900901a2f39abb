/*
 * Plays one device against the server and turns the service's tasks into blocking calls. Report,
 * Scores and Names pass their task to Answer, which runs frames on the caller's thread until it
 * ends; blocking on the task alone would hang, since answers are delivered by those frames.
 */
using Marlivo.Game.Online.GamesService;
using Marlivo.Game.Online.Server;

namespace Marlivo.Game.Tests.Online.Server;

/// <summary>One device: its own data folder and settings, signed in on creation.</summary>
internal sealed class ServerPlayer : IDisposable
{
    public const string Board = "marlivo_rating_all_time";

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "marlivo-player-test-" + Guid.NewGuid().ToString("N"));
    private readonly ServerConnection _connection;
    private readonly HeadlessHost _frames;

    public ServerPlayer(Uri server, string name)
    {
        Directory.CreateDirectory(_dir);
        var settings = new SettingsStore(Path.Combine(_dir, "settings.json"));
        // Stored before the service is built and signs in, so the profile name is there to be
        // read.
        settings.SetString(LocalGamesService.ProfileNameKey, name);
        _frames = new HeadlessHost(_dir);
        _connection = new ServerConnection(server, _dir, TimeProvider.System, _frames.Runtime.Dispatcher);
        Service = new ServerGamesService(_connection, new LocalGamesService(settings, _dir, _dir), settings, _dir);
        Assert.True(Answer(Service.AuthenticateAsync()));
    }

    public ServerGamesService Service { get; }
    /// <summary>The engine-only host whose frames take the answers.</summary>
    public HeadlessHost Frames => _frames;
    public string Id => Service.UserId;

    public bool Report(long score)
    {
        return Answer(Service.ReportScoreAsync(score, Board));
    }

    public (bool Loaded, IReadOnlyList<GameScore> Scores) Scores()
    {
        var scores = Answer(Service.LoadScoresAsync(Board));
        // Null means the ranking could not be loaded; an empty list counts as loaded, with no
        // scores.
        return (scores is not null, scores ?? []);
    }

    public IReadOnlyList<GameProfile> Names(params string[] ids)
    {
        return Answer(Service.LoadUsersAsync(ids));
    }

    private T Answer<T>(Task<T> answer)
    {
        Until(() => answer.IsCompleted);
        // Rethrows the task's own exception, where Result would wrap it in an AggregateException.
        return answer.GetAwaiter().GetResult();
    }

    // Answers arrive on the frame thread: frames run here as the game's loop runs them.
    private void Until(Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the games service did not answer");
            _frames.RunFrame();
            Thread.Sleep(5);
        }
    }

    public void Dispose()
    {
        // The connection goes first because it was given the host's dispatcher.
        _connection.Dispose();
        _frames.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
