namespace Marlivo.Infrastructure.FireBase;

/// <summary>
/// Desktop analytics: one JSON object a line ({"name", "parameter", "value", "time"}) appended to a file.
/// The time is when the event was logged, in ISO 8601 local time with its offset. A file that would pass
/// <see cref="MaxBytes"/> is rotated first (analytics.jsonl.1 the newest old one, up to <see cref="KeptFiles"/>).
/// </summary>
public sealed class JsonLinesAnalytics : IAnalytics
{
    public const string FileName = "analytics.jsonl";
    /// <summary>The size past which the file is rotated (about 12,000 games' events).</summary>
    public long MaxBytes { get; init; } = 1024 * 1024;
    /// <summary>Rotated files kept beside the current one; the oldest goes.</summary>
    public int KeptFiles { get; init; } = 3;
    /// <summary>
    /// Static, so that instances writing to the same file also take turns; FileShare.Read refuses a
    /// second writer.
    /// </summary>
    private static readonly object Gate = new();

    public JsonLinesAnalytics(string filePath, TimeProvider time)
    {
        FilePath = filePath;
        _time = time;
    }

    private readonly TimeProvider _time;
    public string FilePath { get; }

    public void LogEvent(string name, string parameter, string value) => Append(name, parameter, w => w.WriteString("value", value));
    public void LogEvent(string name, string parameter, long value) => Append(name, parameter, w => w.WriteNumber("value", value));
    public void LogEvent(string name, string parameter, double value) => Append(name, parameter, w => w.WriteNumber("value", value));

    private void Append(string name, string parameter, Action<Utf8JsonWriter> writeValue)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("name", name);
            w.WriteString("parameter", parameter);
            writeValue(w);
            w.WriteString("time", _time.GetLocalNow().ToString("yyyy-MM-ddTHH:mm:ss.fffzzz", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        try
        {
            lock (Gate)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
                if (System.IO.File.Exists(FilePath) && new FileInfo(FilePath).Length + buffer.Length > MaxBytes) Rotate();
                using var file = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
                buffer.Position = 0;
                buffer.CopyTo(file);
            }
        }
        catch (IOException ex)
        {
            // Analytics never fails its caller.
            Log.Warning($"Analytics event '{name}' not written: {ex.Message}");
        }
        catch (UnauthorizedAccessException ex)
        {
            Log.Warning($"Analytics event '{name}' not written: {ex.Message}");
        }
    }

    /// <summary>The current file becomes ".1", ".1" becomes ".2", and so on; the one past <see cref="KeptFiles"/> is removed.</summary>
    private void Rotate()
    {
        var oldest = $"{FilePath}.{KeptFiles}";
        if (System.IO.File.Exists(oldest)) System.IO.File.Delete(oldest);
        for (var i = KeptFiles - 1; i >= 1; i--)
            if (System.IO.File.Exists($"{FilePath}.{i}")) System.IO.File.Move($"{FilePath}.{i}", $"{FilePath}.{i + 1}");
        if (KeptFiles > 0) System.IO.File.Move(FilePath, $"{FilePath}.1");
        else System.IO.File.Delete(FilePath);
    }

    /// <summary>The events of the current file, oldest first (tools and tests).</summary>
    public static IReadOnlyList<JsonElement> ReadAll(string filePath)
    {
        if (!System.IO.File.Exists(filePath)) return [];
        var list = new List<JsonElement>();
        // Clone detaches the element from its JsonDocument; a line that is not JSON throws.
        foreach (var line in System.IO.File.ReadLines(filePath, Encoding.UTF8))
            if (line.Length > 0) list.Add(JsonDocument.Parse(line).RootElement.Clone());
        return list;
    }
}
