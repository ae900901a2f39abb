namespace Marlivo.Infrastructure.FireBase;

/// <summary>
/// Desktop analytics: one JSON object a line ({"name", "parameter", "value", "time"}) appended to a file.
/// The time is when the event was logged, in ISO 8601 local time with its offset.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalytics
{
    public const string FileName = "analytics.jsonl";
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

    /// <summary>The events written so far, oldest first (tools and tests).</summary>
    public static IReadOnlyList<JsonElement> ReadAll(string filePath)
    {
        if (!System.IO.File.Exists(filePath)) return [];
        var list = new List<JsonElement>();
        foreach (var line in System.IO.File.ReadLines(filePath, Encoding.UTF8))
            if (line.Length > 0) list.Add(JsonDocument.Parse(line).RootElement.Clone());
        return list;
    }
}
