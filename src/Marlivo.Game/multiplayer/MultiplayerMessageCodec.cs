/*
 * Turns a multiplayer message, a map from message type to string pairs, into bytes and back.
 * Encode writes the layout through WriteInt and WriteText into a memory stream, and Decode walks
 * the same layout with a Reader whose position only moves forward, so a change to one side needs
 * the same change to the other. Both share the size limits: beyond them Encode throws, while
 * Decode returns null. No state is kept between calls.
 */
using System.Buffers.Binary;

namespace Marlivo.Core.Multplayer;

/// <summary>
/// The byte form of a message, written and read field by field (no object serializer): "MP", version 1, then the
/// number of outer entries and, for each, the type as a 32-bit integer and its inner entries in order, each a key and a
/// value. A text is a presence byte (0 = null) and a 32-bit length followed by that many UTF-8 bytes; integers are
/// little-endian. Anything else (wrong header, over-long texts, too many entries, duplicate or unknown keys, bytes
/// left over) decodes to no message.
/// </summary>
public static class MultiplayerMessageCodec
{
    /// <summary>
    /// Decode accepts only this exact value, so raising it makes the two versions refuse each
    /// other's messages.
    /// </summary>
    public const byte Version = 1;
    public const int MaxOuterEntries = 8;
    public const int MaxInnerEntries = 64;
    /// <summary>
    /// Counted in UTF-8 bytes, not characters: 4096 ASCII letters fit, but only 2048 of a two-byte
    /// letter such as "ã".
    /// </summary>
    public const int MaxTextBytes = 4096;
    private static readonly byte[] Magic = "MP"u8.ToArray();

    public static byte[] Encode(Dictionary<MultiplayerMessageType, Dictionary<string, string?>> message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (message.Count > MaxOuterEntries) throw new ArgumentException($"a message holds at most {MaxOuterEntries} entries");
        using var stream = new MemoryStream();
        stream.Write(Magic);
        stream.WriteByte(Version);
        // An empty message ends here at 7 bytes: 2 of header, 1 of version and a 4-byte zero
        // count.
        WriteInt(stream, message.Count);
        foreach (var (type, inner) in message)
        {
            if (inner is null) throw new ArgumentException($"the {type} entry has no inner map");
            if (inner.Count > MaxInnerEntries) throw new ArgumentException($"the {type} entry holds more than {MaxInnerEntries} entries");
            WriteInt(stream, (int)type);
            WriteInt(stream, inner.Count);
            foreach (var (key, value) in inner)
            {
                WriteText(stream, key);
                WriteText(stream, value);
            }
        }
        return stream.ToArray();
    }

    /// <summary>The message in <paramref name="data"/>, or null when the bytes are not one.</summary>
    public static Dictionary<MultiplayerMessageType, Dictionary<string, string?>>? Decode(byte[]? data)
    {
        if (data is null) return null;
        var reader = new Reader(data);
        if (!reader.Bytes(Magic.Length, out var magic) || !magic.SequenceEqual(Magic)) return null;
        if (!reader.Byte(out var version) || version != Version) return null;
        if (!reader.Int(out var outer) || outer < 0 || outer > MaxOuterEntries) return null;
        var message = new Dictionary<MultiplayerMessageType, Dictionary<string, string?>>();
        for (var i = 0; i < outer; i++)
        {
            // A cast accepts any integer, so the value is checked against the enum: 0 to 2 pass, 3
            // ends the decoding.
            if (!reader.Int(out var typeValue) || !Enum.IsDefined((MultiplayerMessageType)typeValue)) return null;
            var type = (MultiplayerMessageType)typeValue;
            if (message.ContainsKey(type)) return null;
            // Checked before the count becomes the dictionary's capacity, where a negative number
            // would throw and a huge one would allocate for entries that never come.
            if (!reader.Int(out var count) || count < 0 || count > MaxInnerEntries) return null;
            var inner = new Dictionary<string, string?>(count, StringComparer.Ordinal);
            for (var j = 0; j < count; j++)
            {
                if (!reader.Text(out var key) || key is null || inner.ContainsKey(key)) return null;
                // A null value is valid here, unlike a null key; the returned bool, not the text,
                // tells failure.
                if (!reader.Text(out var value)) return null;
                inner.Add(key, value);
            }
            message.Add(type, inner);
        }
        return reader.AtEnd ? message : null;
    }

    private static void WriteInt(Stream stream, int value)
    {
        Span<byte> buffer = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(buffer, value);
        stream.Write(buffer);
    }

    /// <summary>
    /// Null takes one byte and an empty text five (1, then length 0), so the two stay distinct.
    /// "Olá" takes nine: 1, length 4, four bytes.
    /// </summary>
    private static void WriteText(Stream stream, string? text)
    {
        if (text is null)
        {
            stream.WriteByte(0);
            return;
        }
        var bytes = Encoding.UTF8.GetBytes(text);
        if (bytes.Length > MaxTextBytes) throw new ArgumentException($"a message text is longer than {MaxTextBytes} bytes");
        stream.WriteByte(1);
        WriteInt(stream, bytes.Length);
        stream.Write(bytes);
    }

    /// <summary>
    /// A cursor over the array that reports truncated input as false instead of throwing. A failed
    /// Text may already have moved the position, so the caller must give up the whole message.
    /// </summary>
    private sealed class Reader(byte[] data)
    {
        private int _pos;

        public bool AtEnd => _pos == data.Length;

        public bool Byte(out byte value)
        {
            value = 0;
            if (_pos >= data.Length) return false;
            value = data[_pos++];
            return true;
        }

        public bool Bytes(int count, out ReadOnlySpan<byte> value)
        {
            value = default;
            // Subtracting keeps the test from overflowing, as _pos + count could with a count near
            // int.MaxValue; _pos never passes the array's length.
            if (count < 0 || data.Length - _pos < count) return false;
            value = data.AsSpan(_pos, count);
            _pos += count;
            return true;
        }

        public bool Int(out int value)
        {
            value = 0;
            if (!Bytes(4, out var span)) return false;
            value = BinaryPrimitives.ReadInt32LittleEndian(span);
            return true;
        }

        public bool Text(out string? text)
        {
            text = null;
            if (!Byte(out var present) || present > 1) return false;
            if (present == 0) return true;
            if (!Int(out var length) || length < 0 || length > MaxTextBytes || !Bytes(length, out var bytes)) return false;
            try
            {
                // The strict decoder throws on malformed bytes, where Encoding.UTF8 would silently
                // put replacement characters into the text.
                text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
                return true;
            }
            catch (DecoderFallbackException)
            {
                Log.Warning("A multiplayer message text is not valid UTF-8");
                return false;
            }
        }
    }
}
