/*
 * Lists the player accounts in pages and replaces the operator key. Rotation runs through Keys,
 * which stores the new hash and reloads it, and then has the hub recheck its open streams.
 */
namespace Marlivo.Server.Api;

/// <summary>Operator-only: the list of players and the operator key's rotation.</summary>
public sealed class AdminApi(IAccountStore store, Keys keys, ChangeHub hub, TreeService tree, ILogger<AdminApi> log)
{
    public async Task<ApiResult> PlayersAsync(HttpContext context)
    {
        // Values out of range fall back to the default instead of being clamped: 10000 is taken,
        // but 0, 10001 or "abc" give 1000.
        var limit = int.TryParse(context.Request.Query["limit"], out var l) && l is > 0 and <= 10_000 ? l : 1000;
        var offset = int.TryParse(context.Request.Query["offset"], out var o) && o >= 0 ? o : 0;
        var rows = await store.ListAccountsAsync(limit, offset, context.RequestAborted);
        var players = new JsonArray(rows.Select(r => (JsonNode?)new JsonObject
        {
            ["id"] = r.Id, ["name"] = r.Name, ["avatar"] = r.Avatar, ["created"] = r.Created,
        }).ToArray());
        return ApiResult.Ok(new JsonObject { ["players"] = players });
    }

    public async Task<ApiResult> RotateKeyAsync(HttpContext context)
    {
        // Must finish before the recheck below, which would otherwise still find the old key
        // valid.
        var key = await keys.RotateOperatorKeyAsync(ChangeWire.EncodeKeyRotation(tree.InstanceId), context.RequestAborted);
        log.LogWarning("The operator key was rotated");
        // Streams opened with the old key lose their permission.
        hub.Recheck();
        Http.NoStore(context);
        return ApiResult.Ok(new JsonObject { ["key"] = key });
    }
}
