namespace Marlivo.Infrastructure.Online;

/// <summary>
/// Where the game reaches its games service. Tests set <see cref="Current"/>; otherwise each running engine gets its
/// own: the local service offline, or the server's when a server is chosen.
/// </summary>
public static class GamesServices
{
    private static IGamesService? _override;
    private static Runtime? _runtime;
    private static IGamesService? _local;

    public static IGamesService Current
    {
        get
        {
            if (_override is not null) return _override;
            var runtime = Runtime.Current ?? throw new InvalidOperationException("no running engine for the games service");
            if (_local is null || !ReferenceEquals(_runtime, runtime))
            {
                var local = new LocalGamesService(runtime.Settings, runtime.DataDirectory, runtime.Resources.ContentRoot);
                _local = Server.OnlineServer.For(runtime) is { } server
                    ? new Server.ServerGamesService(server, local, runtime.Settings, runtime.DataDirectory)
                    : local;
                _runtime = runtime;
            }
            return _local;
        }
        set => _override = value;
    }

    /// <summary>Back to the default service.</summary>
    public static void Reset()
    {
        _override = null;
        _local = null;
        _runtime = null;
    }
}
