using System.Security.Cryptography;

namespace Marlivo.Server.Console;

/// <summary>
/// Pictures uploaded through the console (themes' and challenges' art), served at "/pictures/&lt;id&gt;.png|.jpg" to
/// every game. Each is its own operator-only tree node "Picture-&lt;id&gt;" (a read loads only that picture; every
/// instance sees it); the id is the start of the content's SHA-256, which is also its ETag.
/// </summary>
public sealed class Pictures(TreeService tree)
{
    public const int MaxBytes = 1024 * 1024;
    private const string NodePrefix = "Picture-";

    public sealed record Picture(string Id, string Type, byte[] Bytes)
    {
        public string Extension => Type == "image/png" ? "png" : "jpg";
        public string Path => $"/pictures/{Id}.{Extension}";
    }

    /// <summary>The picture's type from its first bytes (PNG or JPEG), else null: the name and the sent type are not trusted.</summary>
    public static string? TypeOf(ReadOnlySpan<byte> bytes) =>
        bytes.StartsWith((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]) ? "image/png"
        : bytes.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8, 0xFF]) ? "image/jpeg"
        : null;

    public async Task<Picture> SaveAsync(byte[] bytes, string type, CancellationToken ct)
    {
        var id = Convert.ToHexString(SHA256.HashData(bytes))[..32].ToLowerInvariant();
        var value = new JsonObject { ["type"] = type, ["data"] = Convert.ToBase64String(bytes) };
        string[] path = [NodePrefix + id];
        await tree.WriteAsync([new TreePut(path, value)], new Change(path, value.DeepClone()), null, ct);
        return new Picture(id, type, bytes);
    }

    public async Task<Picture?> FindAsync(string id, CancellationToken ct)
    {
        if (id.Length != 32 || !id.All(Uri.IsHexDigit))
            return null;
        if (await tree.ReadAsync([NodePrefix + id], ct) is not JsonObject node
            || node["type"] is not JsonValue t || !t.TryGetValue<string>(out var type)
            || node["data"] is not JsonValue d || !d.TryGetValue<string>(out var data))
            return null;
        return new Picture(id, type, Convert.FromBase64String(data));
    }

    /// <summary>GET /pictures/&lt;id&gt;.&lt;ext&gt;: the bytes with their ETag; the game's cache asks again each time (no-cache) and gets 304 while unchanged.</summary>
    public async Task<IResult> ServeAsync(HttpContext context, string name)
    {
        var dot = name.LastIndexOf('.');
        var picture = dot > 0 ? await FindAsync(name[..dot], context.RequestAborted) : null;
        if (picture is null || name[(dot + 1)..] != picture.Extension)
            return Results.NotFound();
        var etag = $"\"{picture.Id}\"";
        context.Response.Headers.ETag = etag;
        context.Response.Headers.CacheControl = "public, no-cache";
        if (context.Request.Headers.IfNoneMatch.Any(v => v is not null && (v.Contains(etag, StringComparison.Ordinal) || v.Trim() == "*")))
            return Results.StatusCode(304);
        return Results.Bytes(picture.Bytes, picture.Type);
    }
}
