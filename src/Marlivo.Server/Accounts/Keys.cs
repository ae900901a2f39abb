using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;

namespace Marlivo.Server.Accounts;

/// <summary>
/// The signing key of device tokens and the operator key. On SQLite the signing key is the owner-only file
/// "token.key" in the data folder, never in the database file, which other readers may get hold of (backups,
/// copies); on PostgreSQL it lives in the shared database, so every instance on it accepts the same tokens (reading
/// it takes the database's credentials, which already allow any write). The operator key is kept only as a hash.
/// </summary>
public sealed class Keys(ISecretStore store, TimeProvider time, ILogger<Keys> log)
{
    private const string TokenKeyName = "token_key";
    private const string OperatorHashName = "operator_key_hash";
    public const string TokenKeyFile = "token.key";

    private byte[] _tokenKey = [];
    private volatile byte[] _operatorHash = [];

    public async Task InitialiseAsync(string? operatorKey, string dataDir, CancellationToken ct)
    {
        var tokenKey = store.SharedByInstances
            ? await store.GetOrCreateSecretAsync(TokenKeyName, NewTokenKey, ct)
            : await TokenKeyFromFileAsync(Path.Combine(dataDir, TokenKeyFile), ct);
        _tokenKey = Convert.FromBase64String(tokenKey);
        if (!string.IsNullOrEmpty(operatorKey))
        {
            await store.SetSecretAsync(OperatorHashName, Hash(operatorKey), null, ct);
        }
        else if (await store.GetSecretAsync(OperatorHashName, ct) is null)
        {
            var key = NewOperatorKey();
            var file = Path.Combine(dataDir, ServerDataFolder.OperatorKeyFile);
            await OwnerOnlyFile.WriteAsync(file, key + "\n", ct);
            await store.GetOrCreateSecretAsync(OperatorHashName, () => Hash(key), ct);
            log.LogWarning("No operator key was set: a new one was written to {File}", file);
        }
        await ReloadOperatorKeyAsync(ct);
    }

    private async Task<string> TokenKeyFromFileAsync(string file, CancellationToken ct)
    {
        if (File.Exists(file))
            return (await File.ReadAllTextAsync(file, ct)).Trim();
        // An earlier version kept the key in the database file, where it may have been read: it is replaced, and
        // devices renew their tokens with their refresh tokens.
        if (await store.GetSecretAsync(TokenKeyName, ct) is not null)
        {
            await store.DeleteSecretAsync(TokenKeyName, ct);
            log.LogWarning("The token signing key moved out of the database into {File}; earlier tokens are no longer accepted", file);
        }
        var key = NewTokenKey();
        await OwnerOnlyFile.WriteAsync(file, key + "\n", ct);
        return key;
    }

    private static string NewTokenKey() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));

    public async Task ReloadOperatorKeyAsync(CancellationToken ct)
    {
        var hash = await store.GetSecretAsync(OperatorHashName, ct);
        _operatorHash = hash is null ? [] : Convert.FromHexString(hash);
    }

    /// <summary>Tells the current operator key from earlier ones without revealing its hash: console sessions carry it.</summary>
    public string OperatorStamp => Convert.ToHexString(SHA256.HashData(_operatorHash))[..16];

    public bool IsOperatorKey(string key)
    {
        var expected = _operatorHash;
        return expected.Length > 0 && CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(key)), expected);
    }

    /// <summary>Makes a new operator key, stores its hash (telling the other instances) and answers it.</summary>
    public async Task<string> RotateOperatorKeyAsync(string notify, CancellationToken ct)
    {
        var key = NewOperatorKey();
        await store.SetSecretAsync(OperatorHashName, Hash(key), notify, ct);
        await ReloadOperatorKeyAsync(ct);
        return key;
    }

    // Device tokens are compact HS256 JSON web tokens: header.payload.signature, base64url.

    public string IssueToken(string accountId, DateTimeOffset expires)
    {
        var header = Base64Url.EncodeToString("""{"alg":"HS256","typ":"JWT"}"""u8);
        var payload = Base64Url.EncodeToString(JsonSerializer.SerializeToUtf8Bytes(new TokenPayload
        {
            Sub = accountId,
            Iat = time.GetUtcNow().ToUnixTimeSeconds(),
            Exp = expires.ToUnixTimeSeconds(),
        }));
        var signed = header + "." + payload;
        return signed + "." + Base64Url.EncodeToString(HMACSHA256.HashData(_tokenKey, Encoding.ASCII.GetBytes(signed)));
    }

    /// <summary>Checks signature and expiry; answers the account id and expiry of a good token.</summary>
    public bool TryVerify(string token, DateTimeOffset now, out string accountId, out DateTimeOffset expires)
    {
        accountId = "";
        expires = default;
        var parts = token.Split('.');
        if (parts.Length != 3 || token.Length > 2048)
            return false;
        try
        {
            var expected = HMACSHA256.HashData(_tokenKey, Encoding.ASCII.GetBytes(parts[0] + "." + parts[1]));
            if (!CryptographicOperations.FixedTimeEquals(expected, Base64Url.DecodeFromChars(parts[2])))
                return false;
            var payload = JsonSerializer.Deserialize<TokenPayload>(Base64Url.DecodeFromChars(parts[1]));
            if (payload is null || string.IsNullOrEmpty(payload.Sub))
                return false;
            expires = DateTimeOffset.FromUnixTimeSeconds(payload.Exp);
            if (expires <= now)
                return false;
            accountId = payload.Sub;
            return true;
        }
        catch (Exception e) when (e is FormatException or JsonException or ArgumentException)
        {
            return false;
        }
    }

    public static string NewRefreshToken() => Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));

    public static string Hash(string secret) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));

    private static string NewOperatorKey() => "op_" + Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(24));

    private sealed class TokenPayload
    {
        [System.Text.Json.Serialization.JsonPropertyName("sub")] public string Sub { get; set; } = "";
        [System.Text.Json.Serialization.JsonPropertyName("iat")] public long Iat { get; set; }
        [System.Text.Json.Serialization.JsonPropertyName("exp")] public long Exp { get; set; }
    }
}
