using System.Buffers.Binary;

namespace Marlivo.Engine;

/// <summary>A picture. File-backed textures are decoded by the host; run-time textures carry their own RGBA pixels.</summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, string? filePath)
    {
        Name = name;
        Width = width;
        Height = height;
        FilePath = filePath;
    }

    /// <summary>A texture made at run time from RGBA pixels (4 bytes a pixel, rows top to bottom).</summary>
    public static Texture FromPixels(string name, int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(rgba));
        return new Texture(name, width, height, null) { Pixels = rgba };
    }

    public string Name { get; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    public string? FilePath { get; }
    public byte[]? Pixels { get; private set; }
    /// <summary>Nine-slice borders in texels (left, top, right, bottom); zero when the picture stretches whole.</summary>
    public SliceBorders Borders { get; set; }
    /// <summary>Bumped whenever the pixels change so the host uploads them again.</summary>
    public int Version { get; private set; }
    /// <summary>Host-side handle (a GPU texture id); owned by the host's texture cache.</summary>
    internal object? HostHandle { get; set; }
    internal int HostVersion { get; set; } = -1;

    public void SetPixels(int width, int height, byte[] rgba)
    {
        if (FilePath is not null) throw new InvalidOperationException("a file texture cannot be rewritten");
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(rgba));
        Width = width;
        Height = height;
        Pixels = rgba;
        Version++;
    }

    public override string ToString() => $"Texture({Name}, {Width}x{Height})";

    /// <summary>Reads the size from a PNG header without decoding the picture.</summary>
    public static bool TryReadPngSize(string path, out int width, out int height)
    {
        width = height = 0;
        Span<byte> header = stackalloc byte[24];
        using var stream = File.OpenRead(path);
        if (stream.Read(header) != 24) return false;
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (!header[..8].SequenceEqual(signature)) return false;
        width = BinaryPrimitives.ReadInt32BigEndian(header[16..]);
        height = BinaryPrimitives.ReadInt32BigEndian(header[20..]);
        return width > 0 && height > 0;
    }
}

public readonly record struct SliceBorders(float Left, float Top, float Right, float Bottom)
{
    public bool IsZero => Left == 0 && Top == 0 && Right == 0 && Bottom == 0;
}

/// <summary>A sound clip; its name is its sound name.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, string? filePath, float length)
    {
        Name = name;
        FilePath = filePath;
        Length = length;
    }

    public string Name { get; }
    public string? FilePath { get; }
    /// <summary>Length in seconds.</summary>
    public float Length { get; }
    internal object? HostHandle { get; set; }

    public override string ToString() => $"AudioClip({Name}, {Length:0.00}s)";

    /// <summary>Length of a PCM WAV file from its header, or null when the file is not one.</summary>
    public static float? TryReadWavLength(string path)
    {
        using var stream = File.OpenRead(path);
        using var reader = new BinaryReader(stream);
        if (stream.Length < 44 || new string(reader.ReadChars(4)) != "RIFF") return null;
        reader.ReadInt32();
        if (new string(reader.ReadChars(4)) != "WAVE") return null;
        int byteRate = 0;
        while (stream.Position + 8 <= stream.Length)
        {
            var id = new string(reader.ReadChars(4));
            var size = reader.ReadInt32();
            if (id == "fmt ")
            {
                reader.ReadInt16(); reader.ReadInt16(); reader.ReadInt32();
                byteRate = reader.ReadInt32();
                stream.Position += size - 12;
            }
            else if (id == "data")
            {
                return byteRate > 0 ? (float)size / byteRate : null;
            }
            else stream.Position += size + (size & 1);
        }
        return null;
    }
}

/// <summary>A registered object template: a builder that makes a fresh, detached object tree.</summary>
public sealed class ObjectTemplate(string name, Func<SceneObject> build)
{
    public string Name { get; } = name;
    public SceneObject Build() => build();
}

/// <summary>The bundled font file; text is measured by the host that draws it.</summary>
public sealed class FontAsset(string name, string filePath)
{
    public string Name { get; } = name;
    public string FilePath { get; } = filePath;
}
