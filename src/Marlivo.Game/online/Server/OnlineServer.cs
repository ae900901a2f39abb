namespace Marlivo.Infrastructure.Online.Server;

/// <summary>The connection the online clients of the running engine share; none when the run is offline.</summary>
public static class OnlineServer
{
    private static ServerConnection? _connection;
    private static Runtime? _runtime;

    /// <summary>The connection to the chosen server for <paramref name="runtime"/>, made on first use; null offline.</summary>
    public static ServerConnection? For(Runtime runtime)
    {
        var address = ServerSelection.AddressFor(runtime);
        if (address is null) return null;
        if (_connection is null || _connection.IsClosed || !ReferenceEquals(_runtime, runtime) || _connection.BaseAddress != address)
        {
            _connection?.Dispose();
            _connection = new ServerConnection(address, runtime.DataDirectory);
            _runtime = runtime;
            runtime.AddSystem(_connection.Main);
            Log.Info($"Online: playing against the server {address}");
        }
        return _connection;
    }

    /// <summary>Closes the connection (its streams and requests end); the next use makes a new one.</summary>
    public static void Reset()
    {
        _connection?.Dispose();
        _connection = null;
        _runtime = null;
    }
}
