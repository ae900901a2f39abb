using System.Collections.Frozen;

namespace Marlivo.Server.Console;

/// <summary>
/// Accounts banned from the ranking, in the operator-only tree node "RankingBans" (account id → when). Every
/// submission asks, so the node is kept in memory: forgotten at each change of it that this instance hears (its own
/// writes, the other instances' through the change feed, a refresh after the feed was down), and read again at
/// least every <see cref="MaxAge"/> in case a change was not heard.
/// </summary>
public sealed class RankingBans
{
    public const string Node = "RankingBans";
    public const string Refusal = "this account is banned from the ranking";

    /// <summary>The longest a ban made through another instance can go unseen here if its notification was lost.</summary>
    public static readonly TimeSpan MaxAge = TimeSpan.FromSeconds(5);

    /// <summary>What was read, and when; a forgotten one has no accounts. Each is a new object, so a read that
    /// finishes after a change was heard cannot put back what it read before it.</summary>
    private sealed record Known(FrozenSet<string>? Accounts, long ReadAt);

    private readonly TreeService _tree;
    private readonly TimeProvider _time;
    private Known _known = new(null, 0);

    public RankingBans(TreeService tree, ChangeHub hub, TimeProvider time)
    {
        _tree = tree;
        _time = time;
        hub.Watch([Node], () => Volatile.Write(ref _known, new Known(null, 0)));
    }

    public async Task<bool> IsBannedAsync(string account, CancellationToken ct)
    {
        var known = Volatile.Read(ref _known);
        if (known.Accounts is null || _time.GetElapsedTime(known.ReadAt) > MaxAge)
        {
            var readAt = _time.GetTimestamp();
            var fresh = new Known(Banned(await _tree.ReadAsync([Node], ct)), readAt);
            Interlocked.CompareExchange(ref _known, fresh, known);
            known = fresh;
        }
        return known.Accounts!.Contains(account);
    }

    private static FrozenSet<string> Banned(JsonNode? node) => node is JsonObject bans
        ? bans.Where(b => b.Value is not null).Select(b => b.Key).ToFrozenSet(StringComparer.Ordinal)
        : FrozenSet<string>.Empty;

    public async Task SetAsync(string account, long? since, CancellationToken ct)
    {
        string[] path = [Node, account];
        JsonNode? value = since is null ? null : JsonValue.Create(since.Value);
        await _tree.WriteAsync([new TreePut(path, value)], new Change(path, value?.DeepClone()), null, ct);
    }
}
