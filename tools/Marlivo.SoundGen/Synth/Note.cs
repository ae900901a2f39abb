namespace Marlivo.SoundGen.Synth;

/// <summary>Equal-tempered pitches by name, A4 = 440 Hz.</summary>
public static class Note
{
    private static readonly int[] Semitones = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G

    /// <summary>"C5", "F#4", "Bb3" to hertz.</summary>
    public static double Hz(string name)
    {
        int semitone = Semitones[char.ToUpperInvariant(name[0]) - 'A'];
        int i = 1;
        if (i < name.Length && (name[i] == '#' || name[i] == 'b'))
        {
            semitone += name[i] == '#' ? 1 : -1;
            i++;
        }

        int octave = int.Parse(name[i..], System.Globalization.CultureInfo.InvariantCulture);
        int midi = (octave + 1) * 12 + semitone;
        return Midi(midi);
    }

    public static double Midi(double midi) => 440 * Math.Pow(2, (midi - 69) / 12);

    public static double Transpose(double hz, double semitones) => hz * Math.Pow(2, semitones / 12);
}
