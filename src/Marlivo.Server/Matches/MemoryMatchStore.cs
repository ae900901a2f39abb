using System.Collections.Concurrent;
using StackExchange.Redis;

namespace Marlivo.Server.Matches;

/// <summary>The store of a single instance.</summary>
public sealed class MemoryMatchStore : IMatchStore
{
    private readonly Dictionary<string, List<Ticket>> _queues = new();
    private readonly ConcurrentDictionary<string, Seat> _seats = new();

    public Task<Ticket?> PairOrWaitAsync(string mode, Ticket ticket)
    {
        lock (_queues)
        {
            if (!_queues.TryGetValue(mode, out var queue)) _queues[mode] = queue = new();
            var index = queue.FindIndex(t => t.AccountId != ticket.AccountId);
            if (index < 0)
            {
                // A device that asks again replaces its older ticket.
                queue.RemoveAll(t => t.AccountId == ticket.AccountId);
                queue.Add(ticket);
                return Task.FromResult<Ticket?>(null);
            }
            var other = queue[index];
            queue.RemoveAt(index);
            return Task.FromResult<Ticket?>(other);
        }
    }

    public Task<bool> CancelAsync(string mode, Ticket ticket)
    {
        lock (_queues)
            return Task.FromResult(_queues.TryGetValue(mode, out var queue) && queue.Remove(ticket));
    }

    public Task SetSeatsAsync(string roomId, Ticket one, Ticket two)
    {
        _seats[one.ConnectionId] = new Seat(roomId, one, two);
        _seats[two.ConnectionId] = new Seat(roomId, two, one);
        return Task.CompletedTask;
    }

    public Task<Seat?> SeatOfAsync(string connectionId) =>
        Task.FromResult(_seats.TryGetValue(connectionId, out var seat) ? seat : null);

    public Task<Seat?> EndAsync(string connectionId)
    {
        if (!_seats.TryRemove(connectionId, out var seat)) return Task.FromResult<Seat?>(null);
        _seats.TryRemove(seat.Peer.ConnectionId, out _);
        return Task.FromResult<Seat?>(seat);
    }
}
