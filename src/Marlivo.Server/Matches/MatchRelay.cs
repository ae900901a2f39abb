using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Text;
using Marlivo.Server.Accounts;

namespace Marlivo.Server.Matches;

/// <summary>
/// The room messages' own path, beside the hub: <c>GET /match/relay?room=ID</c> upgrades to a plain WebSocket for a
/// seat of that room (the room's two accounts are noted in the store when it is made, so the socket may land on any
/// instance). Each binary message is relayed as it is to the other seat's socket: on this instance directly, else
/// through the room's pub/sub channel to the instances listening to it. The sender is the socket's account, so no
/// seat can speak as the other; size and rate are the hub's.
/// </summary>
public sealed class MatchRelay(IMatchStore store, ServerOptions options, ILogger<MatchRelay> log)
{
    private sealed class RelaySocket(WebSocket socket, string room, string account, int rate)
    {
        public WebSocket Socket { get; } = socket;
        public string Room { get; } = room;
        public string Account { get; } = account;
        public MessageBucket Bucket { get; } = new(rate);
        public SemaphoreSlim Sending { get; } = new(1, 1);
    }

    /// <summary>This instance's seats of one room; joins and leaves take turns so a channel is never left unheard.</summary>
    private sealed class RoomSockets
    {
        public List<RelaySocket> All { get; } = [];
        public SemaphoreSlim Changing { get; } = new(1, 1);
        public int Seats { get; set; }
        public bool Closed { get; set; }
    }

    private static readonly TimeSpan SendTimeout = TimeSpan.FromSeconds(5);
    private readonly ConcurrentDictionary<string, RoomSockets> _rooms = new();

    public async Task HandleAsync(HttpContext context)
    {
        var caller = Caller.Of(context);
        var room = context.Request.Query["room"].ToString();
        if (!context.WebSockets.IsWebSocketRequest)
        {
            await Api.Http.Error(context, 400, "a WebSocket upgrade is expected");
            return;
        }
        if (caller.Kind != CallerKind.Device || room.Length is 0 or > 64 || !await store.InRoomAsync(room, caller.AccountId!))
        {
            log.LogWarning("Match relay refused for account {Account}: not a seat of that room", caller.AccountId);
            await Api.Http.Error(context, 403, "not a seat of this room");
            return;
        }
        // The room's channel is listened to before the upgrade is answered: a seat whose socket is open hears
        // every byte the other seat sends from then on, even when that seat's instance is the faster one.
        var sockets = await JoinAsync(room);
        RelaySocket? socket = null;
        try
        {
            using var ws = await context.WebSockets.AcceptWebSocketAsync();
            socket = new RelaySocket(ws, room, caller.AccountId!, options.MatchRateLimit);
            lock (sockets.All) sockets.All.Add(socket);
            await ReceiveAsync(socket, context.RequestAborted);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException)
        {
            // The seat went away.
        }
        finally
        {
            if (socket is not null) lock (sockets.All) sockets.All.Remove(socket);
            await LeaveAsync(room, sockets);
        }
    }

    /// <summary>Counts a seat in this instance's room, listening to the room's channel from its first seat on.</summary>
    private async Task<RoomSockets> JoinAsync(string room)
    {
        while (true)
        {
            var sockets = _rooms.GetOrAdd(room, _ => new RoomSockets());
            await sockets.Changing.WaitAsync();
            try
            {
                // The room's last seat left while this one waited: its channel is gone, start afresh.
                if (sockets.Closed) continue;
                if (sockets.Seats == 0) await store.ListenRoomAsync(room, message => FromElsewhereAsync(room, message));
                sockets.Seats++;
                return sockets;
            }
            finally
            {
                sockets.Changing.Release();
            }
        }
    }

    /// <summary>The last seat out stops listening; a seat joining meanwhile waits and listens afresh.</summary>
    private async Task LeaveAsync(string room, RoomSockets sockets)
    {
        await sockets.Changing.WaitAsync();
        try
        {
            if (--sockets.Seats > 0) return;
            sockets.Closed = true;
            _rooms.TryRemove(new KeyValuePair<string, RoomSockets>(room, sockets));
            await store.UnlistenRoomAsync(room);
        }
        finally
        {
            sockets.Changing.Release();
        }
    }

    /// <summary>Closes this instance's relay sockets of a room that ended.</summary>
    public void CloseRoom(string room)
    {
        if (!_rooms.TryGetValue(room, out var sockets)) return;
        RelaySocket[] all;
        lock (sockets.All) all = sockets.All.ToArray();
        foreach (var s in all) s.Socket.Abort();
    }

    private async Task ReceiveAsync(RelaySocket socket, CancellationToken ct)
    {
        var limit = options.MatchMessageLimit;
        var buffer = new byte[limit + 1];
        while (socket.Socket.State == WebSocketState.Open)
        {
            var length = 0;
            var tooLarge = false;
            ValueWebSocketReceiveResult got;
            do
            {
                // Past the limit the rest of the message is read over the last byte and dropped.
                var into = length < limit ? buffer.AsMemory(length, limit + 1 - length) : buffer.AsMemory(limit, 1);
                got = await socket.Socket.ReceiveAsync(into, ct);
                if (got.MessageType == WebSocketMessageType.Close) return;
                if (length + got.Count > limit) tooLarge = true;
                length = Math.Min(limit, length + got.Count);
            }
            while (!got.EndOfMessage);
            if (tooLarge || length == 0)
            {
                log.LogWarning("Match message from account {Account} dropped: empty or over {Limit} bytes", socket.Account, limit);
                continue;
            }
            if (!socket.Bucket.Take())
            {
                if (socket.Bucket.ShouldLog())
                    log.LogWarning("Match messages from account {Account} dropped: over {Rate} a second", socket.Account, options.MatchRateLimit);
                continue;
            }
            var data = buffer.AsMemory(0, length);
            if (await ToLocalAsync(socket.Room, socket.Account, data)) continue;
            // The other seat's socket is elsewhere: the sender's account, then the bytes.
            var account = Encoding.UTF8.GetBytes(socket.Account);
            var message = new byte[1 + account.Length + length];
            message[0] = (byte)account.Length;
            account.CopyTo(message, 1);
            data.CopyTo(message.AsMemory(1 + account.Length));
            await store.PublishRoomAsync(socket.Room, message);
        }
    }

    private async Task FromElsewhereAsync(string room, byte[] message)
    {
        if (message.Length < 2 || message[0] == 0 || message.Length < 1 + message[0]) return;
        var sender = Encoding.UTF8.GetString(message, 1, message[0]);
        await ToLocalAsync(room, sender, message.AsMemory(1 + message[0]));
    }

    /// <summary>Sends to this instance's sockets of the room that are not the sender's; false when there is none.</summary>
    private async Task<bool> ToLocalAsync(string room, string sender, ReadOnlyMemory<byte> data)
    {
        if (!_rooms.TryGetValue(room, out var sockets)) return false;
        RelaySocket[] others;
        lock (sockets.All) others = sockets.All.Where(s => s.Account != sender).ToArray();
        foreach (var other in others)
        {
            await other.Sending.WaitAsync();
            try
            {
                using var timeout = new CancellationTokenSource(SendTimeout);
                await other.Socket.SendAsync(data, WebSocketMessageType.Binary, true, timeout.Token);
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException)
            {
                // A socket that does not read is dropped, never waited on.
                other.Socket.Abort();
            }
            finally
            {
                other.Sending.Release();
            }
        }
        return others.Length > 0;
    }
}
