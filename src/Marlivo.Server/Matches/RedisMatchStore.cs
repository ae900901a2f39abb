using StackExchange.Redis;

namespace Marlivo.Server.Matches;

/// <summary>
/// The store shared by several instances: a Redis list per mode for the queue (pairing is one script, so two instances
/// never take the same waiting ticket), a key per live instance that it renews every second, a hash per account of
/// its connections and of its seats, a key per open code, and a pub/sub channel per instance for the room signals.
/// </summary>
public sealed class RedisMatchStore(IConnectionMultiplexer redis) : IMatchStore
{
    private const string Prefix = "marlivo:match:";
    private const string AlivePrefix = Prefix + "alive:";
    private const string CodePrefix = Prefix + "code:";

    // Passes over tickets of the same account (an older ask of this device) and of instances that stopped beating:
    // those connections are gone, and a pairing with them would never be confirmed.
    private const string PairScript = """
        local mine = ARGV[1]
        local account = ARGV[2]
        while true do
          local other = redis.call('LPOP', KEYS[1])
          if not other then
            redis.call('RPUSH', KEYS[1], mine)
            return false
          end
          local first = string.find(other, ' ')
          local second = string.find(other, ' ', first + 1)
          local instance = string.sub(other, first + 1, second - 1)
          local otherAccount = string.sub(other, second + 1)
          if otherAccount ~= account and redis.call('EXISTS', ARGV[3] .. instance) == 1 then
            return other
          end
        end
        """;

    private const string CountScript = """
        if ARGV[3] == '1' then redis.call('HSET', KEYS[1], ARGV[1], ARGV[2]) else redis.call('HDEL', KEYS[1], ARGV[1]) end
        local all = redis.call('HGETALL', KEYS[1])
        local n = 0
        for i = 1, #all, 2 do
          if redis.call('EXISTS', ARGV[4] .. all[i + 1]) == 1 then n = n + 1 else redis.call('HDEL', KEYS[1], all[i]) end
        end
        if n > 0 then redis.call('EXPIRE', KEYS[1], 7200) end
        return n
        """;

    private const string OpenCodeScript = """
        if redis.call('EXISTS', KEYS[1]) == 1 then return 0 end
        local earlier = redis.call('GET', KEYS[2])
        if earlier then redis.call('DEL', ARGV[3] .. earlier) end
        redis.call('SET', KEYS[1], ARGV[1], 'PX', ARGV[2])
        redis.call('SET', KEYS[2], ARGV[4], 'PX', ARGV[2])
        return 1
        """;

    private const string TakeCodeScript = """
        local held = redis.call('GET', KEYS[1])
        if not held then return false end
        redis.call('DEL', KEYS[1])
        return held
        """;

    // The account's code key names its open code; it goes only while it still names this one.
    private const string CloseCodeScript = """
        if redis.call('GET', KEYS[1]) == ARGV[1] then
          redis.call('DEL', KEYS[1])
          if ARGV[2] == '1' then redis.call('DEL', ARGV[3] .. ARGV[1]) end
        end
        return 1
        """;

    private IDatabase Db => redis.GetDatabase();

    public string InstanceId { get; } = Guid.NewGuid().ToString("N");

    private static RedisKey Queue(string mode) => Prefix + "queue:" + mode;

    private static RedisChannel Channel(string instance) => RedisChannel.Literal(Prefix + "signal:" + instance);

    private static RedisKey CodeOf(string account) => Prefix + "codeof:" + account;

    public async Task StartAsync(Func<string, Task> onSignal)
    {
        // The queue form keeps the order of the signals of one channel; the subscription comes back after a Redis restart.
        var queue = await redis.GetSubscriber().SubscribeAsync(Channel(InstanceId));
        queue.OnMessage(message => onSignal((string)message.Message!));
    }

    public async Task<bool> SignalAsync(string instanceId, string signal) =>
        await redis.GetSubscriber().PublishAsync(Channel(instanceId), signal) > 0;

    public Task BeatAsync(TimeSpan lifetime) => Db.StringSetAsync(AlivePrefix + InstanceId, "1", lifetime);

    public async Task<HashSet<string>> AliveAsync(IReadOnlyCollection<string> instanceIds)
    {
        var ids = instanceIds.ToArray();
        var batch = Db.CreateBatch();
        var checks = ids.Select(id => batch.KeyExistsAsync(AlivePrefix + id)).ToArray();
        batch.Execute();
        var alive = new HashSet<string>();
        for (var i = 0; i < ids.Length; i++)
            if (await checks[i]) alive.Add(ids[i]);
        return alive;
    }

    public async Task<Ticket?> PairOrWaitAsync(string mode, Ticket ticket)
    {
        var result = await Db.ScriptEvaluateAsync(PairScript, [Queue(mode)], [ticket.Text, ticket.AccountId, AlivePrefix]);
        return result.IsNull ? null : Ticket.Parse((string?)result);
    }

    public async Task<bool> CancelAsync(string mode, Ticket ticket) => await Db.ListRemoveAsync(Queue(mode), ticket.Text) > 0;

    public async Task<int> CountAsync(Ticket ticket, bool seated, bool add)
    {
        RedisKey key = Prefix + (seated ? "seats:" : "connections:") + ticket.AccountId;
        var result = await Db.ScriptEvaluateAsync(CountScript, [key],
            [ticket.ConnectionId, ticket.InstanceId, add ? "1" : "0", AlivePrefix]);
        return (int)result;
    }

    public async Task<bool> OpenCodeAsync(string code, Invitation invitation, TimeSpan lifetime)
    {
        var result = await Db.ScriptEvaluateAsync(OpenCodeScript, [CodePrefix + code, CodeOf(invitation.Owner.AccountId)],
            [invitation.Mode + " " + invitation.Owner.Text, (long)lifetime.TotalMilliseconds, CodePrefix, code]);
        return (int)result == 1;
    }

    public async Task<Invitation?> TakeCodeAsync(string code)
    {
        var result = await Db.ScriptEvaluateAsync(TakeCodeScript, [CodePrefix + code]);
        if (result.IsNull) return null;
        var parts = ((string)result!).Split(' ', 2);
        if (parts.Length != 2 || Ticket.Parse(parts[1]) is not { } owner) return null;
        await Db.ScriptEvaluateAsync(CloseCodeScript, [CodeOf(owner.AccountId)], [code, "0", CodePrefix]);
        return new Invitation(parts[0], owner);
    }

    private static RedisKey RoomKey(string roomId) => Prefix + "room:" + roomId;

    private static RedisChannel RoomChannel(string roomId) => RedisChannel.Literal(Prefix + "relay:" + roomId);

    public async Task SetRoomAsync(string roomId, string one, string two)
    {
        await Db.SetAddAsync(RoomKey(roomId), [one, two]);
        await Db.KeyExpireAsync(RoomKey(roomId), TimeSpan.FromHours(2));
    }

    public Task<bool> InRoomAsync(string roomId, string accountId) => Db.SetContainsAsync(RoomKey(roomId), accountId);

    public Task EndRoomAsync(string roomId) => Db.KeyDeleteAsync(RoomKey(roomId));

    public async Task ListenRoomAsync(string roomId, Func<byte[], Task> onMessage)
    {
        var queue = await redis.GetSubscriber().SubscribeAsync(RoomChannel(roomId));
        queue.OnMessage(message => onMessage((byte[])message.Message!));
    }

    public Task UnlistenRoomAsync(string roomId) => redis.GetSubscriber().UnsubscribeAsync(RoomChannel(roomId));

    public Task PublishRoomAsync(string roomId, byte[] message) => redis.GetSubscriber().PublishAsync(RoomChannel(roomId), message);

    public Task CloseCodeAsync(string accountId, string code) =>
        Db.ScriptEvaluateAsync(CloseCodeScript, [CodeOf(accountId)], [code, "1", CodePrefix]);
}
