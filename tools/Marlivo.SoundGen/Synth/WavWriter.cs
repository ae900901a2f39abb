/*
 * Saves a sound as a 44-byte header followed by its samples, with the header sizes computed up
 * front from the sample count.
 */
namespace Marlivo.SoundGen.Synth;

/// <summary>Writes 16-bit PCM mono RIFF/WAVE files.</summary>
public static class WavWriter
{
    public static void Write(string path, Sound sound)
    {
        using var stream = File.Create(path);
        using var writer = new BinaryWriter(stream);
        const short channels = 1;
        const short bits = 16;
        int dataBytes = sound.Length * channels * bits / 8;

        writer.Write("RIFF"u8);
        // Bytes after this field: 4 + 24 + 8 of header plus the data, so 100 samples give 236.
        writer.Write(36 + dataBytes);
        writer.Write("WAVE"u8);
        writer.Write("fmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write(channels);
        writer.Write(sound.Rate);
        writer.Write(sound.Rate * channels * bits / 8);
        writer.Write((short)(channels * bits / 8));
        writer.Write(bits);
        writer.Write("data"u8);
        writer.Write(dataBytes);
        foreach (double sample in sound.Samples)
        {
            double scaled = Math.Round(sample * 32767);
            // Clamping before the cast makes loud samples saturate: 2.0 scales to 65534 and is
            // stored as 32767.
            writer.Write((short)Math.Clamp(scaled, -32768, 32767));
        }
    }
}
