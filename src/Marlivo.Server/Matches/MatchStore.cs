using System.Collections.Concurrent;
using StackExchange.Redis;

namespace Marlivo.Server.Matches;

/// <summary>A connection waiting for, or sitting in, a match: its hub connection id and account id.</summary>
public readonly record struct Ticket(string ConnectionId, string AccountId)
{
    public string Text => ConnectionId + " " + AccountId;

    public static Ticket? Parse(string? text)
    {
        var space = text?.IndexOf(' ') ?? -1;
        return space <= 0 ? null : new Ticket(text![..space], text[(space + 1)..]);
    }
}

/// <summary>One seat of a room as the directory keeps it: the room and the other seat.</summary>
public sealed record Seat(string RoomId, Ticket Self, Ticket Peer);

/// <summary>The waiting queues (one per mode) and the seats of open rooms, shared by every instance that uses it.</summary>
public interface IMatchStore
{
    /// <summary>Pairs the ticket with a waiting one of the same mode (answered), or queues it (null).</summary>
    Task<Ticket?> PairOrWaitAsync(string mode, Ticket ticket);

    /// <summary>Takes the ticket out of its queue; false when it was not waiting (already paired or never queued).</summary>
    Task<bool> CancelAsync(string mode, Ticket ticket);

    Task SetSeatsAsync(string roomId, Ticket one, Ticket two);

    Task<Seat?> SeatOfAsync(string connectionId);

    /// <summary>Ends the room of this connection; answers the seat it had (null when it sat in none).</summary>
    Task<Seat?> EndAsync(string connectionId);
}
