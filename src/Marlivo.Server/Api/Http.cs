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
                var read = await context.Request.Body.ReadAsync(chunk, context.RequestAborted);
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

    /// <summary>Parses a body; answers false for text that is not one JSON value.</summary>
    public static bool TryParse(byte[] body, out JsonNode? value)
    {
        value = null;
        try
        {
            value = JsonNode.Parse(body, documentOptions: new JsonDocumentOptions { MaxDepth = 64 });
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>A small JSON object body of the account endpoints; null when absent or not an object.</summary>
    public static async Task<(JsonObject? Value, string? Error, int Status)> ReadObjectAsync(HttpContext context, int limit, bool optional)
    {
        var body = await ReadAsync(context, limit);
        if (body.TooLarge)
            return (null, "request body too large", 413);
        if (body.Bytes!.Length == 0 && optional)
            return (new JsonObject(), null, 200);
        if (!TryParse(body.Bytes, out var value) || value is not JsonObject o)
            return (null, "the body must be a JSON object", 400);
        return (o, null, 200);
    }
}
