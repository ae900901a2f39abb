namespace Marlivo.Server.Console;

/// <summary>Accounts banned from the ranking, in the operator-only tree node "RankingBans" (account id → when).</summary>
public sealed class RankingBans(TreeService tree)
{
    public const string Node = "RankingBans";
    public const string Refusal = "this account is banned from the ranking";

    public async Task<bool> IsBannedAsync(string account, CancellationToken ct) =>
        await tree.ReadAsync([Node, account], ct) is not null;

    public async Task SetAsync(string account, long? since, CancellationToken ct)
    {
        string[] path = [Node, account];
        JsonNode? value = since is null ? null : JsonValue.Create(since.Value);
        await tree.WriteAsync([new TreePut(path, value)], new Change(path, value?.DeepClone()), null, ct);
    }
}
