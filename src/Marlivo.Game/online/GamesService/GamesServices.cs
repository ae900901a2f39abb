namespace Marlivo.Game.Online.GamesService;

/// <summary>
/// Where the game reaches its games service: one per runtime, the local service offline, or the server's when a server
/// is chosen. Tests put their own in the runtime's services (<c>runtime.Services.Set&lt;IGamesService&gt;(…)</c>).
/// </summary>
public static class GamesServices
{
    public static IGamesService For(Runtime runtime) => runtime.Services.Get<IGamesService>();

    /// <summary>The local service, or the server's in front of it when the run plays online.</summary>
    public static IGamesService Desktop(Runtime runtime)
    {
        var local = new LocalGamesService(runtime.Settings, runtime.DataDirectory, runtime.Resources.ContentRoot, runtime.TellSaveFailed, runtime.Time);
        return Server.OnlineServer.For(runtime) is { } server
            ? new Server.ServerGamesService(server, local, runtime.Settings, runtime.DataDirectory)
            : local;
    }
}
