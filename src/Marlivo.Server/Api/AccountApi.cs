/*
 * Gives devices their accounts and tokens, and lets them set and look up profiles. Sign-up creates
 * an account and answers a short-lived access token with a refresh token; the device later trades
 * the refresh token for new access tokens. Each method that takes a body reads it under the same
 * small limit and checks it before touching the store. Refusals are returned as results, not
 * thrown.
 */
namespace Marlivo.Server.Api;

/// <summary>Anonymous device sign-up, token refresh and the caller's own profile.</summary>
public sealed class AccountApi(IAccountStore store, Keys keys, PushIds pushIds, ServerOptions options, Hosting.ServerMetrics metrics, TimeProvider time, ILogger<AccountApi> log)
{
    private const int SmallBody = 4 * 1024;
    private const string ControlCharacters = "names and avatars may not hold control characters";

    public async Task<ApiResult> SignUpAsync(HttpContext context)
    {
        var (body, error, status) = await Http.ReadObjectAsync(context, SmallBody, optional: true);
        if (body is null)
        {
            return ApiResult.Error(status, error!);
        }
        var name = Text(body, "name") ?? "";
        if (name.Length > AccountLimits.NameLength)
        {
            return ApiResult.Error(400, $"name is longer than {AccountLimits.NameLength} characters");
        }
        if (!AccountLimits.IsClean(name))
        {
            return ApiResult.Error(400, ControlCharacters);
        }
        var id = pushIds.Next();
        var refresh = Keys.NewRefreshToken();
        // The store gets only the hash, so the answer below is the one place the refresh token
        // appears in clear; a device that loses it can't be told it again.
        await store.CreateAccountAsync(id, Keys.Hash(refresh), time.GetUtcNow().ToUnixTimeMilliseconds(), name, context.RequestAborted);
        metrics.SignedUp();
        log.LogInformation("New device account {Id}", id);
        Http.NoStore(context);
        return ApiResult.Ok(TokenAnswer(id, refresh));
    }

    public async Task<ApiResult> RefreshAsync(HttpContext context)
    {
        var (body, error, status) = await Http.ReadObjectAsync(context, SmallBody, optional: false);
        if (body is null)
        {
            return ApiResult.Error(status, error!);
        }
        var refresh = Text(body, "refreshToken");
        // The lookup goes by hash, as sign-up stored it. A missing, empty or non-string token
        // skips the store and ends in the same 401 as an unknown one.
        var id = string.IsNullOrEmpty(refresh) ? null : await store.FindAccountByRefreshAsync(Keys.Hash(refresh), context.RequestAborted);
        if (id is null)
        {
            return ApiResult.Error(401, "invalid refresh token");
        }
        Http.NoStore(context);
        // Null leaves "refreshToken" out of the answer: the token isn't replaced here, and the
        // device goes on using the one it has.
        return ApiResult.Ok(TokenAnswer(id, null));
    }

    public async Task<ApiResult> SetProfileAsync(HttpContext context)
    {
        var caller = Caller.Of(context);
        var (body, error, status) = await Http.ReadObjectAsync(context, SmallBody, optional: false);
        if (body is null)
        {
            return ApiResult.Error(status, error!);
        }
        var name = Text(body, "name");
        var avatar = Text(body, "avatar");
        // A missing field is null, and comparing a null length gives false, so a body with only a
        // name passes the avatar check.
        if (name?.Length > AccountLimits.NameLength || avatar?.Length > AccountLimits.AvatarLength)
        {
            return ApiResult.Error(400, $"name is at most {AccountLimits.NameLength} characters, avatar {AccountLimits.AvatarLength}");
        }
        if (!AccountLimits.IsClean(name ?? "") || !AccountLimits.IsClean(avatar ?? ""))
        {
            return ApiResult.Error(400, ControlCharacters);
        }
        // Only a Device caller carries an account id; for the operator it is null. This method
        // therefore relies on its endpoint admitting devices alone.
        await store.SetProfileAsync(caller.AccountId!, name, avatar, context.RequestAborted);
        // Read back from the store, so the answer shows the profile as it now stands, including a
        // field the body left out.
        var profile = (await store.ProfilesAsync([caller.AccountId!], context.RequestAborted)).FirstOrDefault();
        return ApiResult.Ok(profile is null ? null : Profile(profile));
    }

    public async Task<ApiResult> ProfilesAsync(HttpContext context)
    {
        var ids = context.Request.Query["ids"].ToString()
            .Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Distinct(StringComparer.Ordinal).ToList();
        // Counted after duplicates are dropped: 150 entries naming 80 different accounts pass. A
        // missing or empty "ids" gives an empty list, which passes too.
        if (ids.Count > 100 || ids.Any(id => !TreePath.IsValidKey(id)))
        {
            return ApiResult.Error(400, "ids is a comma-separated list of at most 100 account ids");
        }
        var profiles = await store.ProfilesAsync(ids, context.RequestAborted);
        return ApiResult.Ok(new JsonObject { ["profiles"] = new JsonArray(profiles.Select(p => (JsonNode?)Profile(p)).ToArray()) });
    }

    public static JsonObject Profile(AccountRow row) => new() { ["id"] = row.Id, ["name"] = row.Name, ["avatar"] = row.Avatar };

    private JsonObject TokenAnswer(string id, string? refresh)
    {
        // The token's expiry and "expiresIn" come from the same option and must stay in step: with
        // 3600, the token ends an hour from now and the device is told 3600.
        var token = keys.IssueToken(id, time.GetUtcNow().AddSeconds(options.TokenLifetimeSeconds));
        var answer = new JsonObject { ["id"] = id, ["token"] = token, ["expiresIn"] = options.TokenLifetimeSeconds };
        if (refresh is not null)
            answer["refreshToken"] = refresh;
        return answer;
    }

    /// <summary>
    /// A value of another JSON type counts as missing: {"name": 5} signs up with an empty name
    /// instead of being refused.
    /// </summary>
    private static string? Text(JsonObject o, string key) =>
        o.TryGetPropertyValue(key, out var v) && v is JsonValue value && value.TryGetValue<string>(out var s) ? s : null;
}
