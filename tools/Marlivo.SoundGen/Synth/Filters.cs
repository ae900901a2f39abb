/*
 * Filters sounds in place, either through the two-state Svf or a simpler one-pole smoother.
 * LowPass, HighPass and BandPass pass a constant cutoff to Filter, which also accepts one that
 * varies with time. Each call starts from silent state, so loops instead run their own Svf through
 * Looped.
 */
namespace Marlivo.SoundGen.Synth;

public enum FilterMode
{
    LowPass,
    BandPass,
    HighPass,
}

/// <summary>Trapezoidal state-variable filter: stays stable while its cutoff moves every sample.</summary>
public sealed class Svf(FilterMode mode, double q = 0.707)
{
    private double ic1;
    private double ic2;

    /// <summary>
    /// Call once per sample, in order, because each result depends on the stored state.
    /// </summary>
    public double Next(double x, double cutoff, int rate)
    {
        // The tangent below grows without bound towards half the sample rate; at 22050 Hz the
        // cutoff stops at 9922.5.
        cutoff = Math.Clamp(cutoff, 10, rate * 0.45);
        double g = Math.Tan(Math.PI * cutoff / rate);
        double k = 1 / q;
        double a1 = 1 / (1 + g * (g + k));
        double a2 = g * a1;
        double a3 = g * a2;
        double v3 = x - ic2;
        double v1 = a1 * ic1 + a2 * v3;
        double v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2 * v1 - ic1;
        ic2 = 2 * v2 - ic2;
        return mode switch
        {
            FilterMode.LowPass => v2,
            FilterMode.BandPass => v1,
            _ => x - k * v1 - v2,
        };
    }
}

public static class Filters
{
    public static Sound Filter(this Sound sound, FilterMode mode, Func<double, double> cutoff, double q = 0.707)
    {
        var svf = new Svf(mode, q);
        for (int i = 0; i < sound.Length; i++)
        {
            sound[i] = svf.Next(sound[i], cutoff((double)i / sound.Rate), sound.Rate);
        }

        return sound;
    }

    public static Sound LowPass(this Sound sound, double cutoff, double q = 0.707) =>
        sound.Filter(FilterMode.LowPass, _ => cutoff, q);

    public static Sound HighPass(this Sound sound, double cutoff, double q = 0.707) =>
        sound.Filter(FilterMode.HighPass, _ => cutoff, q);

    /// <summary>
    /// The gain at the centre equals q, so 0.9 passes that frequency at 0.9 of its level.
    /// </summary>
    public static Sound BandPass(this Sound sound, double centre, double q) =>
        sound.Filter(FilterMode.BandPass, _ => centre, q);

    /// <summary>Gentle one-pole low pass, for taking the edge off without any resonance.</summary>
    public static Sound Soften(this Sound sound, double cutoff)
    {
        // Share of the gap to the input closed per sample: 1000 Hz at 44100 Hz gives about 0.133.
        double a = 1 - Math.Exp(-2 * Math.PI * cutoff / sound.Rate);
        double y = 0;
        for (int i = 0; i < sound.Length; i++)
        {
            y += a * (sound[i] - y);
            sound[i] = y;
        }

        return sound;
    }
}
