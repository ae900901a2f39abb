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
}

/// <summary>
/// The match server's rooms as a message layer. Network callbacks are queued and reach the manager from
/// <see cref="Poll"/>, on the main thread, through the same room and receive handlers as the loopback. Outside a
/// room (searching, or the bot seated) it behaves as the loopback.
/// </summary>
public sealed class NetworkMessageLayer : IMatchmakingLayer, IAsyncDisposable
{
    public static readonly TimeSpan KeepAlive = TimeSpan.FromSeconds(1);

    private readonly Uri _hubAddress;
    private readonly Func<CancellationToken, Task<string>> _token;
    private readonly ConcurrentQueue<Action<MultiplayerManager>> _events = new();
    private readonly Channel<(string From, byte[] Data)> _outgoing = Channel.CreateUnbounded<(string, byte[])>(new() { SingleReader = true });
    private readonly SemaphoreSlim _connecting = new(1, 1);
    private readonly CancellationTokenSource _closing = new();
    private HubConnection? _hub;
    // Main-thread state.
    private bool _searching;
    private bool _inRoom;
    private string _local = "";
    private string _peer = "";

    public NetworkMessageLayer(Uri server, Func<CancellationToken, Task<string>> token)
    {
        // The server's address may carry a base path.
        _hubAddress = new Uri(server.AbsoluteUri.TrimEnd('/') + "/match");
        _token = token;
        _ = Task.Run(SendLoopAsync);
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
        _ = Task.Run(async () =>
        {
            try
            {
                var hub = await ConnectAsync();
                await hub.InvokeAsync("Find", mode, _closing.Token);
                _events.Enqueue(m => m.OnRoomSetupProgress(50));
            }
            catch (Exception e) when (e is not OperationCanceledException || !_closing.IsCancellationRequested)
            {
                // The bot takes the seat when its timer runs out, as offline.
                Log.Warning($"Multiplayer: the match server cannot be reached ({e.GetType().Name}); the bot will play");
            }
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
        _outgoing.Writer.TryWrite((_local, data));
    }

    public void Poll(MultiplayerManager manager)
    {
        while (_events.TryDequeue(out var e)) e(manager);
    }

    private void LeaveRoom()
    {
        if (!_inRoom) return;
        _inRoom = false;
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
        Log.Info("Multiplayer: room found on the match server");
        m.OnRoomSetupProgress(100);
        m.OnRoomConnected(true);
    });

    private void OnMessage(string sender, byte[] data) => _events.Enqueue(_ =>
    {
        if (_inRoom) Receiver?.Invoke(true, sender, data);
    });

    private void OnPeerLeft(string peer) => _events.Enqueue(m =>
    {
        if (!_inRoom || peer != _peer) return;
        _inRoom = false;
        m.OnPeersDisconnected([peer]);
    });

    private Task OnClosed(Exception? error)
    {
        _events.Enqueue(m =>
        {
            if (!_inRoom) return;
            _inRoom = false;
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
                    o.AccessTokenProvider = async () => await _token(_closing.Token);
                })
                .Build();
            // The server ends a seat that stays silent for a few seconds; a ping a second keeps a live one in.
            hub.KeepAliveInterval = KeepAlive;
            hub.ServerTimeout = TimeSpan.FromSeconds(8);
            hub.On<string, string, string>("Matched", OnMatched);
            hub.On<string, byte[]>("Message", OnMessage);
            hub.On<string>("PeerLeft", OnPeerLeft);
            hub.Closed += OnClosed;
            _hub = hub;
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_closing.Token);
            timeout.CancelAfter(TimeSpan.FromSeconds(5));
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
            await foreach (var (from, data) in _outgoing.Reader.ReadAllAsync(_closing.Token))
            {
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

    public async ValueTask DisposeAsync()
    {
        _closing.Cancel();
        _outgoing.Writer.TryComplete();
        if (_hub is not null) await _hub.DisposeAsync();
    }
}
