/*
 * Generates one waveform sample per call to Next, which reads the value at the current phase and
 * then advances it. Phase counts cycles and is kept in [0, 1), so frequency may change between
 * calls without a jump.
 */
namespace Marlivo.SoundGen.Synth;

public enum Wave
{
    Sine,
    Square,
    Triangle,
    Saw,
    Noise,
}

/// <summary>Phase-accumulating oscillator; square and saw use PolyBLEP so high notes do not alias into hiss.</summary>
public sealed class Oscillator(Wave wave, Rng? rng = null, double startPhase = 0)
{
    /// <summary>
    /// Without a supplied generator, every noise oscillator starts from seed 1 and repeats the same
    /// sequence.
    /// </summary>
    private readonly Rng rng = rng ?? new Rng(1);
    private double phase = startPhase;

    public double Next(double frequency, int rate)
    {
        double dt = Math.Min(frequency / rate, 0.5);
        double value = wave switch
        {
            Wave.Sine => Math.Sin(2 * Math.PI * phase),
            Wave.Triangle => phase < 0.25 ? 4 * phase : phase < 0.75 ? 2 - 4 * phase : 4 * phase - 4,
            Wave.Saw => 2 * phase - 1 - PolyBlep(phase, dt),
            Wave.Square => (phase < 0.5 ? 1 : -1) + PolyBlep(phase, dt) - PolyBlep((phase + 0.5) % 1, dt),
            Wave.Noise => this.rng.NextSigned(),
            _ => 0,
        };

        phase += dt;
        if (phase >= 1)
        {
            phase -= Math.Floor(phase);
        }

        return value;
    }

    /// <summary>
    /// Smooths a jump within one step either side of the wrap. A saw at phase 0 gives -1 - (-1) =
    /// 0, the middle of its jump.
    /// </summary>
    private static double PolyBlep(double t, double dt)
    {
        if (dt <= 0)
        {
            return 0;
        }

        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }

        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }

        return 0;
    }
}
