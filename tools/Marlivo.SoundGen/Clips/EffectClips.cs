/*
 * Synthesizes the game's short effects from tones, noise and struck voices. All pairs each clip
 * name with the method that builds it, so nothing is computed until the caller invokes the
 * delegate. A method creates a Sound of fixed length, mixes layers into it at a start time in
 * seconds and a gain, may add Room, and ends with Finish. The methods share no state: random
 * layers draw from an Rng that the method creates with its own seed, so clips can be made in any
 * order.
 */
using Marlivo.SoundGen.Synth;
using static Marlivo.SoundGen.Clips.Master;
using static Marlivo.SoundGen.Synth.Voices;

namespace Marlivo.SoundGen.Clips;

/// <summary>The short sound effects. Each clip owns its seed, so changing one never alters another.</summary>
public static class EffectClips
{
    /// <summary>
    /// One rate for the clips and their layers; every voice gets it as its first argument so that
    /// the parts line up when mixed.
    /// </summary>
    private const int R = EffectRate;

    /// <summary>
    /// The strings are the clips' names and are independent of the method names: "wrong" is lower
    /// case and "Click" is built by ClickTap. Renaming a method leaves its clip's name alone.
    /// </summary>
    public static IEnumerable<(string Name, Func<Sound> Make)> All() =>
    [
        ("Correct", Correct),
        ("Incorrect", Incorrect),
        ("wrong", Wrong),
        ("Win", Win),
        ("Lose", Lose),
        ("Winner", Winner),
        ("Purchase", Purchase),
        ("Popup", Popup),
        ("Click", ClickTap),
        ("Spin", Spin),
        ("Tick", Tick),
        ("Countdown", Countdown),
        ("Coin", Coin),
        ("Whoosh", Whoosh),
        ("TrophyReveal", TrophyReveal),
        ("Bomb", Bomb),
        ("Skip", Skip),
        ("ExtraTime", ExtraTime),
        ("RoundComplete", RoundComplete),
        ("Tower", Tower),
    ];

    /// <summary>
    /// Each pair is a multiple of the base frequency and its strength. The 4.2 partial is off the
    /// harmonic series, which adds a slight metallic edge.
    /// </summary>
    private static Sound Chime(double frequency, double seconds, double tau) =>
        Bell(R, frequency, seconds, tau, (1, 1), (2, 0.3), (3, 0.12), (4.2, 0.04));

    public static Sound Correct()
    {
        var s = new Sound(R, 0.5);
        // Two notes a fifth apart. The second starts at 0.1 s and lasts 0.4 s, so it ends exactly
        // with the 0.5 s clip.
        s.Mix(Chime(Note.Hz("C6"), 0.5, 0.16), 0, 0.8);
        s.Mix(Chime(Note.Hz("G6"), 0.4, 0.2), 0.1);
        // A soft octave underneath keeps the chime from sounding thin.
        s.Mix(Tone(R, 0.4, Wave.Triangle, Note.Hz("G5"), Env.Perc(0.005, 0.12)), 0.1, 0.15);
        s.Room(0.7, 0.4, 0.25);
        return Finish(s, fadeOut: 0.05);
    }

    public static Sound Incorrect()
    {
        var s = new Sound(R, 0.5);
        // Adds one buzz to the clip. The gate is the length less the 0.06 s release, so the sound
        // has died away when its slot ends.
        void Buzz(double at, double length, double from, double to)
        {
            var pitch = Env.ExpSweep(from, to, length);
            // The tremolo swings the level between 0.75 and 1.25 times, 14 times a second, for a
            // rattle.
            var env = Env.Adsr(0.015, 0.08, 0.55, 0.06, length - 0.06).Times(t => 1 - 0.25 * Math.Sin(2 * Math.PI * 14 * t));
            var n = Tone(R, length, Wave.Square, pitch, env);
            // The saw runs 0.6% sharp of the square, about 1.2 Hz at G3, so the two beat against
            // each other.
            n.Mix(Tone(R, length, Wave.Saw, t => pitch(t) * 1.006, env), 0, 0.6);
            s.Mix(n.LowPass(900, 0.9), at, 0.7);
        }

        // The slots are back to back: 0 to 0.22 s, then 0.22 to 0.50 s, filling the clip. The
        // second is lower and sags by 6% where the first sags by 1%, which gives the falling,
        // negative ending.
        Buzz(0, 0.22, Note.Hz("G3"), Note.Hz("G3") * 0.99);
        Buzz(0.22, 0.28, Note.Hz("Eb3"), Note.Hz("Eb3") * 0.94);
        return Finish(s, fadeOut: 0.04);
    }

    public static Sound Wrong()
    {
        var s = new Sound(R, 0.3);
        // The low thump carries the sound; the short triangle tone and the 0.05 s of dull noise
        // only mark its start.
        s.Mix(Kick(R, 170, 55, 0.07, 0.3));
        s.Mix(Tone(R, 0.14, Wave.Triangle, Env.ExpSweep(240, 200, 0.12), Env.Perc(0.003, 0.04)), 0.01, 0.5);
        var rng = new Rng(303);
        s.Mix(Noise(R, 0.05, Env.Perc(0.001, 0.008), rng).LowPass(600), 0, 0.5);
        return Finish(s, fadeOut: 0.04);
    }

    public static Sound Win()
    {
        var s = new Sound(R, 1.5);
        (string Note, double At, double Gate)[] line =
        [
            ("G4", 0.00, 0.09),
            ("C5", 0.10, 0.09),
            ("E5", 0.20, 0.09),
            ("G5", 0.30, 0.12),
        ];
        // Pickup notes 0.1 s apart. The last ends at 0.42 s, just before the chord enters at 0.45
        // s.
        foreach (var (note, at, gate) in line)
        {
            s.Mix(Brass(R, Note.Hz(note), gate, 0.08), at, 0.5);
        }

        foreach (string note in new[] { "C5", "E5", "G5", "C6" })
        {
            // The top note is louder so that it is heard as the end of the rising line. Held for
            // 0.8 s, the chord stops at 1.25 s and leaves 0.25 s for its tail.
            s.Mix(Brass(R, Note.Hz(note), 0.8, 0.2, 3), 0.45, note == "C6" ? 0.5 : 0.3);
        }

        s.Mix(Glock(R, Note.Hz("C7"), 0.8, 0.25), 0.45, 0.12);
        s.Mix(Glock(R, Note.Hz("G6"), 0.8, 0.25), 0.55, 0.08);
        s.Room(0.75, 0.4, 0.3);
        return Finish(s, fadeOut: 0.08);
    }

    public static Sound Lose()
    {
        var s = new Sound(R, 1.2);
        (string Note, double At, double Gate)[] line =
        [
            ("G4", 0.00, 0.20),
            ("F#4", 0.24, 0.20),
            ("F4", 0.48, 0.20),
            ("E4", 0.72, 0.36),
        ];
        foreach (var (note, at, gate) in line)
        {
            double f = Note.Hz(note);
            bool last = note == "E4";
            // Only the last note moves: it sinks by 2% over 0.45 s and wavers, while the others
            // hold a steady pitch.
            var pitch = last ? Env.Vibrato(t => f * (1 - 0.02 * Env.Smootherstep(t / 0.45)), 5, 0.25, 0.1) : Env.Const(f);
            var env = Env.Adsr(0.03, 0.08, 0.7, 0.1, gate);
            // The extra 0.12 s makes room for the 0.1 s release after the gate; without it the
            // note would be cut off. For the last note, 0.72 + 0.36 + 0.12 is exactly the clip's
            // 1.2 s.
            var n = Tone(R, gate + 0.12, Wave.Triangle, pitch, env);
            n.Mix(Tone(R, gate + 0.12, Wave.Sine, t => pitch(t) * 2, env), 0, 0.12);
            s.Mix(n.LowPass(1600), at, 0.6);
        }

        s.Room(0.7, 0.5, 0.2);
        return Finish(s, fadeOut: 0.06);
    }

    public static Sound Winner()
    {
        var s = new Sound(R, 2.5);
        (string Note, double At, double Gate)[] line =
        [
            ("G4", 0.00, 0.08),
            ("C5", 0.11, 0.08),
            ("E5", 0.22, 0.08),
            ("G5", 0.33, 0.30),
            ("E5", 0.70, 0.10),
            ("G5", 0.83, 0.10),
        ];
        foreach (var (note, at, gate) in line)
        {
            s.Mix(Brass(R, Note.Hz(note), gate, 0.08), at, 0.45);
        }

        // Shared by the chord, the second drum hit and the sparkle, so they move together. It must
        // stay after the last pickup, which ends at 0.93 s.
        const double chordAt = 0.98;
        foreach (string note in new[] { "C4", "G4", "C5", "E5", "G5", "C6" })
        {
            s.Mix(Brass(R, Note.Hz(note), 1.05, 0.35, 3), chordAt, note == "C6" ? 0.4 : 0.22);
        }

        // Timpani-like hits under the first and last notes.
        s.Mix(Kick(R, 110, 65, 0.25, 0.8), 0, 0.5);
        s.Mix(Kick(R, 98, 65, 0.35, 1.2), chordAt, 0.7);

        var rng = new Rng(606);
        string[] sparkle = ["C7", "D7", "E7", "G7", "A7", "C8"];
        for (int i = 0; i < 22; i++)
        {
            // The power above 1 crowds the sparkles towards the chord: a draw of 0.5 gives 1.3 ×
            // 0.38, so about 1.52 s, where an even spread would give 1.68 s. The range is 1.03 to
            // 2.33 s.
            double at = chordAt + 0.05 + 1.3 * Math.Pow(rng.NextDouble(), 1.4);
            double f = Note.Hz(sparkle[rng.Next(sparkle.Length)]);
            // Falls from about 0.97 for the earliest sparkle to 0.1 for the latest, so the gain
            // stays positive. Raising the 1.3 spread above 1.45 would let it pass zero.
            double fade = 1 - (at - chordAt) / 1.5;
            s.Mix(Glock(R, f, 0.5, 0.12), at, 0.07 * fade);
        }

        s.Room(0.8, 0.35, 0.35);
        return Finish(s, fadeOut: 0.15);
    }

    public static Sound Purchase()
    {
        var s = new Sound(R, 0.6);
        // The snap and the sparkles take from one generator in turn, so reordering or adding
        // random calls shifts the sparkles that follow.
        var rng = new Rng(707);
        // Drawer "ka": a bright bandpassed snap.
        s.Mix(Click(R, 3000, 0.012, 1.5, rng), 0, 0.6);
        // Two bell strokes 0.07 s apart, B5 then E6. The second is louder and rings longer, so it
        // is heard as the main note.
        s.Mix(Bell(R, Note.Hz("B5"), 0.2, 0.06, (1, 1), (2, 0.3), (3, 0.1)), 0.02, 0.5);
        s.Mix(Bell(R, Note.Hz("E6"), 0.55, 0.16, (1, 1), (2, 0.3), (3, 0.1), (4.1, 0.05)), 0.09, 0.7);
        string[] sparkle = ["E7", "G#7", "B7", "E8"];
        for (int i = 0; i < 8; i++)
        {
            // Evenly spaced by 0.045 s with up to 0.01 s of jitter, which is too little to swap
            // neighbours. The last comes near 0.435 s at a gain of 0.036.
            double at = 0.12 + i * 0.045 + rng.Range(-0.01, 0.01);
            s.Mix(Glock(R, Note.Hz(sparkle[rng.Next(sparkle.Length)]), 0.2, 0.05), at, 0.12 * (1 - i / 10.0));
        }

        s.Room(0.7, 0.3, 0.2);
        return Finish(s, fadeOut: 0.06);
    }

    public static Sound Popup()
    {
        var s = new Sound(R, 0.3);
        s.Mix(Tone(R, 0.3, Wave.Sine, Env.ExpSweep(320, 950, 0.11), Env.Perc(0.004, 0.06)));
        // An octave above the sine with the same sweep time, so both glide in parallel; it dies
        // away twice as fast and only brightens the start.
        s.Mix(Tone(R, 0.3, Wave.Triangle, Env.ExpSweep(640, 1900, 0.11), Env.Perc(0.004, 0.03)), 0, 0.08);
        var air = Noise(R, 0.2, Env.Swell(0.08, 0.2), new Rng(808))
            .Filter(FilterMode.BandPass, Env.ExpSweep(600, 3500, 0.15), 1.5);
        s.Mix(air, 0, 0.25);
        return Finish(s, fadeIn: 0.002, fadeOut: 0.05);
    }

    /// <summary>
    /// Not called Click, because a method of that name in this class would hide the statically
    /// imported Click voice that several clips call.
    /// </summary>
    public static Sound ClickTap()
    {
        var s = new Sound(R, 0.06);
        s.Mix(Tone(R, 0.06, Wave.Sine, Env.ExpSweep(1500, 1100, 0.02), Env.Perc(0.0008, 0.01)));
        s.Mix(Click(R, 4000, 0.003, 1.2, new Rng(909)), 0, 0.35);
        // The fades are far shorter than elsewhere: the clip lasts only 0.06 s, and a longer
        // fade-in would blunt the attack.
        return Finish(s, fadeIn: 0.0005, fadeOut: 0.01);
    }

    /// <summary>
    /// Wheel pointer ticking past pegs. The wheel turns about five and a half times at twelve pegs
    /// a turn, its angle following smootherstep over the four seconds just as the wheel on screen
    /// does, so ticks start slowly, run fastest halfway and thin out to a stop.
    /// </summary>
    public static Sound Spin()
    {
        const double length = 4.0;
        const int pegs = 64;
        var s = new Sound(R, length);
        var rng = new Rng(1010);
        for (int k = 0; k < pegs; k++)
        {
            // Time at which the angle passes peg k (half-peg offset keeps ticks off the exact ends).
            double target = (k + 0.5) / pegs;
            double lo = 0, hi = 1;
            // Bisection, since smootherstep rises steadily but has no simple inverse. Fifty
            // halvings go far below one sample. The first tick falls near 0.39 s and the last near
            // 3.61 s, and halfway the ticks are about 0.033 s apart.
            for (int it = 0; it < 50; it++)
            {
                double mid = (lo + hi) / 2;
                if (Env.Smootherstep(mid) < target)
                {
                    lo = mid;
                }
                else
                {
                    hi = mid;
                }
            }

            double at = lo * length;
            // One factor for all three layers, so a tick shifts as a whole by up to 3% and
            // repeated ticks do not sound like copies.
            double detune = rng.Range(0.97, 1.03);
            var tick = new Sound(R, 0.05);
            tick.Mix(Tone(R, 0.05, Wave.Sine, 1900 * detune, Env.Perc(0.0005, 0.005)), 0, 0.6);
            tick.Mix(Tone(R, 0.05, Wave.Sine, 650 * detune, Env.Perc(0.001, 0.01)), 0, 0.4);
            tick.Mix(Click(R, 3200 * detune, 0.003, 1.5, rng), 0, 0.5);
            s.Mix(tick, at, rng.Range(0.85, 1.0));
        }

        s.Room(0.6, 0.5, 0.12);
        return Finish(s, fadeOut: 0.05);
    }

    public static Sound Tick()
    {
        var s = new Sound(R, 0.08);
        // The two tones are not in a whole-number ratio, and the higher one fades faster, so the
        // result sounds like a tap and not a note.
        s.Mix(Tone(R, 0.08, Wave.Sine, 1750, Env.Perc(0.0007, 0.012)), 0, 0.7);
        s.Mix(Tone(R, 0.08, Wave.Sine, 4100, Env.Perc(0.0005, 0.005)), 0, 0.15);
        s.Mix(Click(R, 2600, 0.004, 2.5, new Rng(1111)), 0, 0.4);
        return Finish(s, fadeIn: 0.0005, fadeOut: 0.015);
    }

    public static Sound Countdown()
    {
        var s = new Sound(R, 0.2);
        // The 0.15 s gate plus the 0.04 s release ends at 0.19 s, inside the 0.2 s clip. All three
        // layers share this envelope and so are heard as one beep.
        var env = Env.Adsr(0.006, 0.03, 0.8, 0.04, 0.15);
        s.Mix(Tone(R, 0.2, Wave.Sine, 880, env));
        s.Mix(Tone(R, 0.2, Wave.Triangle, 880, env), 0, 0.15);
        s.Mix(Tone(R, 0.2, Wave.Sine, 1760, env), 0, 0.1);
        return Finish(s, fadeOut: 0.01);
    }

    public static Sound Coin()
    {
        var s = new Sound(R, 0.5);
        // Partials at 2.41 and 4.35 times the base are not harmonics, which gives the clink of
        // metal where whole multiples would sound like a chime.
        s.Mix(Bell(R, Note.Hz("B6"), 0.5, 0.14, (1, 1), (2.41, 0.2), (4.35, 0.06)));
        s.Mix(Click(R, 6000, 0.002, 2, new Rng(1313)), 0, 0.2);
        s.Room(0.65, 0.4, 0.15);
        return Finish(s, fadeIn: 0.001, fadeOut: 0.08);
    }

    public static Sound Whoosh()
    {
        var s = new Sound(R, 0.4);
        // The band's centre rises from 350 Hz to 350 × 5.5 = 1925 Hz at 0.2 s and returns to 350
        // Hz at 0.4 s, like something passing by. The clamp keeps the curve at its end value
        // outside that time.
        var centre = (Func<double, double>)(t => 350 * Math.Pow(5.5, Math.Sin(Math.PI * Math.Clamp(t / 0.4, 0, 1))));
        var air = Noise(R, 0.4, Env.Swell(0.17, 0.4), new Rng(1414)).Filter(FilterMode.BandPass, centre, 1.1);
        s.Mix(air);
        // A separate seed makes this low layer different noise from the air above it.
        s.Mix(Noise(R, 0.4, Env.Swell(0.2, 0.4), new Rng(1415)).LowPass(500), 0, 0.3);
        return Finish(s, fadeOut: 0.03);
    }

    public static Sound TrophyReveal()
    {
        var s = new Sound(R, 1.0);
        // Rising shimmer: a major chord gliding up an octave under a fast tremolo.
        foreach (double ratio in new[] { 1.0, 1.25, 1.5, 2.0 })
        {
            double f0 = Note.Hz("C5") * ratio;
            var pitch = Env.ExpSweep(f0, f0 * 2, 0.75);
            // The tremolo moves between 0.5 and 1 times the swell, 11 times a second, and never
            // silences it.
            var env = Env.Swell(0.7, 1.0).Times(t => 0.75 + 0.25 * Math.Sin(2 * Math.PI * 11 * t));
            s.Mix(Tone(R, 1.0, Wave.Sine, pitch, env), 0, 0.16);
            // Runs 0.3% sharp of the sine, so the pair beats slowly and shimmers.
            s.Mix(Tone(R, 1.0, Wave.Triangle, t => pitch(t) * 1.003, env), 0, 0.05);
        }

        string[] run = ["C6", "E6", "G6", "C7", "E7", "G7", "C8"];
        for (int i = 0; i < run.Length; i++)
        {
            // Seven notes 0.09 s apart from 0.1 s, the last at 0.64 s; the louder C7 at 0.72 s
            // then closes the run.
            s.Mix(Glock(R, Note.Hz(run[i]), 0.5, 0.15), 0.1 + i * 0.09, 0.16);
        }

        s.Mix(Glock(R, Note.Hz("C7"), 0.4, 0.2), 0.72, 0.22);
        s.Room(0.8, 0.3, 0.35);
        return Finish(s, fadeIn: 0.01, fadeOut: 0.12);
    }

    public static Sound Bomb()
    {
        var s = new Sound(R, 0.5);
        var rng = new Rng(1616);
        // The filter closes from 4000 to 180 Hz over 0.35 s, so the blast starts bright and ends
        // as a rumble.
        var blast = Noise(R, 0.5, Env.Perc(0.003, 0.1), rng)
            .Filter(FilterMode.LowPass, Env.ExpSweep(4000, 180, 0.35), 0.9);
        s.Mix(blast, 0, 0.9);
        s.Mix(Kick(R, 120, 38, 0.12, 0.5), 0, 0.9);
        // A couple of crackles in the tail.
        for (int i = 0; i < 6; i++)
        {
            // Arguments are evaluated left to right: the pitch is drawn first, then Click gets the
            // generator, then the start time is drawn. Changing that order changes the crackles.
            s.Mix(Click(R, rng.Range(900, 2200), 0.004, 2, rng), rng.Range(0.05, 0.3), 0.15);
        }

        return Finish(s, fadeIn: 0.001, fadeOut: 0.08);
    }

    public static Sound Skip()
    {
        var s = new Sound(R, 0.3);
        // Noise sweeping up from 900 to 5200 Hz, with a quiet sine rising under it so that the
        // movement has a pitch as well.
        var air = Noise(R, 0.3, Env.Swell(0.1, 0.26), new Rng(1717))
            .Filter(FilterMode.BandPass, Env.ExpSweep(900, 5200, 0.22), 1.4);
        s.Mix(air);
        s.Mix(Tone(R, 0.2, Wave.Sine, Env.ExpSweep(500, 1300, 0.15), Env.Swell(0.06, 0.18)), 0, 0.15);
        return Finish(s, fadeOut: 0.03);
    }

    public static Sound ExtraTime()
    {
        var s = new Sound(R, 0.5);
        var rng = new Rng(1818);
        double at = 0;
        for (int i = 0; i < 10; i++)
        {
            // Each click is 7% higher than the one before: 1400 Hz at first, about 2574 Hz at the
            // tenth.
            double pitch = 1400 * Math.Pow(1.07, i);
            var click = new Sound(R, 0.04);
            click.Mix(Click(R, pitch * 1.8, 0.003, 2, rng), 0, 0.6);
            click.Mix(Tone(R, 0.04, Wave.Sine, pitch, Env.Perc(0.0005, 0.006)), 0, 0.4);
            s.Mix(click, at, 0.6 + 0.04 * i);
            // The gap shrinks from 0.042 s to 0.0285 s, so the winding speeds up. After ten clicks
            // the total is 0.3525 s, and the two bells below start from it; changing the count or
            // the gaps moves them as well.
            at += 0.042 - 0.0015 * i;
        }

        s.Mix(Bell(R, Note.Hz("E6"), 0.2, 0.08, (1, 1), (2, 0.25), (3, 0.08)), at + 0.01, 0.8);
        s.Mix(Bell(R, Note.Hz("A6"), 0.16, 0.07, (1, 1), (2, 0.2)), at + 0.06, 0.5);
        s.Room(0.6, 0.4, 0.15);
        return Finish(s, fadeOut: 0.04);
    }

    public static Sound RoundComplete()
    {
        var s = new Sound(R, 1.5);
        string[] run = ["G5", "C6", "E6", "G6"];
        for (int i = 0; i < run.Length; i++)
        {
            // The last note rings twice as long as the others, because the phrase comes to rest on
            // it.
            double tau = i == run.Length - 1 ? 0.4 : 0.2;
            s.Mix(Mallet(R, Note.Hz(run[i]), 1.2, tau), i * 0.11, 0.45);
        }

        foreach (string note in new[] { "C5", "E5", "G5" })
        {
            var env = Env.Adsr(0.08, 0.2, 0.6, 0.5, 0.6);
            var pad = Tone(R, 1.15, Wave.Triangle, Note.Hz(note), env).LowPass(1800);
            // The chord enters at 0.33 s together with the fourth mallet note. Its 1.15 s end at
            // 1.48 s, just inside the clip, so its release is not cut short.
            s.Mix(pad, 0.33, 0.14);
        }

        s.Mix(Glock(R, Note.Hz("C7"), 0.8, 0.25), 0.45, 0.12);
        s.Mix(Glock(R, Note.Hz("E7"), 0.6, 0.2), 0.6, 0.06);
        s.Room(0.78, 0.35, 0.3);
        return Finish(s, fadeOut: 0.1);
    }

    public static Sound Tower()
    {
        var s = new Sound(R, 0.8);
        var rng = new Rng(2020);
        s.Mix(Noise(R, 0.8, Env.Perc(0.01, 0.25), rng).LowPass(320), 0, 1.1);
        (double At, double Gain)[] thumps = [(0, 0.8), (0.16, 0.55), (0.37, 0.35)];
        // The gaps widen from 0.16 to 0.21 s while the gains fall, like blocks settling.
        foreach (var (at, gain) in thumps)
        {
            s.Mix(Kick(R, 95, 42, 0.09, 0.4), at, gain);
        }

        // Debris: many small stones, thicker at first.
        for (int i = 0; i < 45; i++)
        {
            // The power above 1 makes early stones more frequent: a draw of 0.5 lands at about
            // 0.23 s, not 0.35 s.
            double at = 0.7 * Math.Pow(rng.NextDouble(), 1.6);
            // Dividing by 0.8 while times stay within 0.7 s keeps the factor at 0.125 or more, so
            // late stones are faint but still heard.
            double gain = 0.35 * (1 - at / 0.8) * rng.Range(0.4, 1);
            s.Mix(Click(R, rng.Range(700, 3000), rng.Range(0.003, 0.012), 1.8, rng), at, gain);
        }

        return Finish(s, fadeOut: 0.1);
    }
}
