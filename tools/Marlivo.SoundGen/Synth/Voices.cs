namespace Marlivo.SoundGen.Synth;

/// <summary>The building blocks every clip is made of.</summary>
public static class Voices
{
    /// <summary>One oscillator shaped by an envelope; every tone gets a few ms of edge fade against clicks.</summary>
    public static Sound Tone(int rate, double seconds, Wave wave, Func<double, double> frequency, Func<double, double> envelope, Rng? rng = null, double phase = 0)
    {
        var sound = new Sound(rate, seconds);
        var osc = new Oscillator(wave, rng, phase);
        for (int i = 0; i < sound.Length; i++)
        {
            double t = (double)i / rate;
            sound[i] = osc.Next(frequency(t), rate) * envelope(t);
        }

        return sound.EdgeFade(0.002, 0.005);
    }

    public static Sound Tone(int rate, double seconds, Wave wave, double frequency, Func<double, double> envelope, Rng? rng = null) =>
        Tone(rate, seconds, wave, _ => frequency, envelope, rng);

    /// <summary>White noise under an envelope.</summary>
    public static Sound Noise(int rate, double seconds, Func<double, double> envelope, Rng rng) =>
        Tone(rate, seconds, Wave.Noise, 0, envelope, rng);

    /// <summary>
    /// Struck bar or bell: sine partials at the given frequency ratios, each fading faster the
    /// higher it is, so the attack is bright and the ring is pure.
    /// </summary>
    public static Sound Bell(int rate, double frequency, double seconds, double tau, params (double Ratio, double Gain)[] partials)
    {
        var sound = new Sound(rate, seconds);
        foreach (var (ratio, gain) in partials)
        {
            double f = frequency * ratio;
            if (f > rate * 0.45)
            {
                continue;
            }

            double partialTau = tau / Math.Sqrt(ratio);
            sound.Mix(Tone(rate, seconds, Wave.Sine, f, Env.Perc(0.002, partialTau)), 0, gain);
        }

        return sound;
    }

    /// <summary>Glockenspiel-like ping with the inharmonic overtones of a metal bar.</summary>
    public static Sound Glock(int rate, double frequency, double seconds, double tau) =>
        Bell(rate, frequency, seconds, tau, (1, 1), (2.76, 0.25), (5.4, 0.08));

    /// <summary>Soft mallet (marimba-ish): strong fundamental, a quickly fading 4th partial for the knock.</summary>
    public static Sound Mallet(int rate, double frequency, double seconds, double tau) =>
        Bell(rate, frequency, seconds, tau, (1, 1), (3.93, 0.18), (10.2, 0.03));

    /// <summary>
    /// Brass-ish note: two slightly detuned saws through a low pass that opens with the attack,
    /// which gives the soft "blat" without the buzz of a raw saw.
    /// </summary>
    public static Sound Brass(int rate, double frequency, double gate, double release, double brightness = 4)
    {
        double seconds = gate + release;
        var env = Env.Adsr(0.03, 0.12, 0.75, release, gate);
        var pitch = Env.Vibrato(t => frequency * (1 - 0.012 * Math.Exp(-t / 0.02)), 5.5, 0.12, 0.25);
        var detuned = Env.Vibrato(t => frequency * 1.004 * (1 - 0.012 * Math.Exp(-t / 0.02)), 5.5, 0.12, 0.25);
        var sound = Tone(rate, seconds, Wave.Saw, pitch, env);
        sound.Mix(Tone(rate, seconds, Wave.Saw, detuned, env, phase: 0.37), 0, 0.7);
        sound.Filter(FilterMode.LowPass, t => frequency * (1.2 + brightness * env(t)), 0.8);
        return sound.Gain(0.6);
    }

    /// <summary>Short filtered-noise tick, the atom of clicks, ratchets and debris.</summary>
    public static Sound Click(int rate, double centre, double tau, double q, Rng rng)
    {
        double seconds = Math.Min(0.2, tau * 8 + 0.003);
        return Noise(rate, seconds, Env.Perc(0.0005, tau), rng).BandPass(centre, q).Gain(1.5);
    }

    /// <summary>Bass drum: a sine that falls fast in pitch under a short decay.</summary>
    public static Sound Kick(int rate, double from, double to, double tau, double seconds)
    {
        return Tone(rate, seconds, Wave.Sine, Env.ExpSweep(from, to, tau * 1.5), Env.Perc(0.002, tau));
    }
}
