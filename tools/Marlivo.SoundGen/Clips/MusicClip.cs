/*
 * Renders the background music loop from two tables, one of chords and one of melody. Make walks
 * the bars in order and mixes melody, chords, bass and drums into four loop-length buffers, then
 * adds echo and room, joins the buffers, filters the result and sets its peak. Lead, Bass, Snap
 * and Hat each build one short sound, which Make places on the eighth-note grid.
 */
using Marlivo.SoundGen.Synth;
using static Marlivo.SoundGen.Synth.Voices;

namespace Marlivo.SoundGen.Clips;

/// <summary>
/// The background loop: 16 bars of 4/4 in C major at 100 BPM (38.4 s). Every note is placed on the
/// loop's own grid and tails that run past the end wrap round to the start, so the file loops
/// without a seam; the effects are run over the loop twice for the same reason.
/// </summary>
public static class MusicClip
{
    private const int R = Master.MusicRate;
    private const double Bpm = 100;
    /// <summary>
    /// Chords and Melody are both indexed by bar, so each needs at least this many entries; a
    /// larger value throws an index error.
    /// </summary>
    private const int Bars = 16;
    private const double Eighth = 60 / Bpm / 2;

    // Chord of each bar: name, bass root, arpeggio root (MIDI), minor?
    private static readonly (string Bass, int ArpRoot, bool Minor)[] Chords =
    [
        ("C3", 60, false), ("A2", 57, true), ("F2", 53, false), ("G2", 55, false),
        ("C3", 60, false), ("A2", 57, true), ("F2", 53, false), ("G2", 55, false),
        ("F2", 53, false), ("G2", 55, false), ("E2", 52, true), ("A2", 57, true),
        ("D3", 62, true), ("G2", 55, false), ("C3", 60, false), ("G2", 55, false),
    ];

    // Melody per bar as "note:eighths"; "R" rests.
    private static readonly string[] Melody =
    [
        "G4:1 C5:1 E5:2 G5:2 E5:2",
        "A5:3 G5:1 E5:2 C5:2",
        "F5:2 A5:2 G5:1 F5:1 E5:2",
        "D5:3 E5:1 D5:2 R:2",
        "G4:1 C5:1 E5:2 G5:2 C6:2",
        "C6:2 B5:1 A5:1 E5:4",
        "F5:1 G5:1 A5:2 C6:2 A5:2",
        "G5:3 F5:1 D5:2 B4:2",
        "A5:2 A5:1 G5:1 F5:2 A5:2",
        "G5:2 D5:2 B4:2 D5:2",
        "E5:2 G5:2 B5:3 A5:1",
        "A5:4 E5:2 C5:2",
        "D5:2 F5:2 A5:2 F5:2",
        "G5:3 F5:1 E5:2 D5:2",
        "E5:2 G5:2 C6:4",
        "B5:2 G5:2 D5:2 R:2",
    ];

    public static Sound Make()
    {
        // 0.3 s at 22050 Hz is exactly 6615 samples, giving 52920 per bar and 846720 for the loop.
        // Positions are built from this whole number, so no rounding error builds up across bars.
        int eighthSamples = (int)Math.Round(Eighth * R);
        int barSamples = eighthSamples * 8;
        int length = barSamples * Bars;

        var lead = new Sound(R, length);
        var keys = new Sound(R, length);
        var bass = new Sound(R, length);
        var drums = new Sound(R, length);
        // Snaps and hats share this generator, so adding, removing or reordering a hit changes the
        // noise of those after it.
        var rng = new Rng(4242);

        for (int bar = 0; bar < Bars; bar++)
        {
            int barStart = bar * barSamples;
            var (bassNote, arpRoot, minor) = Chords[bar];
            int third = minor ? 3 : 4;

            int step = 0;
            foreach (string token in Melody[bar].Split(' '))
            {
                string[] parts = token.Split(':');
                int eighths = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
                if (parts[0] != "R")
                {
                    lead.MixWrapped(Lead(Note.Hz(parts[0]), eighths * Eighth), barStart + step * eighthSamples);
                }

                step += eighths;
            }

            // Rests count too: "D5:3 E5:1 D5:2 R:2" gives 3 + 1 + 2 + 2 = 8. A bar with another
            // total would leave a gap or run into the next one.
            if (step != 8)
            {
                throw new InvalidOperationException($"melody bar {bar + 1} has {step} eighths");
            }

            // Semitones above the arpeggio root. Bar 1 (root 60, major third 4) plays MIDI 60, 67,
            // 64, 67, 72, 67, 64, 67.
            int[] arp = [0, 7, third, 7, 12, 7, third, 7];
            for (int i = 0; i < 8; i++)
            {
                double f = Note.Midi(arpRoot + arp[i]);
                double accent = i % 2 == 0 ? 1 : 0.75;
                keys.MixWrapped(Mallet(R, f, 0.6, 0.18), barStart + i * eighthSamples, 0.11 * accent);
            }

            foreach (int interval in new[] { 0, third, 7 })
            {
                // The gate closes at 2.2 s and the release ends at 2.7 s, inside the 2.8 s buffer
                // but past the 2.4 s bar, so each chord fades out under the next.
                var env = Env.Adsr(0.35, 0.3, 0.8, 0.5, 8 * Eighth - 0.2);
                var pad = Tone(R, 8 * Eighth + 0.4, Wave.Triangle, Note.Midi(arpRoot - 12 + interval), env).LowPass(900);
                keys.MixWrapped(pad, barStart, 0.06);
            }

            // The root sounds twice, then its fifth (1.5 times the frequency) and its octave
            // (twice).
            double root = Note.Hz(bassNote);
            (int At, double Hz, int Eighths)[] line = [(0, root, 3), (3, root, 1), (4, root * 1.5, 2), (6, root * 2, 2)];
            foreach (var (at, hz, eighths) in line)
            {
                bass.MixWrapped(Bass(hz, eighths * Eighth), barStart + at * eighthSamples, at == 0 ? 0.4 : 0.32);
            }

            for (int i = 0; i < 8; i++)
            {
                int at = barStart + i * eighthSamples;
                if (i == 0 || i == 4)
                {
                    drums.MixWrapped(Kick(R, 140, 48, 0.11, 0.35), at, 0.42);
                }

                if (i == 2 || i == 6)
                {
                    drums.MixWrapped(Snap(rng), at, 0.13);
                }

                drums.MixWrapped(Hat(rng), at, i % 2 == 1 ? 0.05 : 0.032);
            }

            // Every fourth bar ends with a soft sixteenth shuffle on the hat to mark the phrase.
            if (bar % 4 == 3)
            {
                drums.MixWrapped(Hat(rng), barStart + 7 * eighthSamples + eighthSamples / 2, 0.035);
                drums.MixWrapped(Hat(rng), barStart + 6 * eighthSamples + eighthSamples / 2, 0.03);
            }
        }

        // Three eighths are 0.9 s, so repeats land on the grid. Only the melody echoes, because
        // this runs before the lead joins the mix.
        lead.EchoLooped(3 * Eighth, 0.3, 0.18);
        var mix = new Sound(R, length);
        mix.MixWrapped(lead, 0).MixWrapped(keys, 0);
        mix.RoomLooped(0.78, 0.45, 0.28);
        // Bass and drums join after the room effect, so they stay dry.
        mix.MixWrapped(bass, 0).MixWrapped(drums, 0);

        // One filter must serve both passes of Looped, since its state at the end of the first
        // pass is what the second starts from.
        var highPass = new Svf(FilterMode.HighPass);
        mix.Looped(x => highPass.Next(x, 30, R));
        // Only the peak is set here; the edge fades in Master.Finish would cut a dip into the loop
        // point.
        return mix.Normalize(Master.PeakDb);
    }

    private static Sound Lead(double frequency, double seconds)
    {
        // The 0.18 s added to each buffer equals the release, so the note reaches zero as its
        // buffer ends. One eighth gives a gate of 0.276 s and 0.456 s of sound, overlapping the
        // next note.
        double gate = seconds * 0.92;
        var env = Env.Adsr(0.02, 0.12, 0.65, 0.18, gate);
        var pitch = Env.Vibrato(Env.Const(frequency), 5, 0.1, 0.25);
        var note = Tone(R, gate + 0.18, Wave.Triangle, pitch, env);
        note.Mix(Tone(R, gate + 0.18, Wave.Sine, pitch, env), 0, 0.8);
        note.Mix(Bell(R, frequency, 0.3, 0.06, (1, 0.5), (4, 0.1)), 0, 0.7);
        return note.LowPass(2600).Gain(0.22);
    }

    private static Sound Bass(double frequency, double seconds)
    {
        // The shorter gate and release keep bass notes more separate: one eighth lasts 0.255 +
        // 0.06 = 0.315 s.
        double gate = seconds * 0.85;
        var env = Env.Adsr(0.006, 0.18, 0.55, 0.06, gate);
        var note = Tone(R, gate + 0.06, Wave.Sine, frequency, env);
        note.Mix(Tone(R, gate + 0.06, Wave.Triangle, frequency, env), 0, 0.35);
        note.Mix(Tone(R, gate + 0.06, Wave.Sine, frequency * 2, Env.Perc(0.004, 0.05)), 0, 0.25);
        return note.LowPass(800);
    }

    private static Sound Snap(Rng rng)
    {
        var s = Noise(R, 0.2, Env.Perc(0.002, 0.045), rng).BandPass(1900, 0.9);
        s.Mix(Tone(R, 0.1, Wave.Sine, Env.ExpSweep(260, 180, 0.05), Env.Perc(0.001, 0.03)), 0, 0.5);
        return s;
    }

    private static Sound Hat(Rng rng) =>
        Noise(R, 0.08, Env.Perc(0.001, 0.018), rng).HighPass(6500);
}
