using Microsoft.AspNetCore.SignalR;

namespace Marlivo.Server.Matches;

/// <summary>
/// Matchmaking and the relay of a two-seat room. A signed-in device asks for a mode, or opens or joins an invitation
/// code; two devices become a room whose seats are their account ids. What a seat sends reaches the other seat only,
/// unread except for its size. The rooms themselves are <see cref="MatchRooms"/>'.
/// </summary>
/// <remarks>
/// To the client: <c>Matched(roomId, ownId, peerId)</c>, <c>Message(senderId, bytes)</c>, <c>PeerLeft(peerId)</c>,
/// <c>Closing(reason)</c>, <c>CodeExpired()</c>.
/// </remarks>
public sealed class MatchHub(MatchRooms rooms, Keys keys) : Hub
{
    public static readonly string[] Modes = ["quick", "tower"];

    private const string ConnectionItem = "connection";

    private MatchConnection Connection => (MatchConnection)Context.Items[ConnectionItem]!;

    public override async Task OnConnectedAsync()
    {
        // The hub's route only lets signed-in devices through; this is the account the seat will carry.
        var caller = Caller.Of(Context.GetHttpContext()!);
        if (caller.Kind != CallerKind.Device || await rooms.ConnectAsync(Context, caller) is not { } connection)
        {
            Context.Abort();
            return;
        }
        Context.Items[ConnectionItem] = connection;
    }

    public Task Find(string mode)
    {
        if (!Modes.Contains(mode)) throw new HubException("unknown mode");
        return rooms.FindAsync(Connection, mode);
    }

    /// <summary>Stops waiting (in the queue or behind a code); false when it was too late (a room was already made).</summary>
    public Task<bool> Cancel() => rooms.CancelAsync(Connection);

    /// <summary>Opens a code a friend can join for a room of the mode; the caller waits behind it until then.</summary>
    public Task<string> OpenCode(string mode)
    {
        if (!Modes.Contains(mode)) throw new HubException("unknown mode");
        return rooms.OpenCodeAsync(Connection, mode);
    }

    /// <summary>Joins the room behind a friend's code: the room's mode, or "code" (no such open code) or "self".</summary>
    public Task<string> JoinCode(string code) => rooms.JoinCodeAsync(Connection, code ?? "");

    public Task<string> Send(string from, byte[] data) => rooms.SendAsync(Connection, from, data);

    public Task Leave() => rooms.LeaveAsync(Connection);

    /// <summary>A renewed token of the same account keeps the connection past the first one's expiry.</summary>
    public bool Renew(string token) =>
        keys.TryVerify(token ?? "", DateTimeOffset.UtcNow, out var id, out var expires)
        && rooms.Renew(Connection, new Caller(CallerKind.Device, id, expires));

    public override async Task OnDisconnectedAsync(Exception? exception)
    {
        if (Context.Items[ConnectionItem] is MatchConnection connection) await rooms.DisconnectAsync(connection);
    }
}
