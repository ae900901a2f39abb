using System.Collections.Concurrent;
using StackExchange.Redis;

namespace Marlivo.Server.Matches;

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
