namespace Marlivo.Server.Api;

/// <summary>Who an endpoint needs; each check answers 401 (or 403) itself when the caller is not it.</summary>
public static class Require
{
    public static async Task<bool> SignedInAsync(HttpContext context)
    {
        var caller = Caller.Of(context);
        if (caller.Kind is CallerKind.Device or CallerKind.Operator)
            return true;
        await Http.Error(context, 401, caller.Kind == CallerKind.Invalid ? "invalid or expired token" : "auth required");
        return false;
    }

    /// <summary>The caller when it is a signed-in device, else null.</summary>
    public static async Task<Caller?> DeviceAsync(HttpContext context)
    {
        var caller = Caller.Of(context);
        if (caller.Kind == CallerKind.Device)
            return caller;
        await Http.Error(context, 401, caller.Kind == CallerKind.Invalid ? "invalid or expired token" : "a device token is required");
        return null;
    }

    public static async Task<bool> OperatorAsync(HttpContext context)
    {
        var caller = Caller.Of(context);
        if (caller.Kind == CallerKind.Operator)
            return true;
        await Http.Error(context, caller.Kind == CallerKind.Device ? 403 : 401, "the operator key is required");
        return false;
    }
}
