/*
 * Works out who sent a request and keeps the answer in the request's Items. The authentication
 * handler calls Resolve, which has Keys judge the credential and stores the result, so repeated
 * calls don't verify it again. Of only looks the result up and answers Anonymous when Resolve has
 * not run.
 */
using Microsoft.Extensions.Primitives;

namespace Marlivo.Server.Accounts;

public enum CallerKind { Anonymous, Invalid, Device, Operator }

/// <summary>Who sent a request: from the "auth" query parameter or an "Authorization: Bearer" header.</summary>
public sealed record Caller(CallerKind Kind, string? AccountId = null, DateTimeOffset? Expires = null, string? OperatorKey = null)
{
    public static readonly Caller Anonymous = new(CallerKind.Anonymous);
    public static readonly Caller Invalid = new(CallerKind.Invalid);

    private const string ItemKey = "marlivo.caller";

    public static Caller Of(HttpContext context) => context.Items[ItemKey] as Caller ?? Anonymous;

    public static Caller Resolve(HttpContext context, Keys keys, TimeProvider time)
    {
        if (context.Items[ItemKey] is Caller known)
            return known;
        var caller = Read(context, keys, time.GetUtcNow());
        context.Items[ItemKey] = caller;
        return caller;
    }

    private static Caller Read(HttpContext context, Keys keys, DateTimeOffset now)
    {
        string? secret = null;
        // A non-empty query parameter wins over the header. "Bearer " is seven characters, so a
        // header with nothing after it counts as no credential: Anonymous, not Invalid.
        if (context.Request.Query.TryGetValue("auth", out var auth) && !StringValues.IsNullOrEmpty(auth))
            secret = auth.ToString();
        else if (context.Request.Headers.Authorization.ToString() is { Length: > 7 } header
                 && header.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase))
            secret = header[7..].Trim();
        if (secret is null)
            return Anonymous;
        // A generated operator key has no dots, so it fails TryVerify's three-part test and falls
        // through to the hash comparison.
        if (keys.TryVerify(secret, now, out var id, out var expires))
            return new Caller(CallerKind.Device, id, expires);
        return keys.IsOperatorKey(secret) ? new Caller(CallerKind.Operator, OperatorKey: secret) : Invalid;
    }
}
