namespace Marlivo.Game.Online.Server;

/// <summary>The connection the online clients of a runtime share; none when the run is offline.</summary>
public static class OnlineServer
{
    /// <summary>The connection to the chosen server for <paramref name="runtime"/>, made on first use; null offline.</summary>
    public static ServerConnection? For(Runtime runtime)
    {
        var address = ServerSelection.AddressFor(runtime);
        return address is null ? null : runtime.Services.Get<Slot>().For(runtime, address);
    }

    // Closed with the runtime; a closed connection, or one to another address, is made again.
    internal sealed class Slot : IDisposable
    {
        private readonly object _gate = new();
        private ServerConnection? _connection;

        public ServerConnection For(Runtime runtime, Uri address)
        {
            lock (_gate)
            {
                if (_connection is null || _connection.IsClosed || _connection.BaseAddress != address)
                {
                    _connection?.Dispose();
                    _connection = new ServerConnection(address, runtime.DataDirectory, runtime.Time, runtime.Dispatcher);
                    Log.Info($"Online: playing against the server {address}");
                }
                return _connection;
            }
        }

        public void Dispose()
        {
            lock (_gate)
            {
                _connection?.Dispose();
                _connection = null;
            }
        }
    }
}
