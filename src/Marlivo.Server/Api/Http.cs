namespace Marlivo.Server.Api;

/// <summary>JSON answers and bounded body reads shared by the endpoints.</summary>
public static class Http
{
    public static Task Error(HttpContext context, int status, string message)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json; charset=utf-8";
        return context.Response.WriteAsync(JsonTree.ToJson(new JsonObject { ["error"] = message }));
    }

    public static Task Json(HttpContext context, JsonNode? value, bool pretty = false, int status = 200)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json; charset=utf-8";
        return context.Response.WriteAsync(JsonTree.ToJson(value, pretty));
    }

    /// <summary>An answer that carries a secret (a token, a key): no cache or proxy may keep it.</summary>
    public static void NoStore(HttpContext context) => context.Response.Headers.CacheControl = "no-store";

    public sealed record Body(byte[]? Bytes, bool TooLarge);

    /// <summary>Reads at most <paramref name="limit"/> bytes; a longer body is refused without reading it all.</summary>
    public static async Task<Body> ReadAsync(HttpContext context, int limit)
    {
        if (context.Request.ContentLength > limit)
            return new Body(null, true);
        using var buffer = new MemoryStream();
        var chunk = System.Buffers.ArrayPool<byte>.Shared.Rent(16 * 1024);
        try
        {
            while (true)
            {
                int read;
                try
                {
                    read = await context.Request.Body.ReadAsync(chunk, context.RequestAborted);
                }
                // A body with no length (chunked) that runs past the server's own ceiling.
                catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
                {
                    return new Body(null, true);
                }
                if (read == 0)
                    break;
                if (buffer.Length + read > limit)
                    return new Body(null, true);
                buffer.Write(chunk, 0, read);
            }
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(chunk);
        }
        return new Body(buffer.ToArray(), false);
    }

    /// <summary>
    /// Parses a body; answers false, with why, for text that is not one JSON value or holds what the tree cannot keep
    /// (<see cref="JsonTree.CheckText"/>).
    /// </summary>
    public static bool TryParse(byte[] body, out JsonNode? value, out string? error)
    {
        value = null;
        error = JsonTree.CheckText(body);
        if (error is not null)
            return false;
        try
        {
            value = JsonNode.Parse(body, documentOptions: new JsonDocumentOptions { MaxDepth = 64 });
            return true;
        }
        catch (JsonException)
        {
            error = JsonTree.InvalidJson;
            return false;
        }
    }

    /// <summary>
    /// A short form of a request's path for log lines: a path may be kilobytes long, and may hold decoded line breaks
    /// or escape sequences (shown as '?', so one request stays one line).
    /// </summary>
    public static string LogPath(HttpContext context)
    {
        var path = context.Request.Path.Value ?? "";
        var shown = string.Create(Math.Min(path.Length, 100), path, (span, p) =>
        {
            for (var i = 0; i < span.Length; i++)
                span[i] = char.IsControl(p[i]) ? '?' : p[i];
        });
        return path.Length <= 100 ? shown : shown + $"… ({path.Length} characters)";
    }

    /// <summary>A small JSON object body of the account endpoints; null when absent or not an object.</summary>
    public static async Task<(JsonObject? Value, string? Error, int Status)> ReadObjectAsync(HttpContext context, int limit, bool optional)
    {
        var body = await ReadAsync(context, limit);
        if (body.TooLarge)
            return (null, "request body too large", 413);
        if (body.Bytes!.Length == 0 && optional)
            return (new JsonObject(), null, 200);
        if (!TryParse(body.Bytes, out var value, out var error))
            return (null, error!, 400);
        if (value is not JsonObject o)
            return (null, "the body must be a JSON object", 400);
        return (o, null, 200);
    }
}
