using System.Net.WebSockets;
using System.Threading.Channels;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;

namespace Marlivo.Core.Multplayer;

/// <summary>A message layer that can also look for a person to play against and end the room.</summary>
public interface IMatchmakingLayer : IMultiplayerMessageLayer
{
    /// <summary>Starts looking for an opponent for the mode ("quick" or "tower"); meanwhile messages loop back to the bot's seat.</summary>
    void Search(string mode);
    /// <summary>Stops looking (the bot took the seat); a room that still comes is left at once.</summary>
    void StopSearch();
    /// <summary>Leaves the room or stops looking.</summary>
    void Leave();
    /// <summary>Hands the network's events to the manager; main thread, once a frame.</summary>
    void Poll(MultiplayerManager manager);
    /// <summary>Opens an invitation code for a room of the mode; <paramref name="opened"/> hears the code, or null when
    /// the match server cannot be reached (main thread).</summary>
    void Invite(string mode, Action<string?> opened);
    /// <summary>Joins a friend's room by its code; <paramref name="answered"/> hears the room's mode, or "code" (no such
    /// open code), "self" (one's own code) or "offline" (main thread). The room then comes as any other.</summary>
    void JoinInvite(string code, Action<string> answered);
}

/// <summary>
/// The match server's rooms as a message layer. Network callbacks are queued and reach the manager from
/// <see cref="Poll"/>, on the main thread, through the same room and receive handlers as the loopback. Outside a
/// room (searching, or the bot seated) it behaves as the loopback.
/// </summary>
public sealed class NetworkMessageLayer : IMatchmakingLayer, IAsyncDisposable
{
    public static readonly TimeSpan KeepAlive = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan SearchRetry = TimeSpan.FromSeconds(1);

    /// <summary>How long a connection to the match server may take before it is given up (and, in a search, tried again).</summary>
    internal TimeSpan ConnectTimeout { get; init; } = DefaultConnectTimeout;

    internal static readonly TimeSpan DefaultConnectTimeout = TimeSpan.FromSeconds(5);
    /// <summary>How often the token of a live connection is checked for a renewed one, handed to the server.</summary>
    public static readonly TimeSpan RenewCheck = TimeSpan.FromSeconds(30);
    private const int EarlyMessages = 16;

    private readonly Uri _hubAddress;
    private readonly Func<CancellationToken, Task<string>> _token;
    private readonly ConcurrentQueue<Action<MultiplayerManager>> _events = new();
    private readonly Channel<(string From, byte[] Data, string Room)> _outgoing = Channel.CreateUnbounded<(string, byte[], string)>(new() { SingleReader = true });
    // The room's own socket (the server's /match/relay), once open; until then, and whenever it fails, the hub relays.
    private volatile ClientWebSocket? _relay;
    private volatile string _relayRoom = "";
    // Set once the peer's relay socket was heard: what is sent before may reach no socket of the peer's, so it goes
    // through the hub. Each side says hello (one byte 0: no message of the codec is that short) when its socket opens
    // and answers the first hello it hears, so both learn it whichever opened first.
    private volatile bool _relayHeard;
    private static readonly byte[] RelayHello = [0];
    private readonly SemaphoreSlim _connecting = new(1, 1);
    private readonly CancellationTokenSource _closing = new();
    private HubConnection? _hub;
    private string? _lastToken;
    // Main-thread state (the search's background connect reads the first two).
    private volatile bool _searching;
    private int _search;
    private bool _inRoom;
    private string _local = "";
    private string _peer = "";
    private string _room = "";
    // Messages that came while this seat was being told of its room: the peer's Matched may be ahead of this one's.
    private readonly Queue<(string Sender, byte[] Data)> _early = new();

    public NetworkMessageLayer(Uri server, Func<CancellationToken, Task<string>> token)
    {
        // The server's address may carry a base path.
        _hubAddress = new Uri(server.AbsoluteUri.TrimEnd('/') + "/match");
        _token = token;
        _ = Task.Run(SendLoopAsync);
        _ = Task.Run(RenewLoopAsync);
    }

    public string LocalParticipantId => _inRoom ? _local : "";
    public string PeerParticipantId => _inRoom ? _peer : "";
    public Action<bool, string, byte[]>? Receiver { get; set; }
    public bool InRoom => _inRoom;
    public bool Searching => _searching;

    public void Search(string mode)
    {
        LeaveRoom();
        _searching = true;
        _early.Clear();
        var search = Interlocked.Increment(ref _search);
        _ = Task.Run(async () =>
        {
            // A connect slower than its timeout (a busy server) is tried again while the search lasts: the bot takes
            // the seat when its timer runs out, and stops the search.
            for (var attempt = 1; ; attempt++)
            {
                try
                {
                    var hub = await ConnectAsync();
                    if (!StillSearching(search)) return;
                    await hub.InvokeAsync("Find", mode, _closing.Token);
                    _events.Enqueue(m => m.OnRoomSetupProgress(50));
                    return;
                }
                catch (Exception e) when (e is not OperationCanceledException || !_closing.IsCancellationRequested)
                {
                    if (attempt == 1) Log.Warning($"Multiplayer: the match server cannot be reached ({e.GetType().Name}); trying again until the bot plays");
                }
                try
                {
                    await Task.Delay(SearchRetry, _closing.Token);
                }
                catch (OperationCanceledException)
                {
                    return;
                }
                if (!StillSearching(search)) return;
            }
        });
    }

    private bool StillSearching(int search) => Volatile.Read(ref _search) == search && _searching;

    public void Invite(string mode, Action<string?> opened)
    {
        LeaveRoom();
        _searching = true;
        _early.Clear();
        _ = Task.Run(async () =>
        {
            string? code = null;
            try
            {
                var hub = await ConnectAsync();
                code = await hub.InvokeAsync<string>("OpenCode", mode, _closing.Token);
            }
            catch (Exception e) when (e is not OperationCanceledException || !_closing.IsCancellationRequested)
            {
                Log.Warning($"Multiplayer: no invitation code from the match server ({e.GetType().Name})");
            }
            _events.Enqueue(_ => opened(code));
        });
    }

    public void JoinInvite(string code, Action<string> answered)
    {
        LeaveRoom();
        _searching = true;
        _early.Clear();
        _ = Task.Run(async () =>
        {
            string answer;
            try
            {
                var hub = await ConnectAsync();
                answer = await hub.InvokeAsync<string>("JoinCode", code, _closing.Token);
            }
            catch (Exception e) when (e is not OperationCanceledException || !_closing.IsCancellationRequested)
            {
                Log.Warning($"Multiplayer: the match server did not take the code ({e.GetType().Name})");
                answer = "offline";
            }
            _events.Enqueue(_ =>
            {
                if (answer is "code" or "self" or "offline") _searching = false;
                answered(answer);
            });
        });
    }

    public void StopSearch()
    {
        if (!_searching) return;
        _searching = false;
        Call(hub => hub.InvokeAsync<bool>("Cancel"));
    }

    public void Leave()
    {
        StopSearch();
        LeaveRoom();
    }

    public void SendToAll(bool reliable, byte[] data)
    {
        if (!_inRoom)
        {
            Receiver?.Invoke(false, "", data);
            return;
        }
        _outgoing.Writer.TryWrite((_local, data, _room));
    }

    public void Poll(MultiplayerManager manager)
    {
        while (_events.TryDequeue(out var e)) e(manager);
    }

    private void LeaveRoom()
    {
        if (!_inRoom) return;
        _inRoom = false;
        CloseRelay();
        Call(hub => hub.InvokeAsync("Leave"));
    }

    private void OnMatched(string room, string own, string peer) => _events.Enqueue(m =>
    {
        if (!_searching)
        {
            // Too late: the bot already sits in this seat.
            Call(hub => hub.InvokeAsync("Leave"));
            return;
        }
        _searching = false;
        _inRoom = true;
        _local = own;
        _peer = peer;
        _room = room;
        _ = Task.Run(() => OpenRelayAsync(room));
        Log.Info("Multiplayer: room found on the match server");
        m.OnRoomSetupProgress(100);
        m.OnRoomConnected(true);
        while (_early.TryDequeue(out var early))
            if (early.Sender == _peer) Receiver?.Invoke(true, early.Sender, early.Data);
    });

    private void OnMessage(string sender, byte[] data) => _events.Enqueue(_ =>
    {
        if (_inRoom) Receiver?.Invoke(true, sender, data);
        else if (_searching && _early.Count < EarlyMessages) _early.Enqueue((sender, data));
    });

    private void OnPeerLeft(string peer) => _events.Enqueue(m =>
    {
        if (!_inRoom || peer != _peer) return;
        _inRoom = false;
        CloseRelay();
        m.OnPeersDisconnected([peer]);
    });

    private Task OnClosed(Exception? error)
    {
        _events.Enqueue(m =>
        {
            if (!_inRoom) return;
            _inRoom = false;
            CloseRelay();
            Log.Warning("Multiplayer: the connection to the match server was lost");
            m.OnConnectionLost();
        });
        return Task.CompletedTask;
    }

    private async Task<HubConnection> ConnectAsync()
    {
        await _connecting.WaitAsync(_closing.Token);
        try
        {
            if (_hub is { State: HubConnectionState.Connected } live) return live;
            if (_hub is not null) await _hub.DisposeAsync();
            var hub = new HubConnectionBuilder()
                .WithUrl(_hubAddress, HttpTransportType.WebSockets, o =>
                {
                    o.SkipNegotiation = true;
                    o.AccessTokenProvider = async () => _lastToken = await _token(_closing.Token);
                })
                .Build();
            // The server ends a seat that stays silent for a few seconds; a ping a second keeps a live one in.
            hub.KeepAliveInterval = KeepAlive;
            hub.ServerTimeout = TimeSpan.FromSeconds(8);
            hub.On<string, string, string>("Matched", OnMatched);
            hub.On<string, byte[]>("Message", OnMessage);
            hub.On<string>("PeerLeft", OnPeerLeft);
            hub.On("CodeExpired", () => _events.Enqueue(m =>
            {
                _searching = false;
                m.OnInviteExpired();
            }));
            hub.On<string>("Closing", reason => Log.Info($"Multiplayer: the match server closes the connection ({reason})"));
            hub.Closed += OnClosed;
            _hub = hub;
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_closing.Token);
            timeout.CancelAfter(ConnectTimeout);
            await hub.StartAsync(timeout.Token);
            return hub;
        }
        finally
        {
            _connecting.Release();
        }
    }

    private void Call(Func<HubConnection, Task> call)
    {
        var hub = _hub;
        if (hub is not { State: HubConnectionState.Connected }) return;
        _ = Task.Run(async () =>
        {
            try
            {
                await call(hub);
            }
            catch (Exception e)
            {
                Log.Warning($"Multiplayer: a call to the match server failed ({e.GetType().Name})");
            }
        });
    }

    // One at a time, so the other seat hears the messages in the order they were sent.
    private async Task SendLoopAsync()
    {
        try
        {
            await foreach (var (from, data, room) in _outgoing.Reader.ReadAllAsync(_closing.Token))
            {
                if (_relayHeard && _relay is { State: WebSocketState.Open } relay && _relayRoom == room)
                {
                    try
                    {
                        await relay.SendAsync(data, WebSocketMessageType.Binary, true, _closing.Token);
                        continue;
                    }
                    catch (WebSocketException)
                    {
                        // The hub carries it instead.
                    }
                }
                if (_hub is not { State: HubConnectionState.Connected } hub) continue;
                try
                {
                    var answer = await hub.InvokeAsync<string>("Send", from, data, _closing.Token);
                    if (answer != "ok") Log.Warning($"Multiplayer: the match server dropped a message ({answer})");
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    Log.Warning($"Multiplayer: a message did not reach the match server ({e.GetType().Name})");
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <summary>
    /// Opens the room's relay socket: room messages then skip the hub (its latency tail is the hub's, not the
    /// network's). What it receives reaches the manager as the hub's messages do, from the peer's seat.
    /// </summary>
    private async Task OpenRelayAsync(string room)
    {
        var ws = new ClientWebSocket();
        try
        {
            ws.Options.SetRequestHeader("Authorization", "Bearer " + await _token(_closing.Token));
            var address = new UriBuilder(_hubAddress)
            {
                Scheme = _hubAddress.Scheme == "https" ? "wss" : "ws",
                Path = _hubAddress.AbsolutePath.TrimEnd('/') + "/relay",
                Query = "room=" + Uri.EscapeDataString(room),
            }.Uri;
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_closing.Token);
            timeout.CancelAfter(ConnectTimeout);
            await ws.ConnectAsync(address, timeout.Token);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or HttpRequestException)
        {
            Log.Info($"Multiplayer: the room relay is not reachable ({e.GetType().Name}); the match server's hub relays");
            ws.Dispose();
            return;
        }
        _relayHeard = false;
        _relayRoom = room;
        _relay = ws;
        var buffer = new byte[64 * 1024];
        try
        {
            await ws.SendAsync(RelayHello, WebSocketMessageType.Binary, true, _closing.Token);
            while (ws.State == WebSocketState.Open)
            {
                var length = 0;
                ValueWebSocketReceiveResult got;
                do
                {
                    got = await ws.ReceiveAsync(buffer.AsMemory(Math.Min(length, buffer.Length - 1)), _closing.Token);
                    if (got.MessageType == WebSocketMessageType.Close) return;
                    length = Math.Min(buffer.Length, length + got.Count);
                }
                while (!got.EndOfMessage);
                if (length == 1 && buffer[0] == 0)
                {
                    if (_relayHeard) continue;
                    _relayHeard = true;
                    await ws.SendAsync(RelayHello, WebSocketMessageType.Binary, true, _closing.Token);
                    continue;
                }
                var data = buffer.AsSpan(0, length).ToArray();
                _events.Enqueue(_ =>
                {
                    if (_inRoom && _room == room) Receiver?.Invoke(true, _peer, data);
                });
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException)
        {
            // Closed with the room, or lost: the hub still relays.
        }
        finally
        {
            if (_relay == ws) _relay = null;
            ws.Dispose();
        }
    }

    private void CloseRelay()
    {
        var relay = _relay;
        _relay = null;
        _relayRoom = "";
        _relayHeard = false;
        relay?.Abort();
    }

    // The server closes a connection whose token ran out; a renewed token handed over in time keeps a match going.
    private async Task RenewLoopAsync()
    {
        try
        {
            while (true)
            {
                await Task.Delay(RenewCheck, _closing.Token);
                if (_hub is not { State: HubConnectionState.Connected } hub) continue;
                try
                {
                    var token = await _token(_closing.Token);
                    if (token == _lastToken) continue;
                    if (await hub.InvokeAsync<bool>("Renew", token, _closing.Token)) _lastToken = token;
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    Log.Warning($"Multiplayer: the renewed token did not reach the match server ({e.GetType().Name})");
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    public async ValueTask DisposeAsync()
    {
        _closing.Cancel();
        _outgoing.Writer.TryComplete();
        if (_hub is not null) await _hub.DisposeAsync();
    }
}
