/*
 * Exposes the operator's actions as JSON routes over OperatorActions. The player and report routes
 * go through Act, which reads the body where one is needed, runs the action under the caller's
 * audit name and turns a null refusal into {"done": true} or a refusal into its status and
 * problem. Saving a theme has its own handler because it can answer with a list of problems, and
 * the activity counts are a plain read. Problems stay in English here, without ConsoleWords.
 */
using Marlivo.Server.Api;

namespace Marlivo.Server.Console;

/// <summary>
/// The operator's actions for scripts and the admin command line, at "/admin/…" with the operator key: the very code
/// paths of the console's pages (<see cref="OperatorActions"/>), answered as JSON.
/// </summary>
public static class OperatorApi
{
    public const int MaxBody = 256 * 1024;

    /// <summary>
    /// No key check is added here, so the group passed in must already carry it.
    /// </summary>
    public static void MapOperatorActions(this RouteGroupBuilder operatorOnly)
    {
        // The path holds the whole input, so no body is read and the action ignores the empty
        // object it gets.
        operatorOnly.MapPost("/admin/players/{id}/ban", (HttpContext c, string id) => Act(c, (a, who, _) => a.BanAsync(who, id, true, c.RequestAborted), body: false));
        operatorOnly.MapPost("/admin/players/{id}/unban", (HttpContext c, string id) => Act(c, (a, who, _) => a.BanAsync(who, id, false, c.RequestAborted), body: false));
        // A missing or non-string name arrives as "", which RenameAsync refuses with 400 once it
        // has found the player.
        operatorOnly.MapPost("/admin/players/{id}/rename", (HttpContext c, string id) => Act(c, (a, who, b) => a.RenameAsync(who, id, Text(b, "name"), c.RequestAborted)));
        operatorOnly.MapPost("/admin/players/{id}/remove-score", (HttpContext c, string id) => Act(c, (a, who, b) => a.RemoveScoreAsync(who, id, Text(b, "board"), c.RequestAborted)));
        // Without the cast, a lambda taking just an HttpContext and returning a task would bind to
        // the RequestDelegate overload, which drops the returned ApiResult. The routes with an id
        // don't need it, since their second parameter rules that overload out.
        operatorOnly.MapPost("/admin/reports/dismiss", (Delegate)((HttpContext c) => Act(c, (a, who, b) => a.DismissAsync(who, Group(b), c.RequestAborted))));
        // The null correction is what makes FixAsync retire the question instead of rewording it.
        operatorOnly.MapPost("/admin/reports/retire", (Delegate)((HttpContext c) => Act(c, (a, who, b) => a.FixAsync(who, Group(b), null, c.RequestAborted))));
        // Answers and truth are both passed because the kind of the reported question, known to
        // FixAsync, decides which is used. An answer that isn't a string becomes "" instead of
        // being dropped, so the count compared with the options the players saw stays as sent.
        operatorOnly.MapPost("/admin/reports/correct", (Delegate)((HttpContext c) => Act(c, (a, who, b) => a.FixAsync(who, Group(b),
            (Text(b, "question").Trim(), b["answers"] is JsonArray answers ? [.. answers.Select(x => x is JsonValue v && v.TryGetValue<string>(out var t) ? t.Trim() : "")] : [],
                b["isTrue"] is JsonValue t && t.TryGetValue<bool>(out var isTrue) && isTrue), c.RequestAborted))));
        operatorOnly.MapPost("/admin/themes", (Delegate)SaveThemeAsync);
        operatorOnly.MapGet("/admin/activity", (Delegate)ActivityAsync);
    }

    /// <summary>GET /admin/activity?days=14: the overview's counts per UTC day, {"rated-matches": {"2027-01-04": 3}, …}.</summary>
    private static async Task<ApiResult> ActivityAsync(HttpContext context)
    {
        // Without the parameter the span is 14 days; an empty or non-numeric value, 0 or 367 gets
        // a 400.
        if (!int.TryParse(context.Request.Query["days"].FirstOrDefault() ?? "14", out var days) || days is < 1 or > 366)
            return ApiResult.Error(400, "days must be a whole number from 1 to 366");
        var activity = context.RequestServices.GetRequiredService<IActivityStore>();
        var today = DateOnly.FromDateTime(context.RequestServices.GetRequiredService<TimeProvider>().GetUtcNow().UtcDateTime);
        var answer = new JsonObject();
        foreach (var name in new[] { ActivityStore.RatedMatches, ActivityStore.OnlineMatches })
        {
            // The span includes today: 14 days start 13 days back, and 1 day starts today.
            var counts = await activity.CountsAsync(name, today.AddDays(1 - days), context.RequestAborted);
            // Sorting comes before formatting because the JSON object keeps insertion order; the
            // invariant culture keeps the keys in the same calendar whatever the server's locale.
            answer[name] = new JsonObject(counts.OrderBy(c => c.Key).Select(c => KeyValuePair.Create(c.Key.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture), (JsonNode?)c.Value)));
        }
        return ApiResult.Ok(answer);
    }

    private static string Text(JsonObject body, string name) => body[name] is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";

    /// <summary>A question's reports by its fact key ("fact") or, for reports without one, by their text ("question").</summary>
    private static string Group(JsonObject body) => Text(body, "fact") is { Length: > 0 } fact ? "fact:" + fact : "text:" + Text(body, "question");

    /// <summary>
    /// This text is the "who" of the audit entry; the remote address is its one part that varies
    /// between callers.
    /// </summary>
    private static string Who(HttpContext context) => $"operador (linha de comando, {context.Connection.RemoteIpAddress})";

    private static async Task<ApiResult> Act(HttpContext context, Func<OperatorActions, string, JsonObject, Task<OperatorActions.Refusal?>> action, bool body = true)
    {
        var value = new JsonObject();
        if (body)
        {
            var (read, error, status) = await Http.ReadObjectAsync(context, MaxBody, optional: false);
            if (read is null)
                return ApiResult.Error(status, error!);
            value = read;
        }
        var refusal = await action(context.RequestServices.GetRequiredService<OperatorActions>(), Who(context), value);
        // Actions signal success by returning null, so an action must return a Refusal for every
        // outcome that should not read as done.
        return refusal is null ? ApiResult.Ok(new JsonObject { ["done"] = true }) : ApiResult.Error(refusal.Status, refusal.Problem);
    }

    /// <summary>
    /// {"theme": {…the catalogue's theme JSON…}, "publish": true | false | null}: checked with the game's content
    /// rules, then saved by its code; a refusal lists every problem.
    /// </summary>
    private static async Task<ApiResult> SaveThemeAsync(HttpContext context)
    {
        var (body, error, status) = await Http.ReadObjectAsync(context, MaxBody, optional: false);
        if (body is null)
            return ApiResult.Error(status, error!);
        if (body["theme"] is not JsonObject theme)
            return ApiResult.Error(400, "theme must be a theme's JSON object");
        // Three states: true publishes, false takes the theme off the air, and null, also the
        // result of a missing or non-boolean value, keeps the saved theme's Active, or false for a
        // new theme.
        bool? publish = body["publish"] is JsonValue p && p.TryGetValue<bool>(out var on) ? on : null;
        var form = ThemeForm.FromJson(theme);
        // The save looks for the theme to replace by its Code, so one without a Code could not be
        // matched to its earlier version.
        if (theme["Code"] is not JsonValue code || !Guid.TryParse((string?)code, out _))
            return ApiResult.Error(400, "the theme needs a Code (a GUID)");
        // The form serves for the checks, the lookup and the audit text; what gets stored is a
        // copy of the JSON as sent, with Active set, so properties the form doesn't know survive.
        var (saved, problems) = await context.RequestServices.GetRequiredService<OperatorActions>().SaveThemeAsync(Who(context), form, publish, context.RequestAborted, asSent: theme);
        if (saved is null)
            return new ApiResult(400, new JsonObject { ["error"] = "the theme breaks the content rules", ["problems"] = new JsonArray([.. problems.Select(x => (JsonNode?)x)]) });
        return ApiResult.Ok(new JsonObject { ["saved"] = saved });
    }
}
