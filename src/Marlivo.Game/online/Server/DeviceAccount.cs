namespace Marlivo.Game.Online.Server;

/// <summary>
/// The device's anonymous account on the server: made on the first online start, kept in the data folder (owner-only,
/// one entry per server address, with a last good copy beside it), its token renewed when it has expired. A damaged
/// file is moved aside and the copy used: a new account would orphan the old one on the server. Never logs the token.
/// </summary>
public sealed class DeviceAccount
{
    public const string FileName = "server-account.json";
    /// <summary>A token this close to its end is renewed before use.</summary>
    private static readonly TimeSpan Margin = TimeSpan.FromSeconds(60);

    private readonly ServerConnection _connection;
    private readonly SemaphoreSlim _oneAtATime = new(1, 1);
    private Entry? _entry;
    private bool _loaded;

    /// <param name="time">The run's calendar: when a token ends, and the names of set-aside copies.</param>
    internal DeviceAccount(ServerConnection connection, string dataDirectory, TimeProvider time)
    {
        _connection = connection;
        FilePath = Path.Combine(dataDirectory, FileName);
        Time = time;
    }

    public string FilePath { get; }

    /// <summary>The last good copy, rewritten after every successful save; read when the file itself is damaged.</summary>
    public string BackupPath => FilePath + ".bak";

    /// <summary>The run's calendar, given by whoever makes the connection.</summary>
    public TimeProvider Time { get; }

    // A file that could not be read is never written over.
    private bool _unwritable;

    /// <summary>The account id once known (read from the file, or made by the server).</summary>
    public string? Id
    {
        get
        {
            EnsureLoaded();
            return _entry?.Id;
        }
    }

    /// <summary>A token that is good now: the kept one, a renewed one, or the one of a new account.</summary>
    public async Task<string> TokenAsync(CancellationToken cancel)
    {
        await _oneAtATime.WaitAsync(cancel).ConfigureAwait(false);
        try
        {
            EnsureLoaded();
            if (_entry is { } kept && kept.ExpiresAt - Margin > Time.GetUtcNow()) return kept.Token;
            if (_entry is { } expired && await RefreshAsync(expired, cancel).ConfigureAwait(false) is { } renewed) return Keep(renewed).Token;
            return Keep(await SignUpAsync(cancel).ConfigureAwait(false)).Token;
        }
        finally
        {
            _oneAtATime.Release();
        }
    }

    /// <summary>The server refused <paramref name="token"/>: the next request renews it.</summary>
    public void Expire(string? token)
    {
        lock (_oneAtATime)
        {
            if (_entry is { } e && e.Token == token) _entry = e with { ExpiresAt = DateTimeOffset.MinValue };
        }
    }

    private async Task<Entry> SignUpAsync(CancellationToken cancel)
    {
        var answer = await _connection.SendAsync(HttpMethod.Post, ServerApi.SignUp, "", "{}", signed: false, cancel).ConfigureAwait(false);
        if (!answer.IsSuccess) throw new ServerRefusedException(answer.Status, ServerConnection.ErrorText(answer.Body));
        var entry = Parse(answer.Body, null) ?? throw new ServerRefusedException(answer.Status, "the sign-up answer has no account");
        Log.Info($"Online: this device signed up on {_connection.BaseAddress} as {entry.Id}");
        return entry;
    }

    /// <summary>A renewed entry, or null when the server no longer renews this token (a new account is made then).</summary>
    private async Task<Entry?> RefreshAsync(Entry expired, CancellationToken cancel)
    {
        var body = new JsonObject { ["refreshToken"] = expired.RefreshToken ?? expired.Token }.ToJsonString();
        var answer = await _connection.SendAsync(HttpMethod.Post, ServerApi.Refresh, "", body, signed: false, cancel).ConfigureAwait(false);
        if (answer.Status is HttpStatusCode.Unauthorized or HttpStatusCode.Forbidden or HttpStatusCode.NotFound or HttpStatusCode.BadRequest)
        {
            Log.Warning($"Online: the server no longer renews this device's account ({(int)answer.Status}); signing up again");
            return null;
        }
        if (!answer.IsSuccess) throw new ServerRefusedException(answer.Status, ServerConnection.ErrorText(answer.Body));
        return Parse(answer.Body, expired);
    }

    /// <summary>The account in a sign-up or renewal answer; fields the answer leaves out are kept from <paramref name="previous"/>.</summary>
    private Entry? Parse(string body, Entry? previous)
    {
        JsonObject o;
        try
        {
            if (JsonNode.Parse(body) is not JsonObject obj) return null;
            o = obj;
        }
        catch (JsonException)
        {
            return null;
        }
        var id = Text(o, "id") ?? previous?.Id;
        var token = Text(o, "token");
        if (string.IsNullOrEmpty(id) || string.IsNullOrEmpty(token)) return null;
        var now = Time.GetUtcNow();
        var expiresAt = now.AddMinutes(5);
        if (o["expiresIn"] is JsonValue seconds && seconds.TryGetValue<double>(out var s)) expiresAt = now.AddSeconds(s);
        else if (o["expiresAt"] is JsonValue at)
        {
            if (at.TryGetValue<long>(out var unix)) expiresAt = DateTimeOffset.FromUnixTimeSeconds(unix);
            else if (at.TryGetValue<string>(out var iso) && DateTimeOffset.TryParse(iso, System.Globalization.CultureInfo.InvariantCulture,
                         System.Globalization.DateTimeStyles.AssumeUniversal, out var parsed)) expiresAt = parsed;
        }
        return new Entry(id, token, Text(o, "refreshToken") ?? previous?.RefreshToken, expiresAt);
    }

    private static string? Text(JsonObject o, string name)
        => o[name] is JsonValue v && v.TryGetValue<string>(out var s) && s.Length > 0 ? s : null;

    // ---- the file ----

    private Entry Keep(Entry entry)
    {
        _entry = entry;
        var file = ReadFile() ?? new JsonObject();
        if (_unwritable)
        {
            Log.Error($"Online: '{FilePath}' could not be read, so it is not written over; the device account lasts for this run only");
            return entry;
        }
        file[_connection.BaseAddress.AbsoluteUri] = JsonSerializer.SerializeToNode(entry);
        var text = file.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        try
        {
            OwnerOnlyFile.WriteAllText(FilePath, text);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The account still serves this run; the next start makes another.
            Log.Error($"Online: '{FilePath}' cannot be written ({ex.Message}); the device account lasts for this run only");
            return entry;
        }
        // The copy is a second chance, not the record: a failure to write it must not fail the save.
        try
        {
            OwnerOnlyFile.WriteAllText(BackupPath, text);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Online: the copy '{BackupPath}' could not be written ({ex.Message})");
        }
        return entry;
    }

    private void EnsureLoaded()
    {
        lock (_oneAtATime)
        {
            if (_loaded) return;
            _loaded = true;
            if (ReadFile()?[_connection.BaseAddress.AbsoluteUri] is JsonObject stored)
            {
                try
                {
                    _entry = stored.Deserialize<Entry>();
                    if (string.IsNullOrEmpty(_entry?.Id) || string.IsNullOrEmpty(_entry.Token)) _entry = null;
                }
                catch (JsonException)
                {
                    _entry = null;
                }
            }
        }
    }

    private JsonObject? ReadFile()
    {
        if (!System.IO.File.Exists(FilePath)) return null;
        string text;
        try
        {
            text = System.IO.File.ReadAllText(FilePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _unwritable = true;
            Log.Error($"Online: '{FilePath}' cannot be read ({ex.Message}); this run signs up without writing over it");
            return null;
        }
        if (Parsed(text, out var problem) is { } file) return file;
        // Never written over: kept aside for inspection, then the last good copy, which keeps the device's account.
        var aside = $"{FilePath}.corrupt-{Time.GetLocalNow():yyyyMMdd-HHmmss}";
        try
        {
            System.IO.File.Move(FilePath, aside, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _unwritable = true;
            Log.Error($"Online: '{FilePath}' is not valid ({problem}) and could not be moved aside ({ex.Message}); this run signs up without writing over it");
            return null;
        }
        string? backupText = null;
        try
        {
            if (System.IO.File.Exists(BackupPath)) backupText = System.IO.File.ReadAllText(BackupPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Online: the copy '{BackupPath}' cannot be read ({ex.Message})");
        }
        if (backupText is not null && Parsed(backupText, out _) is { } backup)
        {
            try { OwnerOnlyFile.WriteAllText(FilePath, backupText); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Warning($"Online: '{FilePath}' could not be restored ({ex.Message})"); }
            Log.Error($"Online: '{FilePath}' is not valid ({problem}); moved aside as '{aside}', the device account restored from the last good copy '{BackupPath}'");
            return backup;
        }
        Log.Error($"Online: '{FilePath}' is not valid ({problem}); moved aside as '{aside}', and no good copy is left: this device signs up again");
        return null;
    }

    private static JsonObject? Parsed(string text, out string problem)
    {
        problem = "";
        try
        {
            if (JsonNode.Parse(text) is JsonObject o) return o;
            problem = "the top level is not an object";
        }
        catch (JsonException ex)
        {
            problem = ex.Message;
        }
        return null;
    }

    internal sealed record Entry(string Id, string Token, string? RefreshToken, DateTimeOffset ExpiresAt);
}

/// <summary>Files only their owner may read or write (the account's token).</summary>
internal static class OwnerOnlyFile
{
    public static void WriteAllText(string path, string contents)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, $".{Path.GetFileName(path)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        // Made with the narrow mode, so the token is never readable by others, not even for a moment.
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temp, options))
        using (var writer = new StreamWriter(stream, new System.Text.UTF8Encoding(false)))
        {
            writer.Write(contents);
            writer.Flush();
            stream.Flush(flushToDisk: true);
        }
        System.IO.File.Move(temp, path, overwrite: true);
    }
}
