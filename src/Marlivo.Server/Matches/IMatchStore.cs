namespace Marlivo.Server.Matches;

/// <summary>A connection waiting for, or sitting in, a match: its hub connection id, the instance holding it, its account id.</summary>
public readonly record struct Ticket(string ConnectionId, string InstanceId, string AccountId)
{
    public string Text => ConnectionId + " " + InstanceId + " " + AccountId;

    public static Ticket? Parse(string? text)
    {
        var parts = text?.Split(' ', 3);
        return parts is { Length: 3 } && parts.All(p => p.Length > 0) ? new Ticket(parts[0], parts[1], parts[2]) : null;
    }
}

/// <summary>One seat of a room as its own instance keeps it: the room and the other seat.</summary>
public sealed record Seat(string RoomId, Ticket Self, Ticket Peer);

/// <summary>An open invitation: the room's mode and the connection that waits behind the code.</summary>
public readonly record struct Invitation(string Mode, Ticket Owner);

/// <summary>
/// What the instances share: the waiting queues (one per mode), invitation codes, which instances are alive, the
/// connections and seats of each account, and a channel per instance for the room signals. A room itself lives in
/// the two instances that hold its seats, so losing the shared data loses no room.
/// </summary>
public interface IMatchStore
{
    /// <summary>This instance's id, unique for the process.</summary>
    string InstanceId { get; }

    /// <summary>Starts listening for this instance's signals; <paramref name="onSignal"/> hears them in the order sent.</summary>
    Task StartAsync(Func<string, Task> onSignal);

    /// <summary>Sends a signal to an instance (this one included); false when no listener of it heard it (while Redis
    /// comes back from a restart, say).</summary>
    Task<bool> SignalAsync(string instanceId, string signal);

    /// <summary>Tells the others this instance still runs; it counts as gone <paramref name="lifetime"/> after its last beat.</summary>
    Task BeatAsync(TimeSpan lifetime);

    /// <summary>The instances among these that still beat.</summary>
    Task<HashSet<string>> AliveAsync(IReadOnlyCollection<string> instanceIds);

    /// <summary>Pairs the ticket with a waiting one of the same mode (answered), or queues it (null). Tickets of the same
    /// account and of instances that no longer beat are passed over and dropped.</summary>
    Task<Ticket?> PairOrWaitAsync(string mode, Ticket ticket);

    /// <summary>Takes the ticket out of its queue; false when it was not waiting (already paired or never queued).</summary>
    Task<bool> CancelAsync(string mode, Ticket ticket);

    /// <summary>Counts the connection for its account (<paramref name="seated"/>: as a seat of a room); answers how many
    /// the account then holds of that kind on live instances, this one included. <c>false</c> takes it out again.</summary>
    Task<int> CountAsync(Ticket ticket, bool seated, bool add);

    /// <summary>Opens a code for the owner (closing the owner's account's earlier code); false when the code is taken.</summary>
    Task<bool> OpenCodeAsync(string code, Invitation invitation, TimeSpan lifetime);

    /// <summary>Takes the code (once): the invitation behind it, or null when there is none (wrong, expired, taken).</summary>
    Task<Invitation?> TakeCodeAsync(string code);

    /// <summary>Closes the account's open code, if it is still this one.</summary>
    Task CloseCodeAsync(string accountId, string code);

    /// <summary>Notes the room's two seats, so a relay socket of either (on any instance) is let in.</summary>
    Task SetRoomAsync(string roomId, string one, string two);

    Task<bool> InRoomAsync(string roomId, string accountId);

    Task EndRoomAsync(string roomId);

    /// <summary>Hears what other instances relay in the room (in order) until <see cref="UnlistenRoomAsync"/>.</summary>
    Task ListenRoomAsync(string roomId, Func<byte[], Task> onMessage);

    Task UnlistenRoomAsync(string roomId);

    /// <summary>Relays bytes to the room's listeners on the other instances.</summary>
    Task PublishRoomAsync(string roomId, byte[] message);
}
