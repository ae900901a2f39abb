using System.Collections.Concurrent;
using StackExchange.Redis;

namespace Marlivo.Server.Matches;

/// <summary>A connection waiting for, or sitting in, a match: its hub connection id and account id.</summary>
public readonly record struct Ticket(string ConnectionId, string AccountId)
{
    public string Text => ConnectionId + " " + AccountId;

    public static Ticket? Parse(string? text)
    {
        var space = text?.IndexOf(' ') ?? -1;
        return space <= 0 ? null : new Ticket(text![..space], text[(space + 1)..]);
    }
}

/// <summary>One seat of a room as the directory keeps it: the room and the other seat.</summary>
public sealed record Seat(string RoomId, Ticket Self, Ticket Peer);

/// <summary>The waiting queues (one per mode) and the seats of open rooms, shared by every instance that uses it.</summary>
public interface IMatchStore
{
    /// <summary>Pairs the ticket with a waiting one of the same mode (answered), or queues it (null).</summary>
    Task<Ticket?> PairOrWaitAsync(string mode, Ticket ticket);

    /// <summary>Takes the ticket out of its queue; false when it was not waiting (already paired or never queued).</summary>
    Task<bool> CancelAsync(string mode, Ticket ticket);

    Task SetSeatsAsync(string roomId, Ticket one, Ticket two);

    Task<Seat?> SeatOfAsync(string connectionId);

    /// <summary>Ends the room of this connection; answers the seat it had (null when it sat in none).</summary>
    Task<Seat?> EndAsync(string connectionId);
}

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

/// <summary>
/// The store shared by several instances: a Redis list per mode for the queue (pairing is one script, so two instances
/// never take the same waiting ticket) and a hash per seated connection.
/// </summary>
public sealed class RedisMatchStore(IConnectionMultiplexer redis) : IMatchStore
{
    private const string Prefix = "marlivo:match:";
    private static readonly TimeSpan SeatLifetime = TimeSpan.FromHours(2);

    // Skips tickets of the same account (an older ask of this device) and tickets whose connection is gone.
    private const string PairScript = """
        local mine = ARGV[1]
        local account = ARGV[2]
        while true do
          local other = redis.call('LPOP', KEYS[1])
          if not other then
            redis.call('RPUSH', KEYS[1], mine)
            redis.call('SET', KEYS[2], '1', 'EX', 3600)
            return false
          end
          local otherAccount = string.sub(other, string.find(other, ' ') + 1)
          if otherAccount ~= account and redis.call('DEL', ARGV[3] .. other) == 1 then
            return other
          end
          redis.call('DEL', ARGV[3] .. other)
        end
        """;

    private IDatabase Db => redis.GetDatabase();

    private static RedisKey Queue(string mode) => Prefix + "queue:" + mode;

    private static RedisKey Waiting(Ticket ticket) => Prefix + "waiting:" + ticket.Text;

    private static RedisKey SeatKey(string connectionId) => Prefix + "seat:" + connectionId;

    public async Task<Ticket?> PairOrWaitAsync(string mode, Ticket ticket)
    {
        var result = await Db.ScriptEvaluateAsync(PairScript, [Queue(mode), Waiting(ticket)],
            [ticket.Text, ticket.AccountId, Prefix + "waiting:"]);
        return result.IsNull ? null : Ticket.Parse((string?)result);
    }

    public async Task<bool> CancelAsync(string mode, Ticket ticket)
    {
        var removed = await Db.ListRemoveAsync(Queue(mode), ticket.Text);
        await Db.KeyDeleteAsync(Waiting(ticket));
        return removed > 0;
    }

    public async Task SetSeatsAsync(string roomId, Ticket one, Ticket two)
    {
        var batch = Db.CreateBatch();
        var writes = new List<Task>();
        foreach (var (self, peer) in new[] { (one, two), (two, one) })
        {
            writes.Add(batch.HashSetAsync(SeatKey(self.ConnectionId),
                [new("room", roomId), new("self", self.Text), new("peer", peer.Text)]));
            writes.Add(batch.KeyExpireAsync(SeatKey(self.ConnectionId), SeatLifetime));
        }
        batch.Execute();
        await Task.WhenAll(writes);
    }

    public async Task<Seat?> SeatOfAsync(string connectionId)
    {
        var fields = await Db.HashGetAsync(SeatKey(connectionId), ["room", "self", "peer"]);
        if (fields.Any(f => f.IsNull)) return null;
        var self = Ticket.Parse(fields[1]);
        var peer = Ticket.Parse(fields[2]);
        return self is null || peer is null ? null : new Seat(fields[0]!, self.Value, peer.Value);
    }

    public async Task<Seat?> EndAsync(string connectionId)
    {
        var seat = await SeatOfAsync(connectionId);
        if (seat is null) return null;
        // Only one of the two ends wins the delete, so the other seat is told once.
        if (!await Db.KeyDeleteAsync(SeatKey(connectionId))) return null;
        await Db.KeyDeleteAsync(SeatKey(seat.Peer.ConnectionId));
        return seat;
    }
}
