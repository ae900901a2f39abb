/*
 * Converts colours between JSON text and Color32, turning a null or unparsable text into a
 * JsonException.
 */
namespace Marlivo;

/// <summary>Reads and writes a colour as "#RRGGBB" or "#RRGGBBAA".</summary>
public sealed class HexColorConverter : JsonConverter<Color32>
{
    public override Color32 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var text = reader.GetString() ?? throw new JsonException("a colour must be a text");
        return Color32.TryFromHex(text, out var color) ? color : throw new JsonException($"'{text}' is not a #RRGGBB colour");
    }

    /// <summary>
    /// Alpha is written only when it is not 255: (255, 128, 0, 255) gives "#FF8000", while alpha
    /// 128 gives "#FF800080".
    /// </summary>
    public override void Write(Utf8JsonWriter writer, Color32 value, JsonSerializerOptions options)
        => writer.WriteStringValue(value.A == 255 ? $"#{value.R:X2}{value.G:X2}{value.B:X2}" : $"#{value.R:X2}{value.G:X2}{value.B:X2}{value.A:X2}");
}
