using System.Collections.Concurrent;
using Microsoft.AspNetCore.SignalR;

namespace Marlivo.Server.Matches;

/// <summary>
/// The match connections of this instance. When the instance stops, every room one of them sits in ends first, and
/// both seats hear it (<c>PeerLeft</c>), so no player waits on a peer that is not coming back.
/// </summary>
public sealed class LocalSeats(IMatchStore store, IHubContext<MatchHub> hub, Hosting.ServerMetrics metrics, ILogger<LocalSeats> log)
{
    private readonly ConcurrentDictionary<string, byte> _connections = new(StringComparer.Ordinal);

    public void Add(string connectionId) => _connections[connectionId] = 0;

    public void Remove(string connectionId) => _connections.TryRemove(connectionId, out _);

    public async Task EndAllAsync()
    {
        var ended = 0;
        foreach (var connection in _connections.Keys)
        {
            if (await store.EndAsync(connection) is not { } seat)
                continue;
            ended++;
            metrics.RoomEnded();
            await hub.Clients.Client(seat.Peer.ConnectionId).SendAsync("PeerLeft", seat.Self.AccountId);
            await hub.Clients.Client(connection).SendAsync("PeerLeft", seat.Peer.AccountId);
        }
        if (ended > 0)
            log.LogInformation("Stopping: {Rooms} match rooms ended", ended);
    }
}
