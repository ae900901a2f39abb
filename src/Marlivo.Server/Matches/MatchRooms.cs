using System.Collections.Concurrent;
using System.Diagnostics;
using Marlivo.Server.Accounts;
using Microsoft.AspNetCore.SignalR;

namespace Marlivo.Server.Matches;

/// <summary>One hub connection of this instance: its account, its rate bucket, what it waits for and the seat it holds.</summary>
public sealed class MatchConnection(HubCallerContext context, string accountId, string instanceId, DateTimeOffset? expires, int rate)
{
    public HubCallerContext Context { get; } = context;
    public string AccountId { get; } = accountId;
    public Ticket Ticket { get; } = new(context.ConnectionId, instanceId, accountId);
    public DateTimeOffset? Expires { get; set; } = expires;
    public MessageBucket Bucket { get; } = new(rate);
    /// <summary>The mode it waits for in the queue, or "code:CODE" behind an open code; null when not waiting.</summary>
    public string? Waiting;
    public Seat? Seat;
    public bool Counted;
    /// <summary>When the open code it waits behind expires.</summary>
    public DateTimeOffset CodeUntil;
}

/// <summary>
/// The rooms of this instance's connections. Pairing goes through the shared store; the room then lives in the two
/// instances holding its seats, which tell each other through the store's signals: a seat offered to a waiting
/// connection, accepted (or declined when that connection is gone), a seat that left. Every second this instance
/// beats, ends the seats whose peer's instance stopped beating, and closes connections whose token ran out.
/// </summary>
public sealed class MatchRooms(IMatchStore store, IHubContext<MatchHub> hub, MatchRelay relay, ServerOptions options,
    Hosting.ServerMetrics metrics, IActivityStore activity, TimeProvider time, ILogger<MatchRooms> log)
    : BackgroundService
{
    /// <summary>How long an instance's beat lasts; it beats every second.</summary>
    public static readonly TimeSpan BeatLifetime = TimeSpan.FromSeconds(2);

    /// <summary>How long a peer's instance may miss its beat before its seats count as gone: with the beat's own
    /// lifetime, about the seat timeout, and longer than the gap a Redis restart leaves.</summary>
    private TimeSpan Tolerance => TimeSpan.FromSeconds(Math.Max(1, options.SeatTimeoutSeconds - 2));

    private static readonly TimeSpan OfferTimeout = TimeSpan.FromSeconds(3);
    private const int PairAttempts = 8;

    private readonly ConcurrentDictionary<string, MatchConnection> _connections = new();
    private readonly ConcurrentDictionary<string, TaskCompletionSource<bool>> _offers = new();
    // When each remote instance holding a peer was last seen beating.
    private readonly ConcurrentDictionary<string, long> _lastSeen = new();

    public string InstanceId => store.InstanceId;

    protected override async Task ExecuteAsync(CancellationToken stop)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromSeconds(1));
        do
        {
            try
            {
                await SweepAsync();
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                // Redis away: nobody can be judged gone meanwhile; the next beat tells again.
                log.LogWarning("Match rooms: the shared store did not answer ({Error})", e.Message.Split('\n')[0]);
            }
        }
        while (await timer.WaitForNextTickAsync(stop));
    }

    public override async Task StartAsync(CancellationToken cancellationToken)
    {
        await store.BeatAsync(BeatLifetime);
        await store.StartAsync(OnSignalAsync);
        await base.StartAsync(cancellationToken);
    }

    // ---- connections ----

    /// <summary>Registers the connection; null when its account already holds as many as it may.</summary>
    public async Task<MatchConnection?> ConnectAsync(HubCallerContext context, Caller caller)
    {
        var connection = new MatchConnection(context, caller.AccountId!, InstanceId, caller.Expires, options.MatchRateLimit);
        _connections[context.ConnectionId] = connection;
        var count = await store.CountAsync(connection.Ticket, seated: false, add: true);
        connection.Counted = true;
        if (count <= options.MatchConnectionsPerAccount) return connection;
        log.LogWarning("Match connection of account {Account} refused: it holds {Count} (at most {Cap})",
            connection.AccountId, count - 1, options.MatchConnectionsPerAccount);
        await DisconnectAsync(connection);
        return null;
    }

    public async Task DisconnectAsync(MatchConnection connection)
    {
        await StopWaitingAsync(connection);
        await LeaveAsync(connection);
        _connections.TryRemove(connection.Ticket.ConnectionId, out _);
        if (connection.Counted) await store.CountAsync(connection.Ticket, seated: false, add: false);
    }

    /// <summary>A renewed token for the same account extends the connection; another account's is refused.</summary>
    public bool Renew(MatchConnection connection, Caller caller)
    {
        if (caller.Kind != CallerKind.Device || caller.AccountId != connection.AccountId) return false;
        connection.Expires = caller.Expires;
        return true;
    }

    // ---- matchmaking ----

    /// <summary>Waits for a room of the mode, or seats the connection at once with a waiting one.</summary>
    public async Task FindAsync(MatchConnection connection, string mode)
    {
        await StopWaitingAsync(connection);
        await LeaveAsync(connection);
        await RefuseWhenSeatedElsewhereAsync(connection);
        for (var attempt = 0; attempt < PairAttempts; attempt++)
        {
            // Marked before the ticket is queued, so an offer that comes at once finds it waiting.
            lock (connection) connection.Waiting = mode;
            if (await store.PairOrWaitAsync(mode, connection.Ticket) is not { } other) return;
            lock (connection) connection.Waiting = null;
            if (await SeatWithAsync(connection, other, mode)) return;
        }
        // Every ticket met was stale: wait as anyone would.
        lock (connection) connection.Waiting = mode;
        await store.PairOrWaitAsync(mode, connection.Ticket);
    }

    /// <summary>Stops waiting; false when it was too late (a room was already made).</summary>
    public async Task<bool> CancelAsync(MatchConnection connection)
    {
        string? waiting;
        lock (connection)
        {
            waiting = connection.Waiting;
            connection.Waiting = null;
        }
        if (waiting is null) return false;
        if (waiting.StartsWith("code:", StringComparison.Ordinal))
        {
            await store.CloseCodeAsync(connection.AccountId, waiting[5..]);
            return true;
        }
        return await store.CancelAsync(waiting, connection.Ticket);
    }

    private Task StopWaitingAsync(MatchConnection connection) => CancelAsync(connection);

    /// <summary>Opens an invitation code for a room of the mode; the connection waits behind it.</summary>
    public async Task<string> OpenCodeAsync(MatchConnection connection, string mode)
    {
        await StopWaitingAsync(connection);
        await LeaveAsync(connection);
        await RefuseWhenSeatedElsewhereAsync(connection);
        var lifetime = TimeSpan.FromSeconds(options.InviteCodeSeconds);
        for (var attempt = 0; attempt < 16; attempt++)
        {
            var code = InviteCodes.New();
            lock (connection)
            {
                connection.Waiting = "code:" + code;
                connection.CodeUntil = DateTimeOffset.UtcNow + lifetime;
            }
            if (await store.OpenCodeAsync(code, new Invitation(mode, connection.Ticket), lifetime))
            {
                log.LogInformation("Match code opened ({Mode}) by account {Account}", mode, connection.AccountId);
                return code;
            }
        }
        lock (connection) connection.Waiting = null;
        throw new HubException("no free code");
    }

    /// <summary>Joins the room behind a code: its mode, or why not ("code": no such open code, "self": one's own).</summary>
    public async Task<string> JoinCodeAsync(MatchConnection connection, string typed)
    {
        if (InviteCodes.Normalise(typed) is not { } code) return "code";
        if (await store.TakeCodeAsync(code) is not { } invitation)
        {
            log.LogInformation("Match code refused for account {Account}: none open", connection.AccountId);
            return "code";
        }
        var reopen = () => store.OpenCodeAsync(code, invitation, TimeSpan.FromSeconds(options.InviteCodeSeconds));
        // One's own code stays open for the friend (and this connection keeps waiting behind it).
        if (invitation.Owner.AccountId == connection.AccountId)
        {
            await reopen();
            return "self";
        }
        try
        {
            await StopWaitingAsync(connection);
            await LeaveAsync(connection);
            await RefuseWhenSeatedElsewhereAsync(connection);
        }
        catch (HubException)
        {
            await reopen();
            throw;
        }
        if (!await SeatWithAsync(connection, invitation.Owner, "code:" + code)) return "code";
        return invitation.Mode;
    }

    private async Task RefuseWhenSeatedElsewhereAsync(MatchConnection connection)
    {
        // Counted as a seat for the check: a second connection of the account asking at the same time sees this one.
        var seats = await store.CountAsync(connection.Ticket, seated: true, add: true);
        await store.CountAsync(connection.Ticket, seated: true, add: false);
        if (seats <= options.MatchRoomsPerAccount) return;
        log.LogWarning("Match search of account {Account} refused: already seated in {Rooms} (at most {Cap})",
            connection.AccountId, seats - 1, options.MatchRoomsPerAccount);
        throw new HubException("already seated");
    }

    /// <summary>
    /// Offers a room to the waiting ticket's instance and seats this connection once that one accepted: the waiting
    /// seat hears Matched first, so it is seated before anything this one then sends it.
    /// </summary>
    private async Task<bool> SeatWithAsync(MatchConnection connection, Ticket other, string waitedFor)
    {
        var room = Guid.NewGuid().ToString("N");
        var answer = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        _offers[room] = answer;
        bool accepted;
        try
        {
            await store.SignalAsync(other.InstanceId, Signal("offer", room, waitedFor, other.ConnectionId, connection.Ticket.Text));
            accepted = await answer.Task.WaitAsync(OfferTimeout).ContinueWith(t => t.IsCompletedSuccessfully && t.Result);
        }
        finally
        {
            _offers.TryRemove(room, out _);
        }
        if (!accepted)
        {
            // An acceptance that was lost on its way leaves a seat over there: it ends.
            _ = TellAsync(other.InstanceId, Signal("left", room, other.ConnectionId));
            log.LogInformation("Match offer to a waiting connection not confirmed; it is passed over");
            return false;
        }
        var seat = new Seat(room, connection.Ticket, other);
        lock (connection) connection.Seat = seat;
        await TryAsync(() => store.SetRoomAsync(room, connection.AccountId, other.AccountId));
        await store.CountAsync(connection.Ticket, seated: true, add: true);
        await hub.Clients.Client(connection.Ticket.ConnectionId).SendAsync("Matched", room, connection.AccountId, other.AccountId);
        metrics.RoomOpened();
        // Counted once, by the instance that made the offer; the match does not wait on it.
        _ = Task.Run(() => CountRoomAsync());
        log.LogInformation("Match room {Room} ({Mode}) opened", room, waitedFor.StartsWith("code:", StringComparison.Ordinal) ? "code" : waitedFor);
        return true;
    }

    // ---- in a room ----

    /// <summary>Relays the bytes to the other seat: "ok", or why they were dropped ("size", "rate", "seat", "room").</summary>
    public async Task<string> SendAsync(MatchConnection connection, string from, byte[]? data)
    {
        if (data is null || data.Length == 0 || data.Length > options.MatchMessageLimit)
        {
            log.LogWarning("Match message of {Bytes} bytes from account {Account} dropped: empty or over {Limit} bytes",
                data?.Length ?? 0, connection.AccountId, options.MatchMessageLimit);
            return "size";
        }
        if (!connection.Bucket.Take())
        {
            if (connection.Bucket.ShouldLog())
                log.LogWarning("Match messages from account {Account} dropped: over {Rate} a second", connection.AccountId, options.MatchRateLimit);
            return "rate";
        }
        if (from != connection.AccountId)
        {
            log.LogWarning("Match message from account {Account} dropped: sent as another seat", connection.AccountId);
            return "seat";
        }
        Seat? seat;
        lock (connection) seat = connection.Seat;
        if (seat is null) return "room";
        var started = Stopwatch.GetTimestamp();
        await hub.Clients.Client(seat.Peer.ConnectionId).SendAsync("Message", seat.Self.AccountId, data);
        metrics.Relayed(Stopwatch.GetElapsedTime(started));
        return "ok";
    }

    /// <summary>Ends the room this connection sits in; the other seat hears PeerLeft once.</summary>
    public async Task LeaveAsync(MatchConnection connection)
    {
        Seat? seat;
        lock (connection)
        {
            seat = connection.Seat;
            connection.Seat = null;
        }
        if (seat is null) return;
        await store.CountAsync(connection.Ticket, seated: true, add: false);
        await EndRelayAsync(seat.RoomId);
        // The first try is awaited (a stopping instance says it before it goes); retries run on their own.
        var left = Signal("left", seat.RoomId, seat.Peer.ConnectionId);
        if (!await TrySignalAsync(seat.Peer.InstanceId, left)) _ = TellAsync(seat.Peer.InstanceId, left);
        metrics.RoomEnded();
        log.LogInformation("Match room {Room} ended: a seat left or dropped", seat.RoomId);
    }

    /// <summary>This instance stops: every room one of its connections sits in ends first, and both seats hear it
    /// (<c>PeerLeft</c>), so no player waits on a peer that is not coming back.</summary>
    public async Task EndAllAsync()
    {
        var ended = 0;
        foreach (var connection in _connections.Values)
        {
            Seat? seat;
            lock (connection) seat = connection.Seat;
            if (seat is null) continue;
            await LeaveAsync(connection);
            await hub.Clients.Client(connection.Ticket.ConnectionId).SendAsync("PeerLeft", seat.Peer.AccountId);
            ended++;
        }
        if (ended > 0) log.LogInformation("Stopping: {Rooms} match rooms ended", ended);
    }

    /// <summary>The other seat is gone: the room ends for this one, which hears PeerLeft.</summary>
    private async Task PeerGoneAsync(MatchConnection connection, string room, string why)
    {
        Seat? seat;
        lock (connection)
        {
            seat = connection.Seat;
            if (seat?.RoomId != room) return;
            connection.Seat = null;
        }
        await store.CountAsync(connection.Ticket, seated: true, add: false);
        await EndRelayAsync(room);
        await hub.Clients.Client(connection.Ticket.ConnectionId).SendAsync("PeerLeft", seat.Peer.AccountId);
        // The seat that left counted the end; a peer whose instance stopped could not.
        if (why.Length > 0) metrics.RoomEnded();
        if (why.Length > 0) log.LogInformation("Match room {Room} ended: {Why}", room, why);
    }

    /// <summary>The room's relay ends with it: no new socket is let in, this instance's are closed.</summary>
    private async Task EndRelayAsync(string room)
    {
        await TryAsync(() => store.EndRoomAsync(room));
        relay.CloseRoom(room);
    }

    // The relay's room note is a convenience: a store away for now leaves the room to the hub's own relay.
    private async Task CountRoomAsync()
    {
        try
        {
            await activity.CountAsync(ActivityStore.OnlineMatches, DateOnly.FromDateTime(time.GetUtcNow().UtcDateTime), CancellationToken.None);
        }
        catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or TimeoutException)
        {
            log.LogWarning("The online match was not counted for the console ({Error})", e.Message.Split('\n')[0]);
        }
    }

    private async Task TryAsync(Func<Task> action)
    {
        try
        {
            await action();
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            log.LogWarning("Match relay: the shared store did not answer ({Error})", e.Message.Split('\n')[0]);
        }
    }

    // ---- signals between instances ----

    private static string Signal(params string[] fields) => string.Join('|', fields);

    /// <summary>
    /// Sends a signal that must arrive, again and again until the other instance's listener heard it: a Redis that
    /// restarts loses what is published before that listener is subscribed again. Given up after twice the seat
    /// timeout, when the other instance's own checks have ended the room anyway.
    /// </summary>
    private async Task TellAsync(string instance, string signal)
    {
        var until = DateTime.UtcNow.AddSeconds(2 * options.SeatTimeoutSeconds);
        while (!await TrySignalAsync(instance, signal))
        {
            if (DateTime.UtcNow > until)
            {
                log.LogWarning("Match signal to instance {Instance} not heard; its own checks end the room", instance);
                return;
            }
            await Task.Delay(200);
        }
    }

    private async Task<bool> TrySignalAsync(string instance, string signal)
    {
        try
        {
            return await store.SignalAsync(instance, signal);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // Redis away for now.
            return false;
        }
    }

    private async Task OnSignalAsync(string signal)
    {
        try
        {
            var f = signal.Split('|');
            switch (f[0])
            {
                case "offer" when f.Length == 5:
                    await OnOfferAsync(f[1], f[2], f[3], Ticket.Parse(f[4]));
                    break;
                case "accept" or "decline" when f.Length == 2:
                    if (_offers.TryGetValue(f[1], out var answer)) answer.TrySetResult(f[0] == "accept");
                    break;
                case "left" when f.Length == 3:
                    if (_connections.TryGetValue(f[2], out var connection)) await PeerGoneAsync(connection, f[1], "");
                    break;
            }
        }
        catch (Exception e)
        {
            log.LogWarning("Match signal not handled: {Error}", e.Message);
        }
    }

    private async Task OnOfferAsync(string room, string waitedFor, string target, Ticket? finder)
    {
        if (finder is not { } from) return;
        var taken = false;
        if (_connections.TryGetValue(target, out var connection))
        {
            lock (connection)
            {
                if (connection.Waiting == waitedFor && connection.Seat is null)
                {
                    connection.Waiting = null;
                    connection.Seat = new Seat(room, connection.Ticket, from);
                    taken = true;
                }
            }
        }
        if (taken)
        {
            await store.CountAsync(connection!.Ticket, seated: true, add: true);
            // Noted before Matched, so this seat's relay socket is let in at once.
            await TryAsync(() => store.SetRoomAsync(room, connection.AccountId, from.AccountId));
            await hub.Clients.Client(target).SendAsync("Matched", room, connection.AccountId, from.AccountId);
        }
        await store.SignalAsync(from.InstanceId, Signal(taken ? "accept" : "decline", room));
    }

    // ---- once a second ----

    private async Task SweepAsync()
    {
        await store.BeatAsync(BeatLifetime);
        var now = DateTimeOffset.UtcNow;
        var seated = new List<(MatchConnection Connection, Seat Seat)>();
        foreach (var connection in _connections.Values)
        {
            if (connection.Expires is { } expires && expires <= now)
            {
                // As a stream does: the client hears why, renews its token and connects again.
                log.LogInformation("Match connection of account {Account} closed: its token expired", connection.AccountId);
                connection.Expires = null;
                _ = hub.Clients.Client(connection.Ticket.ConnectionId).SendAsync("Closing", "auth_revoked");
                _ = CloseSoonAsync(connection);
                continue;
            }
            Seat? seat;
            var expired = false;
            lock (connection)
            {
                seat = connection.Seat;
                if (connection.Waiting?.StartsWith("code:", StringComparison.Ordinal) == true && connection.CodeUntil <= now)
                {
                    connection.Waiting = null;
                    expired = true;
                }
            }
            // Its owner hears it, so the code is not shown as good any longer.
            if (expired) _ = hub.Clients.Client(connection.Ticket.ConnectionId).SendAsync("CodeExpired");
            if (seat is not null && seat.Peer.InstanceId != InstanceId) seated.Add((connection, seat));
        }
        if (seated.Count == 0) return;
        var instances = seated.Select(s => s.Seat.Peer.InstanceId).Distinct().ToList();
        var alive = await store.AliveAsync(instances);
        var tick = Stopwatch.GetTimestamp();
        foreach (var instance in instances)
            if (alive.Contains(instance) || !_lastSeen.ContainsKey(instance)) _lastSeen[instance] = tick;
        foreach (var (connection, seat) in seated)
        {
            if (Stopwatch.GetElapsedTime(_lastSeen[seat.Peer.InstanceId], tick) < Tolerance) continue;
            await PeerGoneAsync(connection, seat.RoomId, "the other seat's server stopped");
        }
        foreach (var instance in _lastSeen.Keys.Except(instances).ToList()) _lastSeen.TryRemove(instance, out _);
    }

    private static async Task CloseSoonAsync(MatchConnection connection)
    {
        // The reason goes out before the close.
        await Task.Delay(200);
        connection.Context.Abort();
    }
}

/// <summary>Messages a second per connection, bursts of twice that. Hub calls of one connection never overlap.</summary>
public sealed class MessageBucket(int rate)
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
