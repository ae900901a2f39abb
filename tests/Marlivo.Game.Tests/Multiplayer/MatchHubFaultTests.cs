/*
 * Runs the match hub in real server processes and checks what each player's connection hears when
 * something breaks. A test starts its servers, with one Redis between them when there are two,
 * connects scripted SignalR clients and seats two of them through Find or an invitation code. It
 * then causes the fault and awaits the clients' recorded events, or polls with Until for what has
 * no event. The room relay is driven separately, over raw web sockets opened with a seat's token.
 * Servers, Redis processes and connected clients all go into _owned, which DisposeAsync empties of
 * running things. Several tests look for exact server log texts, so rewording those on the server
 * fails them.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json.Nodes;
using Marlivo.Game.Tests.Online.Server;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Client;

namespace Marlivo.Game.Tests.Multiplayer;

/// <summary>
/// The match hub under faults, with scripted clients: real server processes on a Redis of the test's own (restarted
/// here), an instance killed mid-match, tickets left by a dead instance, a peer gone, caps and expired tokens.
/// </summary>
public sealed class MatchHubFaultTests : IAsyncLifetime
{
    private readonly List<IAsyncDisposable> _owned = new();

    public Task InitializeAsync() => Task.CompletedTask;

    // xunit 2 calls IAsyncLifetime, not IAsyncDisposable, on a test class: without it every server and Redis outlives the run.
    public async Task DisposeAsync()
    {
        // Last started, first stopped: a client closes while its server is still there, and a
        // server stops before the Redis it was pointed at.
        for (var i = _owned.Count - 1; i >= 0; i--) await _owned[i].DisposeAsync();
    }

    private ServerProcess Server(params string[] extra)
    {
        var server = ServerProcess.Start(extra: extra);
        _owned.Add(server);
        return server;
    }

    private RedisProcess Redis()
    {
        var redis = new RedisProcess();
        _owned.Add(redis);
        return redis;
    }

    /// <summary>Two instances on a Redis of this test's own, and a seat of a room on each.</summary>
    private async Task<(RedisProcess Redis, ServerProcess One, ServerProcess Two, Client Ana, Client Bia)> RoomAcrossInstancesAsync(string mode = "quick")
    {
        // Redis comes first because both servers need its endpoint on their command line. Ana sits
        // on the first instance and Bia on the second, so whatever passes between them has to
        // cross instances. MatchAsync returns only after both heard Matched, so callers get a room
        // that is already open.
        var redis = Redis();
        var one = Server("--redis", redis.Endpoint);
        var two = Server("--redis", redis.Endpoint);
        var ana = await Client.ConnectAsync(one, _owned);
        var bia = await Client.ConnectAsync(two, _owned);
        await Client.MatchAsync(ana, bia, mode);
        return (redis, one, two, ana, bia);
    }

    [Fact]
    public async Task AfterARedisRestart_ASeatThatLeaves_IsHeardByTheOther_WhoseSendThenAnswersRoom()
    {
        var (redis, _, _, ana, bia) = await RoomAcrossInstancesAsync();

        // Redis runs without persistence, so it comes back empty, while both servers and both hub
        // connections stay up.
        redis.Restart();
        // Both instances are back on Redis once a message crosses again.
        await Until(async () => await ana.SendAsync() == "ok" && bia.Heard.Count > 0, "the relay after the restart");
        // Bia leaves through the second instance, so Ana can learn of it only if the instances
        // really talk again.
        await bia.Hub.InvokeAsync("Leave");

        // The bounded wait turns a lost event into a TimeoutException instead of a test that
        // hangs.
        await ana.PeerLeft.Task.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(bia.Id, await ana.PeerLeft.Task);
        Assert.Equal("room", await ana.SendAsync());
    }

    [Fact]
    public async Task AnInstanceKilledMidMatch_EndsTheRoomForTheSurvivingSeat_WithinTheSeatTimeout()
    {
        var (_, one, two, ana, bia) = await RoomAcrossInstancesAsync();
        // Shows that the room worked before the kill, so the "room" answer at the end can be put
        // down to it.
        Assert.Equal("ok", await ana.SendAsync());

        // Started before Stop, so the time the kill takes counts too. The 15 s wait below is only
        // an outer bound: an event after 9 s gets past it but fails the range of 0 to 7 s, which
        // then reports the measured time.
        var clock = Stopwatch.StartNew();
        two.Stop();
        await ana.PeerLeft.Task.WaitAsync(TimeSpan.FromSeconds(15));
        // The seat timeout is 5 s; a second of sweep on top.
        Assert.InRange(clock.Elapsed.TotalSeconds, 0, 7);
        Assert.Equal("room", await ana.SendAsync());
        // The log line and the hub event reach the test by different ways, so the line may come
        // later and is polled for.
        await Until(() => Task.FromResult(one.Output.Contains("the other seat's server stopped")), "the log line");
    }

    [Fact]
    public async Task AWaitingTicketOfAKilledInstance_NeverPairs_AndTheNextPlayerMeetsALiveOne()
    {
        var redis = Redis();
        var one = Server("--redis", redis.Endpoint);
        var two = Server("--redis", redis.Endpoint);
        var gone = await Client.ConnectAsync(two, _owned);
        // The invocation returns once the hub method has finished, so the ticket was placed before
        // the instance is stopped.
        await gone.Hub.InvokeAsync("Find", "quick");
        two.Stop();

        // At once, while the dead instance still looks alive: the pairing is never confirmed, so it does not count.
        var ana = await Client.ConnectAsync(one, _owned);
        var clock = Stopwatch.StartNew();
        // Meeting the dead ticket must not hold Ana up: the call has to return within 5 s, and the
        // 10 s limit only ends a hang.
        await ana.Hub.InvokeAsync("Find", "quick").WaitAsync(TimeSpan.FromSeconds(10));
        Assert.InRange(clock.Elapsed.TotalSeconds, 0, 5);
        // Find came back without a match, so Ana is now the one waiting; with no room yet, her
        // Send is answered "room".
        Assert.False(ana.Matched.Task.IsCompleted);
        Assert.Equal("room", await ana.SendAsync());

        var bia = await Client.ConnectAsync(one, _owned);
        // Only Bia's Find completes a pairing, and the identity check below proves that Ana got
        // her and not the lost player.
        await bia.Hub.InvokeAsync("Find", "quick");
        var (_, own, peer) = await ana.Matched.Task.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal((ana.Id, bia.Id), (own, peer));
        await bia.Matched.Task.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal("ok", await ana.SendAsync());
        // Exactly one is expected: Ana's earlier send was refused, and a message delivered twice
        // would push the count past 1 and let the wait time out.
        await Until(() => Task.FromResult(bia.Heard.Count == 1), "the message");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task APairedRoom_IsCountedOnceForTheOperatorsOverview(bool twoInstances)
    {
        // The single-instance case runs without Redis, and there "two" is the same object as
        // "one", so both seats live in one process.
        var redis = twoInstances ? Redis() : null;
        var one = redis is null ? Server() : Server("--redis", redis.Endpoint);
        var two = redis is null ? one : Server("--redis", redis.Endpoint);
        var ana = await Client.ConnectAsync(one, _owned);
        var bia = await Client.ConnectAsync(two, _owned);
        await Client.MatchAsync(ana, bia, "quick");

        // Each instance here keeps its own SQLite file: the room is counted by one of them, once.
        var today = DateTime.UtcNow.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        using var http = new HttpClient();
        // Reads today's room count from the operator's activity answer. A missing section or day
        // counts as 0, so the first polls, before anything was counted, simply read "not yet".
        async Task<int> Counted(ServerProcess server)
        {
            using var ask = new HttpRequestMessage(HttpMethod.Get, new Uri(server.Address, "admin/activity?days=1"));
            ask.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", ServerProcess.OperatorKey);
            using var answer = await http.SendAsync(ask);
            return (int?)JsonNode.Parse(await answer.Content.ReadAsStringAsync())?["online-matches"]?[today] ?? 0;
        }
        // With one instance both variables name the same server, and adding it twice would report
        // 2 for a single room.
        async Task<int> Total() => await Counted(one) + (twoInstances ? await Counted(two) : 0);
        await Until(async () => await Total() == 1, "the counted room");
        // Until stops at the first 1 it sees. The pause gives a second, wrong count time to show
        // up, which would make the total 2.
        await Task.Delay(500);
        Assert.Equal(1, await Total());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Send_AfterThePeerLeft_AnswersRoom(bool twoInstances)
    {
        var redis = twoInstances ? Redis() : null;
        var one = redis is null ? Server() : Server("--redis", redis.Endpoint);
        var two = redis is null ? one : Server("--redis", redis.Endpoint);
        var ana = await Client.ConnectAsync(one, _owned);
        var bia = await Client.ConnectAsync(two, _owned);
        await Client.MatchAsync(ana, bia, "tower");
        Assert.Equal("ok", await ana.SendAsync());

        await bia.Hub.InvokeAsync("Leave");
        await ana.PeerLeft.Task.WaitAsync(TimeSpan.FromSeconds(10));
        // Both seats get the same answer: the one that was left behind and, below, the one that
        // walked out.
        Assert.Equal("room", await ana.SendAsync());
        Assert.Equal("room", await bia.SendAsync());
    }

    [Fact]
    public async Task AnAccount_HoldsAtMostItsConnections_AndSitsInAtMostOneRoom()
    {
        var server = Server("--match-connections", "2");
        var account = Client.SignUp(server);
        // All three connections share one signed-up account, since the limit counts per account; a
        // call without an account would sign up a new one.
        var first = await Client.ConnectAsync(server, _owned, account);
        var second = await Client.ConnectAsync(server, _owned, account);
        var third = await Client.ConnectAsync(server, _owned, account);
        // The third connection still starts normally, as ConnectAsync would have thrown otherwise.
        // The refusal comes after that, as a close from the server, and so shows in Gone.
        await third.Gone.Task.WaitAsync(TimeSpan.FromSeconds(10));
        await Until(() => Task.FromResult(server.Output.Contains("holds 2 (at most 2)")), "the refusal's log line");

        // No account is passed, so this is a different player and a valid partner for the first
        // connection.
        var other = await Client.ConnectAsync(server, _owned);
        await Client.MatchAsync(first, other, "quick");
        // The seat is held by the account and not by the connection: the second connection is
        // refused though it never asked for a match itself. The refusal comes back as a
        // HubException carrying the server's message.
        var refused = await Assert.ThrowsAsync<HubException>(() => second.Hub.InvokeAsync("Find", "quick"));
        Assert.Contains("already seated", refused.Message);
        await Until(() => Task.FromResult(server.Output.Contains("already seated in 1 (at most 1)")), "the refusal's log line");
        // Refusing the second connection must leave the first one, which holds the seat,
        // untouched.
        Assert.Equal(HubConnectionState.Connected, first.Hub.State);
    }

    [Fact]
    public async Task AConnectionWhoseTokenExpires_IsClosedWithAuthRevoked_UnlessItRenewedTheToken()
    {
        var server = Server("--token-lifetime", "3");
        var stale = await Client.ConnectAsync(server, _owned);
        var renewing = await Client.ConnectAsync(server, _owned);
        // Renewal has to happen while the first token is still good, so the wait is shorter than
        // the lifetime of 3 set above. It must not be much shorter either: the renewed token
        // outlives the stale one by about this delay, and the checks after the stale close have to
        // fit into that gap.
        await Task.Delay(1500);
        Assert.True(await renewing.Hub.InvokeAsync<bool>("Renew", Client.Refresh(server, renewing.Account)));
        // A refused renewal answers false and must not undo the good one before it; the Connected
        // check below covers that.
        Assert.False(await renewing.Hub.InvokeAsync<bool>("Renew", "not-a-token"));

        // The reason arrives as a hub message before the connection ends, hence Closing is awaited
        // first and Gone second.
        Assert.Equal("auth_revoked", await stale.Closing.Task.WaitAsync(TimeSpan.FromSeconds(10)));
        await stale.Gone.Task.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(HubConnectionState.Connected, renewing.Hub.State);
        await Until(() => Task.FromResult(server.Output.Contains("closed: its token expired")), "the log line");
        // Being connected is not enough: the renewed connection must still be allowed to call the
        // hub.
        await renewing.Hub.InvokeAsync("Find", "quick");
    }

    [Fact]
    public async Task InvitationCodes_PairAcrossInstances_OnePerAccount_AndWrongOwnOrExpiredOnesAreRefused()
    {
        var redis = Redis();
        // The short code life lets the expiry be tested quickly, but it also means that the second
        // code below must be joined within it. Both instances get the same setting.
        var one = Server("--redis", redis.Endpoint, "--invite-code-seconds", "2");
        var two = Server("--redis", redis.Endpoint, "--invite-code-seconds", "2");
        var ana = await Client.ConnectAsync(one, _owned);
        var bia = await Client.ConnectAsync(two, _owned);

        var first = await ana.Hub.InvokeAsync<string>("OpenCode", "tower");
        Assert.Matches("^[ACDEFHJKMNPQRTVWXY23479]{6}$", first);
        Assert.Equal("self", await ana.Hub.InvokeAsync<string>("JoinCode", first));
        // One open code per account: a new one closes the first.
        var second = await ana.Hub.InvokeAsync<string>("OpenCode", "tower");
        Assert.Equal("code", await bia.Hub.InvokeAsync<string>("JoinCode", first));
        // This has the right length but ends in 0, a character outside the set matched above, and
        // the next one is too short. Both get the same "code" answer as the code that was
        // replaced.
        Assert.Equal("code", await bia.Hub.InvokeAsync<string>("JoinCode", "K7P2Q0"));
        Assert.Equal("code", await bia.Hub.InvokeAsync<string>("JoinCode", "abc"));

        // Typed as a friend would: lower case, with a dash.
        Assert.Equal("tower", await bia.Hub.InvokeAsync<string>("JoinCode", second[..3].ToLowerInvariant() + "-" + second[3..]));
        // Ana never called Find: Bia's join alone seats both, and Ana hears it on the other
        // instance.
        var (room, own, peer) = await ana.Matched.Task.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal((ana.Id, bia.Id), (own, peer));
        Assert.Equal((room, bia.Id, ana.Id), await bia.Matched.Task.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Equal("ok", await bia.SendAsync());
        await Until(() => Task.FromResult(ana.Heard.Count == 1), "the message across instances");
        // A code is good once.
        Assert.Equal("code", await (await Client.ConnectAsync(two, _owned)).Hub.InvokeAsync<string>("JoinCode", second));

        // Codes expire.
        var caio = await Client.ConnectAsync(one, _owned);
        var late = await caio.Hub.InvokeAsync<string>("OpenCode", "quick");
        // Waiting for the server's own event, and not for a fixed time, makes sure that the join
        // below comes after the expiry.
        await caio.CodeExpired.Task.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal("code", await (await Client.ConnectAsync(two, _owned)).Hub.InvokeAsync<string>("JoinCode", late));
        // A refused join must not have seated the player who opened the code.
        Assert.False(caio.Matched.Task.IsCompleted);
    }

    [Fact]
    public async Task TheRoomRelay_CarriesASeatsBytesToTheOtherSeatAcrossInstances_AndLetsInNoOtherAccount()
    {
        var (_, one, two, ana, bia) = await RoomAcrossInstancesAsync();
        // Already completed, since the pairing helper awaited it; awaiting it again just gives the
        // stored value.
        var room = (await ana.Matched.Task).Room;
        // Each socket on its seat's instance (each test instance signs its own tokens): every byte crosses Redis.
        using var anaRelay = await RelayAsync(one, ana.Account.Token, room);
        using var biaRelay = await RelayAsync(two, bia.Account.Token, room);
        // Each seat's socket is open once its connect returns: the very first bytes either way must arrive.
        var message = new byte[] { (byte)'M', (byte)'P', 1, 2, 3, 4, 5 };
        // Sent as one complete binary message, so the other side can compare the result of a
        // single receive with the whole array.
        await anaRelay.SendAsync(message, System.Net.WebSockets.WebSocketMessageType.Binary, true, CancellationToken.None);
        Assert.Equal(message, await ReceiveAsync(biaRelay, TimeSpan.FromSeconds(15)));
        var reply = new byte[] { (byte)'M', (byte)'P', 9 };
        await biaRelay.SendAsync(reply, System.Net.WebSockets.WebSocketMessageType.Binary, true, CancellationToken.None);
        Assert.Equal(reply, await ReceiveAsync(anaRelay, TimeSpan.FromSeconds(15)));

        // Signed up on the same instance, so the token itself is good there and the 403 can only
        // be about not having a seat in this room.
        var stranger = Client.SignUp(one);
        var refused = await Assert.ThrowsAnyAsync<System.Net.WebSockets.WebSocketException>(() => RelayAsync(one, stranger.Token, room));
        Assert.Contains("403", refused.Message);
        await Until(() => Task.FromResult(one.Output.Contains("Match relay refused")), "the refusal's log line");

        // The room's end closes its sockets.
        await bia.Hub.InvokeAsync("Leave");
        // Checked on Ana's socket, the seat that did not leave: the end of the room, not her own
        // action, has to close it.
        Assert.True(await ClosedAsync(anaRelay, TimeSpan.FromSeconds(15)), "the relay socket stayed open after the room ended");
    }

    [Fact]
    public async Task ARoomsRelay_DeliversTheFirstBytesEachWay_WhicheverSeatsSocketOpensFirst()
    {
        var redis = Redis();
        var one = Server("--redis", redis.Endpoint);
        var two = Server("--redis", redis.Endpoint);
        // Eight rounds on the same two servers, four for each opening order, with fresh clients
        // and so a fresh room every time.
        for (var round = 0; round < 8; round++)
        {
            var ana = await Client.ConnectAsync(one, _owned);
            var bia = await Client.ConnectAsync(two, _owned);
            await Client.MatchAsync(ana, bia, "quick");
            var room = (await ana.Matched.Task).Room;
            // Either seat may be the one whose socket opens last.
            var (first, second) = round % 2 == 0 ? ((one, ana), (two, bia)) : ((two, bia), (one, ana));
            using var firstRelay = await RelayAsync(first.Item1, first.Item2.Account.Token, room);
            using var secondRelay = await RelayAsync(second.Item1, second.Item2.Account.Token, room);
            // Maps the opening order back to the seats. In round 1 Bia's socket opened first, so
            // Ana's is secondRelay.
            var (anaRelay, biaRelay) = round % 2 == 0 ? (firstRelay, secondRelay) : (secondRelay, firstRelay);
            // The round number is part of the message, so bytes left over from another round could
            // not pass for this one's.
            var message = new byte[] { (byte)'M', (byte)'P', (byte)round };
            await anaRelay.SendAsync(message, System.Net.WebSockets.WebSocketMessageType.Binary, true, CancellationToken.None);
            Assert.Equal(message, await ReceiveAsync(biaRelay, TimeSpan.FromSeconds(15)));
            await biaRelay.SendAsync(message, System.Net.WebSockets.WebSocketMessageType.Binary, true, CancellationToken.None);
            Assert.Equal(message, await ReceiveAsync(anaRelay, TimeSpan.FromSeconds(15)));
            await bia.Hub.InvokeAsync("Leave");
        }
    }

    /// <summary>
    /// Opens a seat's relay socket, with the token in the header of the upgrade request. A refused
    /// upgrade throws a WebSocketException from ConnectAsync, which the stranger's check relies on.
    /// The caller disposes the socket.
    /// </summary>
    private static async Task<System.Net.WebSockets.ClientWebSocket> RelayAsync(ServerProcess server, string token, string room)
    {
        var ws = new System.Net.WebSockets.ClientWebSocket();
        ws.Options.SetRequestHeader("Authorization", "Bearer " + token);
        await ws.ConnectAsync(new Uri($"ws://127.0.0.1:{server.Port}/match/relay?room={room}"), CancellationToken.None);
        return ws;
    }

    /// <summary>The next message, or null when the socket closed. A timed-out receive aborts the socket, so the wait is
    /// long and the test's own, never a retry.</summary>
    private static async Task<byte[]?> ReceiveAsync(System.Net.WebSockets.ClientWebSocket ws, TimeSpan wait)
    {
        using var timeout = new CancellationTokenSource(wait);
        var buffer = new byte[1024];
        try
        {
            // One receive into 1024 bytes, without looking at EndOfMessage: messages used with
            // this helper have to fit the buffer.
            var got = await ws.ReceiveAsync(buffer, timeout.Token);
            // Cut to the bytes received, so that seven bytes sent compare equal to seven and not
            // to a padded 1024.
            return got.MessageType == System.Net.WebSockets.WebSocketMessageType.Close ? null : buffer[..got.Count];
        }
        catch (OperationCanceledException)
        {
            throw new TimeoutException("nothing came in " + wait);
        }
        catch (System.Net.WebSockets.WebSocketException)
        {
            // A connection that drops without a close message reads the same as a proper close.
            return null;
        }
    }

    /// <summary>Whether the server closed the socket within the wait (bytes still in flight are read past).</summary>
    private static async Task<bool> ClosedAsync(System.Net.WebSockets.ClientWebSocket ws, TimeSpan wait)
    {
        using var timeout = new CancellationTokenSource(wait);
        var buffer = new byte[1024];
        try
        {
            // The one timeout spans the whole loop, so a steady flow of messages cannot stretch
            // the wait.
            while (true)
            {
                var got = await ws.ReceiveAsync(buffer, timeout.Token);
                if (got.MessageType == System.Net.WebSockets.WebSocketMessageType.Close) return true;
            }
        }
        catch (OperationCanceledException)
        {
            return false;
        }
        catch (System.Net.WebSockets.WebSocketException)
        {
            // Dropped without a close handshake, which counts as closed here.
            return true;
        }
    }

    /// <summary>
    /// Polls about every 100 ms for up to 20 s. The condition runs at least once and possibly many
    /// times, so one with side effects, such as sending a message, repeats them. The deadline is
    /// looked at only after a false result, so a condition that hangs is not cut short.
    /// </summary>
    private static async Task Until(Func<Task<bool>> condition, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!await condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("timed out waiting for " + what);
            await Task.Delay(100);
        }
    }

    /// <summary>A scripted hub client of one account, recording what it hears.</summary>
    private sealed class Client : IAsyncDisposable
    {
        private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(10) };

        public required HubConnection Hub { get; init; }
        public required (string Id, string Token, string Refresh) Account { get; init; }
        public string Id => Account.Id;
        /// <summary>
        /// Continuations run asynchronously so that a waiting test does not resume inside the
        /// SignalR callback that set the result. The handlers use TrySet, so the first event wins
        /// and a repeated one is ignored instead of throwing.
        /// </summary>
        public TaskCompletionSource<(string Room, string Own, string Peer)> Matched { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public TaskCompletionSource<string> PeerLeft { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public TaskCompletionSource<string> Closing { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public TaskCompletionSource Gone { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public TaskCompletionSource CodeExpired { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
        /// <summary>
        /// Filled by the hub's callback while the test reads Count, hence a concurrent queue.
        /// </summary>
        public ConcurrentQueue<byte[]> Heard { get; } = new();

        /// <summary>
        /// Returns the hub's answer to the sender: "ok" when the message was taken, "room" when
        /// there is no room to send it to. What the other seat received shows only in its Heard.
        /// </summary>
        public async Task<string> SendAsync() => await Hub.InvokeAsync<string>("Send", Id, new byte[] { 7 });

        /// <summary>
        /// Makes a new account on each call although the name is the same; the tests tell players
        /// apart by the returned id. The account's token is meant for the server it came from, as
        /// each instance signs its own.
        /// </summary>
        public static (string Id, string Token, string Refresh) SignUp(ServerProcess server)
        {
            using var answer = Http.PostAsync(new Uri(server.Address, "auth/signup"), new StringContent("{\"name\":\"fault\"}")).Result;
            answer.EnsureSuccessStatusCode();
            var body = JsonNode.Parse(answer.Content.ReadAsStringAsync().Result)!;
            return ((string)body["id"]!, (string)body["token"]!, (string)body["refreshToken"]!);
        }

        /// <summary>
        /// Trades the refresh token for a new access token and returns only that. The client's
        /// Account keeps the old token.
        /// </summary>
        public static string Refresh(ServerProcess server, (string Id, string Token, string Refresh) account)
        {
            using var answer = Http.PostAsync(new Uri(server.Address, "auth/token"),
                new StringContent(new JsonObject { ["refreshToken"] = account.Refresh }.ToJsonString())).Result;
            answer.EnsureSuccessStatusCode();
            return (string)JsonNode.Parse(answer.Content.ReadAsStringAsync().Result)!["token"]!;
        }

        /// <summary>
        /// Connects a player, signing up a new one unless an account is given. The client is handed
        /// to the owner only after the start succeeded, and no automatic reconnect is set up, so a
        /// lost connection is final and completes Gone.
        /// </summary>
        public static async Task<Client> ConnectAsync(ServerProcess server, List<IAsyncDisposable> owner, (string, string, string)? account = null)
        {
            var signed = account ?? SignUp(server);
            var hub = new HubConnectionBuilder()
                .WithUrl(new Uri(server.Address, "match"), HttpTransportType.WebSockets, o =>
                {
                    // Goes straight to the web socket without the negotiate request, which SignalR
                    // allows only when WebSockets is the sole transport, as it is here.
                    o.SkipNegotiation = true;
                    o.AccessTokenProvider = () => Task.FromResult<string?>(signed.Item2);
                })
                .Build();
            // As the game does: the server ends a seat silent for the seat timeout.
            hub.KeepAliveInterval = TimeSpan.FromSeconds(1);
            var client = new Client { Hub = hub, Account = signed };
            // Handlers are attached before StartAsync, so an event sent right after connecting,
            // such as a refusal, is not missed.
            hub.On<string, string, string>("Matched", (room, own, peer) => client.Matched.TrySetResult((room, own, peer)));
            hub.On<string>("PeerLeft", peer => client.PeerLeft.TrySetResult(peer));
            hub.On<string>("Closing", reason => client.Closing.TrySetResult(reason));
            hub.On("CodeExpired", () => client.CodeExpired.TrySetResult());
            hub.On<string, byte[]>("Message", (_, data) => client.Heard.Enqueue(data));
            hub.Closed += _ =>
            {
                client.Gone.TrySetResult();
                return Task.CompletedTask;
            };
            await hub.StartAsync().WaitAsync(TimeSpan.FromSeconds(10));
            owner.Add(client);
            return client;
        }

        /// <summary>The first waits, the second finds: both hear Matched.</summary>
        public static async Task MatchAsync(Client waiting, Client finding, string mode)
        {
            // One after the other, not in parallel: the first ticket is in place before the second
            // player looks, which fixes who waits and who finds.
            await waiting.Hub.InvokeAsync("Find", mode);
            await finding.Hub.InvokeAsync("Find", mode);
            await waiting.Matched.Task.WaitAsync(TimeSpan.FromSeconds(10));
            await finding.Matched.Task.WaitAsync(TimeSpan.FromSeconds(10));
        }

        public async ValueTask DisposeAsync() => await Hub.DisposeAsync();
    }

    /// <summary>A Redis server of this test only (so restarting it disturbs no other test), stopped by its process id.</summary>
    private sealed class RedisProcess : IAsyncDisposable
    {
        /// <summary>
        /// Chosen once and kept over restarts, so the endpoint the servers were started with stays
        /// valid.
        /// </summary>
        private readonly int _port = ServerProcess.FreePort();
        private readonly string _dir = Directory.CreateTempSubdirectory("marlivo-redis-test-").FullName;
        private Process _process;

        public RedisProcess() => _process = Launch();

        public string Endpoint => "127.0.0.1:" + _port;

        public void Restart()
        {
            // The old process must be gone before the new one starts, or the port could still be
            // taken.
            _process.Kill();
            _process.WaitForExit(10_000);
            _process.Dispose();
            _process = Launch();
        }

        private Process Launch()
        {
            var start = new ProcessStartInfo("redis-server")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                WorkingDirectory = _dir,
            };
            // The empty save setting and the disabled append-only file keep data off the disk, so
            // a restart begins with nothing stored.
            foreach (var arg in new[] { "--port", _port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no" })
                start.ArgumentList.Add(arg);
            var process = Process.Start(start) ?? throw new InvalidOperationException("redis-server did not start");
            // Output is read and dropped; left unread, a full pipe could block redis-server.
            process.OutputDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            var deadline = DateTime.UtcNow.AddSeconds(10);
            // A started process may not be listening yet, so a connection is tried every 50 ms
            // until one is accepted. After 10 s the exception filter no longer matches and the
            // SocketException reaches the caller.
            while (true)
            {
                try
                {
                    using var probe = new System.Net.Sockets.TcpClient();
                    probe.Connect("127.0.0.1", _port);
                    return process;
                }
                catch (System.Net.Sockets.SocketException) when (DateTime.UtcNow < deadline)
                {
                    Thread.Sleep(50);
                }
            }
        }

        public ValueTask DisposeAsync()
        {
            // The process may end between the check and the kill, or already be gone; the
            // exception is swallowed so that the clean-up below still runs.
            try
            {
                if (!_process.HasExited) _process.Kill();
                _process.WaitForExit(10_000);
            }
            catch (InvalidOperationException)
            {
            }
            _process.Dispose();
            // Comes after the exit, since this was the process's working directory.
            Directory.Delete(_dir, true);
            return ValueTask.CompletedTask;
        }
    }
}
