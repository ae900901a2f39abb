namespace Marlivo.Server.Api;

/// <summary>
/// An endpoint's answer as a typed result: its status and JSON value ({"error": text} for a refusal), written with the
/// tree's own JSON writer, so every endpoint answers in the same form.
/// </summary>
public sealed class ApiResult(int status, JsonNode? value, bool pretty = false, bool hasBody = true)
    : IResult, IStatusCodeHttpResult, IValueHttpResult, IValueHttpResult<JsonNode?>
{
    public int StatusCode => status;

    int? IStatusCodeHttpResult.StatusCode => status;

    public JsonNode? Value => value;

    object? IValueHttpResult.Value => value;

    public static ApiResult Ok(JsonNode? value, bool pretty = false) => new(200, value, pretty);

    public static ApiResult Error(int status, string message) => new(status, new JsonObject { ["error"] = message });

    /// <summary>204: done, nothing to say (the tree's print=silent).</summary>
    public static readonly ApiResult NoContent = new(204, null, hasBody: false);

    public Task ExecuteAsync(HttpContext context)
    {
        if (hasBody)
            return Http.Json(context, value, pretty, status);
        context.Response.StatusCode = status;
        return Task.CompletedTask;
    }
}

/// <summary>An answer that writes itself as it goes (an event stream): the result runs the writer.</summary>
public sealed class StreamedResult(Func<Task> write) : IResult
{
    public Task ExecuteAsync(HttpContext context) => write();
}
