namespace Marlivo.SoundGen.Synth;

/// <summary>Amplitude and pitch curves as functions of time in seconds.</summary>
public static class Env
{
    /// <summary>Attack, decay to sustain, hold until <paramref name="gate"/>, then release; curved segments sound softer than straight lines.</summary>
    public static Func<double, double> Adsr(double attack, double decay, double sustain, double release, double gate)
    {
        double Held(double t)
        {
            if (t < attack)
            {
                double x = t / attack;
                return x * (2 - x);
            }

            if (t < attack + decay)
            {
                double x = (t - attack) / decay;
                return sustain + (1 - sustain) * (1 - x) * (1 - x);
            }

            return sustain;
        }

        double atGate = Held(gate);
        return t =>
        {
            if (t < 0)
            {
                return 0;
            }

            if (t < gate)
            {
                return Held(t);
            }

            double x = (t - gate) / release;
            return x >= 1 ? 0 : atGate * (1 - x) * (1 - x);
        };
    }

    /// <summary>Fast rise then exponential decay with time constant <paramref name="tau"/>: plucks, bells, hits.</summary>
    public static Func<double, double> Perc(double attack, double tau) => t =>
    {
        if (t < 0)
        {
            return 0;
        }

        if (t < attack)
        {
            double x = t / attack;
            return x * x * (3 - 2 * x);
        }

        return Math.Exp(-(t - attack) / tau);
    };

    /// <summary>Rises to 1 at <paramref name="peakAt"/> and falls back to 0 at <paramref name="length"/> along sine halves.</summary>
    public static Func<double, double> Swell(double peakAt, double length) => t =>
    {
        if (t <= 0 || t >= length)
        {
            return 0;
        }

        return t < peakAt
            ? Math.Sin(0.5 * Math.PI * t / peakAt)
            : Math.Cos(0.5 * Math.PI * (t - peakAt) / (length - peakAt));
    };

    public static Func<double, double> Const(double value) => _ => value;

    /// <summary>Exponential glide from <paramref name="from"/> to <paramref name="to"/> over <paramref name="seconds"/>, then holds.</summary>
    public static Func<double, double> ExpSweep(double from, double to, double seconds) => t =>
        from * Math.Pow(to / from, Math.Clamp(t / seconds, 0, 1));

    public static Func<double, double> LinSweep(double from, double to, double seconds) => t =>
        from + (to - from) * Math.Clamp(t / seconds, 0, 1);

    /// <summary>Adds vibrato of <paramref name="semitones"/> depth that fades in after <paramref name="delay"/>.</summary>
    public static Func<double, double> Vibrato(Func<double, double> frequency, double rateHz, double semitones, double delay = 0) => t =>
    {
        double depth = t < delay ? 0 : semitones * Math.Min(1, (t - delay) / 0.15);
        return frequency(t) * Math.Pow(2, depth * Math.Sin(2 * Math.PI * rateHz * t) / 12);
    };

    public static Func<double, double> Times(this Func<double, double> a, Func<double, double> b) => t => a(t) * b(t);

    public static Func<double, double> Delayed(this Func<double, double> f, double by) => t => f(t - by);

    /// <summary>5th-order smootherstep: zero speed at both ends, fastest in the middle.</summary>
    public static double Smootherstep(double x)
    {
        x = Math.Clamp(x, 0, 1);
        return x * x * x * (x * (x * 6 - 15) + 10);
    }
}
