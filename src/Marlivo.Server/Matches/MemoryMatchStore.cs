/*
 * Keeps match queues, seat and connection counts, invitation codes and room membership in the
 * memory of one process, so all of it is gone when the process ends. Queues, counts and codes each
 * have their own lock, and the lock on _codes also covers _codeOf. Signals loop back: SignalAsync
 * writes to a channel, and the reader begun by StartAsync hands them to the caller's handler. The
 * work is done synchronously, so the returned tasks are already complete.
 */
using System.Threading.Channels;

namespace Marlivo.Server.Matches;

/// <summary>The store of a single instance: everything in this process.</summary>
public sealed class MemoryMatchStore : IMatchStore
{
    private readonly Dictionary<string, List<Ticket>> _queues = new();
    private readonly Dictionary<(string Account, bool Seated), HashSet<string>> _counts = new();
    private readonly Dictionary<string, (Invitation Invitation, DateTime Until)> _codes = new();
    private readonly Dictionary<string, string> _codeOf = new();
    /// <summary>
    /// SingleReader promises one reading loop, so StartAsync may run only once. Signals written
    /// before it starts wait in the channel.
    /// </summary>
    private readonly Channel<string> _signals = Channel.CreateUnbounded<string>(new() { SingleReader = true });

    public string InstanceId { get; } = Guid.NewGuid().ToString("N");

    public Task StartAsync(Func<string, Task> onSignal)
    {
        _ = Task.Run(async () =>
        {
            // Each signal is awaited before the next is read, which keeps them in order. An
            // exception from the handler would end this loop, so the handler must catch its own.
            await foreach (var signal in _signals.Reader.ReadAllAsync()) await onSignal(signal);
        });
        return Task.CompletedTask;
    }

    /// <summary>
    /// True means queued, not yet handled; any instance id but this one's gives false.
    /// </summary>
    public Task<bool> SignalAsync(string instanceId, string signal) =>
        Task.FromResult(instanceId == InstanceId && _signals.Writer.TryWrite(signal));

    public Task BeatAsync(TimeSpan lifetime) => Task.CompletedTask;

    public Task<HashSet<string>> AliveAsync(IReadOnlyCollection<string> instanceIds) =>
        Task.FromResult(instanceIds.Where(i => i == InstanceId).ToHashSet());

    public Task<Ticket?> PairOrWaitAsync(string mode, Ticket ticket)
    {
        lock (_queues)
        {
            if (!_queues.TryGetValue(mode, out var queue)) _queues[mode] = queue = new();
            // An account is never paired with itself. With A's ticket waiting, a second ticket
            // from A replaces it, while one from B takes it out, so a queue holds at most one
            // ticket.
            var index = queue.FindIndex(t => t.AccountId != ticket.AccountId);
            if (index < 0)
            {
                // A device that asks again replaces its older ticket.
                queue.RemoveAll(t => t.AccountId == ticket.AccountId);
                queue.Add(ticket);
                return Task.FromResult<Ticket?>(null);
            }
            var other = queue[index];
            queue.RemoveAt(index);
            return Task.FromResult<Ticket?>(other);
        }
    }

    public Task<bool> CancelAsync(string mode, Ticket ticket)
    {
        // Tickets compare by connection and account, so a replaced connection's late cancel gives
        // false and leaves the newer ticket queued.
        lock (_queues)
            return Task.FromResult(_queues.TryGetValue(mode, out var queue) && queue.Remove(ticket));
    }

    public Task<int> CountAsync(Ticket ticket, bool seated, bool add)
    {
        lock (_counts)
        {
            var key = (ticket.AccountId, seated);
            if (!_counts.TryGetValue(key, out var set)) _counts[key] = set = new();
            // A set of connection ids makes repeated adds or removes harmless. The answer is the
            // count after the change: with one other connection seated, adding gives 2 and
            // removing gives 1.
            if (add) set.Add(ticket.ConnectionId);
            else set.Remove(ticket.ConnectionId);
            var count = set.Count;
            if (count == 0) _counts.Remove(key);
            return Task.FromResult(count);
        }
    }

    public Task<bool> OpenCodeAsync(string code, Invitation invitation, TimeSpan lifetime)
    {
        lock (_codes)
        {
            // An expired entry does not block its code from being used again.
            if (_codes.TryGetValue(code, out var held) && held.Until > DateTime.UtcNow) return Task.FromResult(false);
            if (_codeOf.TryGetValue(invitation.Owner.AccountId, out var earlier)) _codes.Remove(earlier);
            _codes[code] = (invitation, DateTime.UtcNow + lifetime);
            _codeOf[invitation.Owner.AccountId] = code;
            return Task.FromResult(true);
        }
    }

    public Task<Invitation?> TakeCodeAsync(string code)
    {
        lock (_codes)
        {
            // Removed before the expiry check, so a code can be taken once, and a caller who wants
            // it kept must open it again.
            if (!_codes.Remove(code, out var held)) return Task.FromResult<Invitation?>(null);
            _codeOf.Remove(held.Invitation.Owner.AccountId);
            return Task.FromResult<Invitation?>(held.Until > DateTime.UtcNow ? held.Invitation : null);
        }
    }

    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, (string One, string Two)> _rooms = new();

    public Task SetRoomAsync(string roomId, string one, string two)
    {
        // Both seats may note the same room with the accounts swapped, since InRoomAsync checks
        // either position.
        _rooms[roomId] = (one, two);
        return Task.CompletedTask;
    }

    public Task<bool> InRoomAsync(string roomId, string accountId) =>
        Task.FromResult(_rooms.TryGetValue(roomId, out var room) && (room.One == accountId || room.Two == accountId));

    public Task EndRoomAsync(string roomId)
    {
        _rooms.TryRemove(roomId, out _);
        return Task.CompletedTask;
    }

    // One instance: both seats' sockets are here, nothing goes elsewhere.
    public Task ListenRoomAsync(string roomId, Func<byte[], Task> onMessage) => Task.CompletedTask;

    public Task UnlistenRoomAsync(string roomId) => Task.CompletedTask;

    public Task PublishRoomAsync(string roomId, byte[] message) => Task.CompletedTask;

    public Task CloseCodeAsync(string accountId, string code)
    {
        lock (_codes)
        {
            // A late close of an earlier code leaves the account's newer one open.
            if (_codeOf.TryGetValue(accountId, out var open) && open == code)
            {
                _codeOf.Remove(accountId);
                _codes.Remove(code);
            }
        }
        return Task.CompletedTask;
    }
}
