using System.Diagnostics;
using Microsoft.AspNetCore.SignalR;

namespace Marlivo.Server.Matches;

/// <summary>
/// Matchmaking and the relay of a two-seat room. A signed-in device asks for a mode; two devices waiting for the same
/// mode become a room whose seats are their account ids. What a seat sends reaches the other seat only, unread
/// except for its size.
/// </summary>
/// <remarks>
/// To the client: <c>Matched(roomId, ownId, peerId)</c>, <c>Message(senderId, bytes)</c>, <c>PeerLeft(peerId)</c>.
/// </remarks>
public sealed class MatchHub(IMatchStore store, ServerOptions options, LocalSeats local, Hosting.ServerMetrics metrics, ILogger<MatchHub> log) : Hub
{
    public static readonly string[] Modes = ["quick", "tower"];

    private const string AccountItem = "account";
    private const string WaitingItem = "waiting";
    private const string BucketItem = "bucket";
    private const string SeatItem = "seat";

    private string Account => (string)Context.Items[AccountItem]!;

    public override Task OnConnectedAsync()
    {
        // The hub's route only lets signed-in devices through; this is the account the seat will carry.
        var caller = Caller.Of(Context.GetHttpContext()!);
        if (caller.Kind != CallerKind.Device)
        {
            Context.Abort();
            return Task.CompletedTask;
        }
        Context.Items[AccountItem] = caller.AccountId;
        local.Add(Context.ConnectionId);
        Context.Items[BucketItem] = new Bucket(options.MatchRateLimit);
        return Task.CompletedTask;
    }

    public async Task Find(string mode)
    {
        if (!Modes.Contains(mode)) throw new HubException("unknown mode");
        var me = new Ticket(Context.ConnectionId, Account);
        // Asking again replaces the earlier ask and ends the room this connection still sat in.
        if (Context.Items[WaitingItem] is string earlier) await store.CancelAsync(earlier, me);
        Context.Items.Remove(WaitingItem);
        await EndRoomAsync();
        var other = await store.PairOrWaitAsync(mode, me);
        if (other is not { } peer)
        {
            Context.Items[WaitingItem] = mode;
            return;
        }
        var roomId = Guid.NewGuid().ToString("N");
        await store.SetSeatsAsync(roomId, peer, me);
        // The room is a group: a seat relays to the others in it, and a seat that leaves it hears no more.
        await Groups.AddToGroupAsync(peer.ConnectionId, roomId);
        await Groups.AddToGroupAsync(Context.ConnectionId, roomId);
        // The waiting seat hears first, so its Matched is ahead of anything this seat may then send it.
        await Clients.Client(peer.ConnectionId).SendAsync("Matched", roomId, peer.AccountId, me.AccountId);
        await Clients.Caller.SendAsync("Matched", roomId, me.AccountId, peer.AccountId);
        metrics.RoomOpened();
        log.LogInformation("Match room {Room} ({Mode}) opened", roomId, mode);
    }

    /// <summary>Stops waiting; false when it was too late (a room was already made).</summary>
    public async Task<bool> Cancel()
    {
        if (Context.Items[WaitingItem] is not string mode) return false;
        Context.Items.Remove(WaitingItem);
        return await store.CancelAsync(mode, new Ticket(Context.ConnectionId, Account));
    }

    /// <summary>Relays the bytes to the other seat: "ok", or why they were dropped ("size", "rate", "seat", "room").</summary>
    public async Task<string> Send(string from, byte[] data)
    {
        if (data is null || data.Length == 0 || data.Length > options.MatchMessageLimit)
        {
            log.LogWarning("Match message of {Bytes} bytes from account {Account} dropped: empty or over {Limit} bytes",
                data?.Length ?? 0, Account, options.MatchMessageLimit);
            return "size";
        }
        var bucket = (Bucket)Context.Items[BucketItem]!;
        if (!bucket.Take())
        {
            if (bucket.ShouldLog())
                log.LogWarning("Match messages from account {Account} dropped: over {Rate} a second", Account, options.MatchRateLimit);
            return "rate";
        }
        if (from != Account)
        {
            log.LogWarning("Match message from account {Account} dropped: sent as another seat", Account);
            return "seat";
        }
        Context.Items.Remove(WaitingItem);
        // Kept per connection: the store is read once a room, not once a message.
        if (Context.Items[SeatItem] is not Seat seat)
        {
            if (await store.SeatOfAsync(Context.ConnectionId) is not { } known) return "room";
            Context.Items[SeatItem] = seat = known;
        }
        var started = Stopwatch.GetTimestamp();
        await Clients.OthersInGroup(seat.RoomId).SendAsync("Message", seat.Self.AccountId, data);
        metrics.Relayed(Stopwatch.GetElapsedTime(started));
        return "ok";
    }

    public async Task Leave()
    {
        Context.Items.Remove(WaitingItem);
        await EndRoomAsync();
    }

    public override async Task OnDisconnectedAsync(Exception? exception)
    {
        local.Remove(Context.ConnectionId);
        if (!Context.Items.ContainsKey(AccountItem)) return;
        await Cancel();
        await EndRoomAsync();
    }

    private async Task EndRoomAsync()
    {
        var cached = Context.Items[SeatItem] as Seat;
        Context.Items.Remove(SeatItem);
        var seat = await store.EndAsync(Context.ConnectionId);
        if ((seat ?? cached)?.RoomId is { } room) await Groups.RemoveFromGroupAsync(Context.ConnectionId, room);
        if (seat is null) return;
        metrics.RoomEnded();
        await Clients.Client(seat.Peer.ConnectionId).SendAsync("PeerLeft", seat.Self.AccountId);
        log.LogInformation("Match room {Room} ended: a seat left or dropped", seat.RoomId);
    }

    /// <summary>Messages a second per connection, bursts of twice that. Hub calls of one connection never overlap.</summary>
    private sealed class Bucket(int rate)
    {
        private double _tokens = rate * 2;
        private long _last = Stopwatch.GetTimestamp();
        private long _lastLog;

        public bool Take()
        {
            var now = Stopwatch.GetTimestamp();
            _tokens = Math.Min(rate * 2, _tokens + Stopwatch.GetElapsedTime(_last, now).TotalSeconds * rate);
            _last = now;
            if (_tokens < 1) return false;
            _tokens -= 1;
            return true;
        }

        // One line a second at most: a flood must not flood the log too.
        public bool ShouldLog()
        {
            var now = Stopwatch.GetTimestamp();
            if (_lastLog != 0 && Stopwatch.GetElapsedTime(_lastLog, now) < TimeSpan.FromSeconds(1)) return false;
            _lastLog = now;
            return true;
        }
    }
}
