namespace Marlivo.Server.Api;

/// <summary>
/// An endpoint's answer as a typed result: its status and JSON value ({"error": text} for a refusal), written with the
/// tree's own JSON writer, so every endpoint answers in the same form.
/// </summary>
public sealed class ApiResult(int status, JsonNode? value) : IResult, IStatusCodeHttpResult, IValueHttpResult, IValueHttpResult<JsonNode?>
{
    public int StatusCode => status;

    int? IStatusCodeHttpResult.StatusCode => status;

    public JsonNode? Value => value;

    object? IValueHttpResult.Value => value;

    public static ApiResult Ok(JsonNode? value) => new(200, value);

    public static ApiResult Error(int status, string message) => new(status, new JsonObject { ["error"] = message });

    public Task ExecuteAsync(HttpContext context) => Http.Json(context, value, status: status);
}
