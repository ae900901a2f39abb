namespace Marlivo.SoundGen.Synth;

/// <summary>A mono buffer of samples, nominally in [-1, 1], processed in double precision.</summary>
public sealed class Sound
{
    public Sound(int rate, double seconds)
        : this(rate, (int)Math.Round(seconds * rate))
    {
    }

    public Sound(int rate, int length)
    {
        Rate = rate;
        Samples = new double[length];
    }

    public int Rate { get; }

    public double[] Samples { get; }

    public int Length => Samples.Length;

    public double Seconds => (double)Length / Rate;

    public double this[int i]
    {
        get => Samples[i];
        set => Samples[i] = value;
    }

    /// <summary>Adds <paramref name="other"/> starting at <paramref name="atSeconds"/>; what runs past the end is dropped.</summary>
    public Sound Mix(Sound other, double atSeconds = 0, double gain = 1)
    {
        if (other.Rate != Rate)
        {
            throw new ArgumentException("sample rates differ", nameof(other));
        }

        int offset = (int)Math.Round(atSeconds * Rate);
        for (int i = 0; i < other.Length; i++)
        {
            int j = offset + i;
            if (j >= Length)
            {
                break;
            }

            if (j >= 0)
            {
                Samples[j] += other.Samples[i] * gain;
            }
        }

        return this;
    }

    /// <summary>Adds <paramref name="other"/> at a sample offset, wrapping past the end back to the start (for loops).</summary>
    public Sound MixWrapped(Sound other, int offset, double gain = 1)
    {
        for (int i = 0; i < other.Length; i++)
        {
            int j = ((offset + i) % Length + Length) % Length;
            Samples[j] += other.Samples[i] * gain;
        }

        return this;
    }

    public Sound Gain(double gain)
    {
        for (int i = 0; i < Length; i++)
        {
            Samples[i] *= gain;
        }

        return this;
    }

    /// <summary>Multiplies every sample by <paramref name="shape"/>(t), t in seconds.</summary>
    public Sound Shape(Func<double, double> shape)
    {
        for (int i = 0; i < Length; i++)
        {
            Samples[i] *= shape((double)i / Rate);
        }

        return this;
    }

    /// <summary>Raised-cosine fades at both ends so a clip never starts or stops on a step.</summary>
    public Sound EdgeFade(double inSeconds, double outSeconds)
    {
        int fadeIn = Math.Min(Length, (int)Math.Round(inSeconds * Rate));
        int fadeOut = Math.Min(Length, (int)Math.Round(outSeconds * Rate));
        for (int i = 0; i < fadeIn; i++)
        {
            Samples[i] *= 0.5 - 0.5 * Math.Cos(Math.PI * i / fadeIn);
        }

        for (int i = 0; i < fadeOut; i++)
        {
            Samples[Length - 1 - i] *= 0.5 - 0.5 * Math.Cos(Math.PI * i / fadeOut);
        }

        return this;
    }

    public double Peak()
    {
        double peak = 0;
        foreach (double s in Samples)
        {
            peak = Math.Max(peak, Math.Abs(s));
        }

        return peak;
    }

    /// <summary>Scales the whole buffer so its highest sample sits at <paramref name="peakDb"/> dBFS.</summary>
    public Sound Normalize(double peakDb)
    {
        double peak = Peak();
        if (peak > 0)
        {
            Gain(Math.Pow(10, peakDb / 20) / peak);
        }

        return this;
    }

    public Sound Process(Func<double, double> perSample)
    {
        for (int i = 0; i < Length; i++)
        {
            Samples[i] = perSample(Samples[i]);
        }

        return this;
    }
}
