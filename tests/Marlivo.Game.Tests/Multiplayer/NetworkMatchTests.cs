/*
 * Runs match servers and drives game clients against them over loopback, checking pairing, play,
 * departures, the bot, the server's refusals and a stalled connect. A Player joins its own game
 * host, account, message layer and manager. Nothing in it advances by itself, so the tests call
 * Until to run frames until a condition holds. Where a test needs calls the game would not make,
 * RawClientAsync gives it a bare hub connection instead. FreezableProxy sits between client and
 * server to imitate a bad connection. Clients and hub connections go on the _owned list, which
 * Dispose empties backwards.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using Marlivo.Core.Multplayer;
using Marlivo.Game.Tests.Online.Server;
using Marlivo.Game.Online.Server;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;

namespace Marlivo.Game.Tests.Multiplayer;

/// <summary>Two-player matches between game clients through real match servers on loopback (and a real Redis).</summary>
public sealed class NetworkMatchTests : IDisposable
{
    private readonly List<IDisposable> _owned = new();

    public void Dispose()
    {
        // Backwards, so that what was added later, such as a client, is closed before what was
        // added earlier.
        for (var i = _owned.Count - 1; i >= 0; i--) _owned[i].Dispose();
    }

    private ServerProcess Server(params string[] extra) => MatchServers.Start(_owned, extra);

    /// <summary>Two instances on one Redis, in a queue of their own so parallel runs never meet.</summary>
    private (ServerProcess, ServerProcess) Pair(bool redis)
    {
        if (!redis)
        {
            // One server fills both places, so the caller can use two addresses without knowing
            // which case it is in.
            var one = Server();
            return (one, one);
        }
        // Fetched once and passed to both, because the two instances can only pair players with
        // each other through the same Redis.
        var endpoint = MatchServers.Redis();
        return (Server("--redis", endpoint), Server("--redis", endpoint));
    }

    private Player Join(Uri server, string name, TimeSpan? connectTimeout = null)
    {
        var player = new Player(server, name, connectTimeout);
        _owned.Add(player);
        return player;
    }

    /// <summary>Runs a frame of every player until the condition holds; fails after the real-time limit.</summary>
    private static void Until(Func<bool> condition, string what, params Player[] players) => Until(condition, what, null, players);

    /// <summary>
    /// The condition is tested before each pass, so one that already holds runs no frame at all.
    /// Only the players passed in get frames here; leave one out and its game stands still.
    /// eachFrame runs after the players' frames, for work that a screen would normally do. The
    /// limit is 15 seconds of real time, not game time, and what names the missing event in the
    /// exception.
    /// </summary>
    private static void Until(Func<bool> condition, string what, Action? eachFrame, params Player[] players)
    {
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("timed out waiting for " + what);
            foreach (var p in players) p.Game.Host.RunFrame();
            eachFrame?.Invoke();
            Thread.Sleep(5);
        }
    }

    /// <summary>
    /// Brings two players from no match to Playing in quick mode. The order matters: the
    /// information goes to the other seat, so both must be in the room before either sends it, and
    /// Playing is awaited only after both have sent.
    /// </summary>
    private static void Seat(Player a, Player b)
    {
        a.Manager.SearchOpponent("quick");
        b.Manager.SearchOpponent("quick");
        Until(() => a.Manager.InRoom && b.Manager.InRoom, "the room", a, b);
        a.SendInfo();
        b.SendInfo();
        Until(() => a.Manager.State == MultiplayerState.Playing && b.Manager.State == MultiplayerState.Playing, "both seated", a, b);
    }

    [Theory]
    [InlineData("quick", false)]
    [InlineData("tower", false)]
    [InlineData("quick", true)]
    [InlineData("tower", true)]
    public void TwoClients_PlayAWholeMatch_EachSeeingTheOthersTrophies(string mode, bool twoInstances)
    {
        // With twoInstances the players sit on different servers, so pairing and every later
        // message must cross between them; otherwise both addresses are the same.
        var (first, second) = Pair(twoInstances);
        var ana = Join(first.Address, "Ana");
        var bia = Join(second.Address, "Bia");

        ana.Manager.SearchOpponent(mode);
        bia.Manager.SearchOpponent(mode);
        // Being in the room is not yet playing: the state stays SettingUp until the players'
        // information has been exchanged, which the next assertions rely on.
        Until(() => ana.Manager.InRoom && bia.Manager.InRoom, "the room", ana, bia);
        Assert.Equal(MultiplayerState.SettingUp, ana.Manager.State);
        Assert.Equal(ana.AccountId, bia.Layer.PeerParticipantId);
        Assert.Equal(bia.AccountId, ana.Layer.PeerParticipantId);
        ana.SendInfo();
        bia.SendInfo();
        Until(() => ana.Manager.State == MultiplayerState.Playing && bia.Manager.State == MultiplayerState.Playing, "both seated", ana, bia);
        Assert.Equal("Bia", ana.Manager.PlayerTwoInfo.Name);
        Assert.Equal("Ana", bia.Manager.PlayerTwoInfo.Name);
        Assert.False(ana.Manager.UsesBot);

        TrophyType[] anas = [TrophyType.Gold, TrophyType.Silver, TrophyType.Gold, TrophyType.Bronze];
        TrophyType[] bias = [TrophyType.Bronze, TrophyType.Gold, TrophyType.Silver, TrophyType.Silver];
        // Four rounds make a whole match. Each round waits for both sides to hear the other's
        // trophy before the next is sent, so a lost message fails at its own round.
        for (var round = 0; round < 4; round++)
        {
            // Only Ana sends a notification, ahead of her trophy. It must not be taken for a
            // trophy: Bia's list is later compared with exactly the four that Ana sent.
            ana.Manager.OnSendNotificationMessage("historia", () => { });
            ana.Manager.OnSendTrophyType(anas[round], () => { });
            bia.Manager.OnSendTrophyType(bias[round], () => { });
            var count = round + 1;
            Until(() => ana.Manager.PlayerTwoTrophies.Count == count && bia.Manager.PlayerTwoTrophies.Count == count, $"round {count}", ana, bia);
        }
        Until(() => ana.Manager.State == MultiplayerState.Finished && bia.Manager.State == MultiplayerState.Finished, "the end", ana, bia);
        // The lists cross over: what Bia sent, in order, is what Ana holds for player two, and the
        // other way round.
        Assert.Equal(bias, ana.Manager.PlayerTwoTrophies);
        Assert.Equal(anas, bia.Manager.PlayerTwoTrophies);
        Assert.False(ana.Manager.OpponentLeft);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnOpponentWhoLeavesOrDrops_EndsTheMatchForTheOtherSeat(bool drops)
    {
        // Short, but with room for a loaded machine's late pings from the seat that stays.
        var server = Server("--seat-timeout", "4");
        using var proxy = new FreezableProxy(server.Port);
        var ana = Join(server.Address, "Ana");
        // Only the dropping case goes through the proxy; a player who leaves on purpose needs no
        // broken connection.
        var bia = Join(drops ? proxy.Address : server.Address, "Bia");
        Seat(ana, bia);
        ana.Manager.OnSendTrophyType(TrophyType.Gold, () => { });

        // Freezing closes no socket, so the server hears no goodbye and has to notice the silence
        // through its seat timeout. Leave tells it outright. Both must end the same way for Ana.
        if (drops) proxy.Freeze();
        else bia.Layer.Leave();
        // Bia gets no more frames from here on; the end has to reach Ana without any help from her
        // game.
        Until(() => ana.Manager.State == MultiplayerState.Finished, "the room's end", ana);

        Assert.True(ana.Manager.OpponentLeft);
        Assert.False(ana.Manager.InRoom);
        // The console logger writes from a queue: the line may come a little after the room's end.
        Until(() => server.Output.Contains("ended: a seat left or dropped"), "the log line", ana);
    }

    [Fact]
    public void ASearchWhoseFirstConnectGoesUnanswered_ConnectsAgain_AndFindsTheRoom()
    {
        var server = Server();
        using var proxy = new FreezableProxy(server.Port);
        var ana = Join(server.Address, "Ana");
        // A short limit so the stalled connection is given up soon.
        var bia = Join(proxy.Address, "Bia", TimeSpan.FromSeconds(2));
        // Bia's hub connection is the proxy's next one (her account was made before).
        proxy.StallNextConnection();
        // The search inside Seat opens the hub connections, so the stall has to be set before
        // this. The first attempt uses the stall up, and after the 2-second limit a second one
        // passes normally, well within the 15 seconds Until allows for the room.
        Seat(ana, bia);
        Assert.Equal(ana.AccountId, bia.Layer.PeerParticipantId);
    }

    [Fact]
    public async Task AnOnlinePlayer_MeetsAPersonFromTheMatchmakingPopup_AndWhenTheyLeaveTheMatchEndsRated()
    {
        var server = Server();
        var (peerId, peer) = await RawClientAsync(server);
        // The hub's callback fills this while the test's loop reads it, hence a concurrent queue.
        var heard = new System.Collections.Concurrent.ConcurrentQueue<byte[]>();
        peer.On<string, byte[]>("Message", (_, data) => heard.Enqueue(data));
        // Awaited before the game is started, so this person is already waiting when the popup
        // begins its search and the bot is not needed.
        await peer.InvokeAsync("Find", "quick");
        var game = new GameTestHost();
        _owned.Add(game);
        ServerSelection.UseCommandLineAddress(game.Runtime, server.Address);
        game.BootToHome();
        game.Press("Canvas/Home/Modes/MultiplayerButton");
        game.RunUntilScene("HomeMultiplayer");
        game.RunFrames(2);
        game.Press("Canvas/HomeMultiplayer/QuickMatchButton");
        var manager = MultiplayerManager.Instance!;
        Assert.IsType<NetworkMessageLayer>(manager.MessageLayer);

        // The awaiting counterpart of Until, for a single game that is not wrapped in a Player.
        async Task RunUntil(Func<bool> condition, string what)
        {
            var deadline = DateTime.UtcNow.AddSeconds(15);
            while (!condition())
            {
                if (DateTime.UtcNow > deadline) throw new TimeoutException("timed out waiting for " + what);
                game.Host.RunFrame();
                await Task.Delay(20);
            }
        }
        MultiplayerUserInfo? theirs = null;
        await RunUntil(() =>
        {
            // Takes everything heard so far and keeps the last user information; other messages
            // are dropped. The decoded value goes through JSON once more to become a typed object,
            // and numbers written as strings are accepted on the way.
            while (heard.TryDequeue(out var data))
                if (MultiplayerMessageCodec.Decode(data) is { } m && m.TryGetValue(MultiplayerMessageType.UserInfo, out var info))
                    theirs = System.Text.Json.JsonSerializer.Deserialize<MultiplayerUserInfo>(System.Text.Json.JsonSerializer.Serialize(info),
                        new System.Text.Json.JsonSerializerOptions { NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowReadingFromString });
            return theirs is not null;
        }, "the player's information");
        Assert.Equal(manager.PlayerOneInfo.Name, theirs!.Name);

        // The id must be the account's own, since the server refuses a Send made under another
        // seat's id.
        var mine = MultiplayerManager.ToDictionary(new MultiplayerUserInfo { Id = peerId, Name = "Rafa", Score = 800 });
        Assert.Equal("ok", await peer.InvokeAsync<string>("Send", peerId,
            MultiplayerMessageCodec.Encode(new() { [MultiplayerMessageType.UserInfo] = mine })));
        await RunUntil(() => game.Scene == "CategoryMultiplayer", "the match");
        game.RunFrames(2);
        Assert.Equal("Rafa", game.Host.ReadText("Canvas/CategoryMultiplayer/Players/PlayerTwo/Name"));
        Assert.False(manager.UsesBot);

        await peer.InvokeAsync("Leave");
        const string title = "Canvas/CategoryMultiplayer/MatchEnd/Container/Card/Title";
        // Waits for the rating and the title together, as either may come first.
        await RunUntil(() => manager.MatchRated && game.Host.ReadText(title) == MultiplayerManager.OpponentLeftText, "the end of the match");
        Assert.True(manager.OpponentLeft);
    }

    [Fact]
    public void WithNobodyElseWaiting_TheBotTakesTheSeat_AndALaterPlayerIsNotPairedWithTheGoneSearch()
    {
        var server = Server();
        var ana = Join(server.Address, "Ana");
        ana.Manager.SearchOpponent("quick");
        // The matchmaking popup runs the bot's timer once a frame.
        Until(() => ana.Manager.UsesBot && ana.Manager.State == MultiplayerState.Playing, "the bot", () => ana.Manager.CreateBotCountdown(ana.Info), ana);
        // Taking the bot must leave the player outside any room, even though the state is Playing.
        Assert.False(ana.Manager.InRoom);
        Assert.NotEmpty(ana.Manager.PlayerTwoInfo.Name);

        var bia = Join(server.Address, "Bia");
        bia.Manager.SearchOpponent("quick");
        // Ana's search should be gone by now. Were it still queued, Bia would be paired with her
        // instead of getting the bot. Ana keeps getting frames so that a wrong pairing would show
        // on her side too.
        Until(() => bia.Manager.UsesBot, "the bot for the second player", () => bia.Manager.CreateBotCountdown(bia.Info), ana, bia);
        Assert.False(bia.Manager.InRoom);
        Assert.False(ana.Manager.InRoom);
    }

    [Fact]
    public async Task ASeatSendingAsTheOtherSeat_OrTooMuchOrTooLarge_IsRefused_AndTheOtherSeatHearsNothingOfIt()
    {
        // Limits low enough to be reached with a few small calls.
        var server = Server("--match-rate-limit", "5", "--match-message-limit", "1024");
        var (anaId, ana) = await RawClientAsync(server);
        var (biaId, bia) = await RawClientAsync(server);
        var heard = new List<(string From, int Bytes)>();
        bia.On<string, byte[]>("Message", (from, data) => { lock (heard) heard.Add((from, data.Length)); });
        // The handler is registered before either Find, so the match cannot be announced before
        // someone listens.
        var matched = new TaskCompletionSource();
        bia.On<string, string, string>("Matched", (_, _, _) => matched.TrySetResult());
        await ana.InvokeAsync("Find", "quick");
        await bia.InvokeAsync("Find", "quick");
        await matched.Task.WaitAsync(TimeSpan.FromSeconds(10));

        // One byte is within the size limit, so the wrong id is the only ground for refusal.
        Assert.Equal("seat", await ana.InvokeAsync<string>("Send", biaId, new byte[] { 1 }));
        // The limit is inclusive: 1025 bytes are refused, 1024 pass.
        Assert.Equal("size", await ana.InvokeAsync<string>("Send", anaId, new byte[1025]));
        Assert.Equal("ok", await ana.InvokeAsync<string>("Send", anaId, new byte[1024]));
        var answers = new List<string>();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (var i = 0; i < 40; i++) answers.Add(await ana.InvokeAsync<string>("Send", anaId, new byte[] { 2 }));
        // The time taken widens the upper bound below. For calls lasting 0.3 seconds the refill is
        // 1.5, rounded up to 2, so at most 10 + 2 + 1 = 13 may be accepted.
        var seconds = clock.Elapsed.TotalSeconds;
        Assert.Contains("rate", answers);
        // A burst of twice the rate, and the rate's refill while the calls ran (longer on a loaded machine).
        Assert.InRange(answers.Count(a => a == "ok"), 5, 10 + (int)Math.Ceiling(seconds * 5) + 1);

        // The 1024-byte message plus each accepted one from the burst; refused calls must add
        // nothing.
        var expected = 1 + answers.Count(a => a == "ok");
        for (var i = 0; i < 100 && heard.Count < expected; i++) await Task.Delay(50);
        // The loop above stops once the expected number is in, so this pause gives a message that
        // should have been refused time to turn up and break the count.
        await Task.Delay(100);
        lock (heard)
        {
            Assert.All(heard, h => Assert.Equal(anaId, h.From));
            Assert.Equal(1 + answers.Count(a => a == "ok"), heard.Count);
            Assert.Contains(heard, h => h.Bytes == 1024);
        }
        Assert.Contains("sent as another seat", server.Output);
        Assert.Contains("over 1024 bytes", server.Output);
        Assert.Contains("over 5 a second", server.Output);
        Assert.DoesNotContain(ServerProcess.OperatorKey, server.Output);
    }

    [Fact]
    public async Task WithoutAToken_TheMatchEndpointRefusesTheConnection()
    {
        var server = Server();
        // Skipping negotiation makes the WebSocket request itself the first one the server sees,
        // so the refusal comes from the match endpoint.
        var hub = new HubConnectionBuilder()
            .WithUrl(new Uri(server.Address, "match"), HttpTransportType.WebSockets, o => o.SkipNegotiation = true)
            .Build();
        var error = await Assert.ThrowsAnyAsync<Exception>(() => hub.StartAsync().WaitAsync(TimeSpan.FromSeconds(10)));
        // Searches the full text, which includes inner exceptions, as the status may not be in the
        // outermost message.
        Assert.Contains("401", error.ToString());
    }

    private async Task<(string Id, HubConnection Hub)> RawClientAsync(ServerProcess server)
    {
        var (id, token) = SignUp(server.Address, "raw");
        var hub = new HubConnectionBuilder()
            .WithUrl(new Uri(server.Address, "match"), HttpTransportType.WebSockets, o =>
            {
                o.SkipNegotiation = true;
                o.AccessTokenProvider = () => Task.FromResult<string?>(token);
            })
            .Build();
        await hub.StartAsync().WaitAsync(TimeSpan.FromSeconds(10));
        // A hub connection can only be disposed asynchronously, so it is wrapped to fit the list,
        // with a wait of at most 5 seconds.
        _owned.Add(new Disposer(() => hub.DisposeAsync().AsTask().Wait(5000)));
        return (id, hub);
    }

    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(10) };

    /// <summary>
    /// Creates an account and returns its id and token, throwing on any failure status. It blocks
    /// because the Player constructor calls it and cannot await. The name is put into the JSON
    /// unescaped, so pass plain names without quotes or backslashes.
    /// </summary>
    private static (string Id, string Token) SignUp(Uri server, string name)
    {
        using var answer = Http.PostAsync(new Uri(server, "auth/signup"), new StringContent($"{{\"name\":\"{name}\"}}")).Result;
        answer.EnsureSuccessStatusCode();
        var body = JsonNode.Parse(answer.Content.ReadAsStringAsync().Result)!;
        return ((string)body["id"]!, (string)body["token"]!);
    }

    private sealed class Disposer(Action dispose) : IDisposable
    {
        public void Dispose() => dispose();
    }

    /// <summary>A game client with its own data folder, account and manager over the match server.</summary>
    private sealed class Player : IDisposable
    {
        /// <summary>
        /// The order counts: the account comes first because the layer hands out its token, and the
        /// layer exists before the manager, which receives it while being added. The manager then
        /// joins the scene and gets one frame before Reset.
        /// </summary>
        public Player(Uri server, string name, TimeSpan? connectTimeout = null)
        {
            (AccountId, var token) = SignUp(server, name);
            Name = name;
            Game = new GameTestHost();
            Layer = new NetworkMessageLayer(server, _ => Task.FromResult(token))
            {
                ConnectTimeout = connectTimeout ?? NetworkMessageLayer.DefaultConnectTimeout,
            };
            var obj = new Marlivo.Engine.SceneObject(MultiplayerManager.ObjectName);
            Manager = obj.AddComponent<MultiplayerManager>(m => m.MessageLayer = Layer);
            Game.Runtime.AddRoot(obj);
            Game.Host.RunFrame();
            Manager.Reset();
        }

        public string AccountId { get; }
        public string Name { get; }
        public GameTestHost Game { get; }
        public NetworkMessageLayer Layer { get; }
        public MultiplayerManager Manager { get; }

        public MultiplayerUserInfo Info => new() { Id = AccountId, Name = Name, Score = 900 };

        public void SendInfo() => Manager.OnSendUserInformation(Info, () => { }, true);

        public void Dispose()
        {
            // The layer is closed before the game that uses it, waiting at most 5 seconds.
            Layer.DisposeAsync().AsTask().Wait(5000);
            Game.Dispose();
        }
    }

    /// <summary>A loopback TCP forwarder that can stop passing bytes without closing, as a connection that drops.</summary>
    private sealed class FreezableProxy : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system choose a free port, which can be read only after Start.
        /// </summary>
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly int _target;
        private readonly CancellationTokenSource _stop = new();
        /// <summary>
        /// Set by the test and read by the pump tasks on other threads.
        /// </summary>
        private volatile bool _frozen;
        private int _stallNext;

        public FreezableProxy(int target)
        {
            _target = target;
            _listener.Start();
            Address = new Uri($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/");
            _ = Task.Run(AcceptAsync);
        }

        public Uri Address { get; }

        public void Freeze() => _frozen = true;

        /// <summary>The next connection is let in but never answered, as a server too busy to take it.</summary>
        public void StallNextConnection() => _stallNext = 1;

        private async Task AcceptAsync()
        {
            while (!_stop.IsCancellationRequested)
            {
                TcpClient client;
                try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
                catch (Exception) { return; }
                var upstream = new TcpClient();
                await upstream.ConnectAsync(IPAddress.Loopback, _target);
                // Reads and clears the flag in one step, so one request stalls exactly one
                // connection and the retry gets through.
                var stalled = Interlocked.Exchange(ref _stallNext, 0) == 1;
                // Asked again for each block of bytes, so Freeze also affects connections already
                // open, while stalled stays fixed for this connection alone.
                Func<bool> frozen = () => _frozen || stalled;
                // One pump for each direction; neither is awaited, so the loop can go on
                // accepting.
                _ = PumpAsync(client.GetStream(), upstream.GetStream(), frozen);
                _ = PumpAsync(upstream.GetStream(), client.GetStream(), frozen);
            }
        }

        private async Task PumpAsync(NetworkStream from, NetworkStream to, Func<bool> frozen)
        {
            var buffer = new byte[16 * 1024];
            try
            {
                while (true)
                {
                    var n = await from.ReadAsync(buffer, _stop.Token);
                    // Zero bytes means the sender has closed its side, and this direction ends.
                    if (n == 0) return;
                    // Frozen: bytes are swallowed, neither side hears a close.
                    if (!frozen()) await to.WriteAsync(buffer.AsMemory(0, n), _stop.Token);
                }
            }
            catch (Exception)
            {
            }
        }

        public void Dispose()
        {
            // Cancelling ends the accept loop and the pumps' pending reads and writes.
            _stop.Cancel();
            _listener.Stop();
        }
    }
}
