namespace Marlivo.SoundGen.Synth;

/// <summary>Small Schroeder room: four damped combs in parallel, then two all-passes.</summary>
public sealed class Reverb
{
    private static readonly int[] CombTuning = [1116, 1188, 1277, 1356];
    private static readonly int[] AllPassTuning = [556, 441];

    private readonly double[][] combs;
    private readonly int[] combPos;
    private readonly double[] combStore;
    private readonly double[][] allPasses;
    private readonly int[] allPassPos;
    private readonly double feedback;
    private readonly double damp;

    /// <param name="rate">sample rate; the delays are tuned at 44.1 kHz and scaled</param>
    /// <param name="room">comb feedback, 0.6 (small) to 0.85 (hall)</param>
    /// <param name="damp">high-frequency loss per pass, 0 (bright) to 0.7 (dull)</param>
    public Reverb(int rate, double room, double damp)
    {
        double scale = rate / 44100.0;
        combs = CombTuning.Select(n => new double[Math.Max(1, (int)(n * scale))]).ToArray();
        combPos = new int[combs.Length];
        combStore = new double[combs.Length];
        allPasses = AllPassTuning.Select(n => new double[Math.Max(1, (int)(n * scale))]).ToArray();
        allPassPos = new int[allPasses.Length];
        feedback = room;
        this.damp = damp;
    }

    public double Next(double x)
    {
        double input = x * 0.25;
        double sum = 0;
        for (int c = 0; c < combs.Length; c++)
        {
            double[] line = combs[c];
            double output = line[combPos[c]];
            combStore[c] = output * (1 - damp) + combStore[c] * damp;
            line[combPos[c]] = input + combStore[c] * feedback;
            combPos[c] = (combPos[c] + 1) % line.Length;
            sum += output;
        }

        for (int a = 0; a < allPasses.Length; a++)
        {
            double[] line = allPasses[a];
            double delayed = line[allPassPos[a]];
            line[allPassPos[a]] = sum + delayed * 0.5;
            sum = delayed - sum;
            allPassPos[a] = (allPassPos[a] + 1) % line.Length;
        }

        return sum;
    }
}

public static class Space
{
    /// <summary>Adds a room of <paramref name="wet"/> level to the sound in place.</summary>
    public static Sound Room(this Sound sound, double room, double damp, double wet)
    {
        var reverb = new Reverb(sound.Rate, room, damp);
        for (int i = 0; i < sound.Length; i++)
        {
            sound[i] += wet * reverb.Next(sound[i]);
        }

        return sound;
    }

    /// <summary>
    /// Runs a stateful per-sample process over a loop: the loop is fed through twice and the second
    /// pass kept, so whatever rings on past the end (reverb, echo, filter state) carries into the
    /// start and the seam cannot be heard.
    /// </summary>
    public static Sound Looped(this Sound sound, Func<double, double> process)
    {
        for (int i = 0; i < sound.Length; i++)
        {
            process(sound[i]);
        }

        for (int i = 0; i < sound.Length; i++)
        {
            sound[i] = process(sound[i]);
        }

        return sound;
    }

    public static Sound RoomLooped(this Sound sound, double room, double damp, double wet)
    {
        var reverb = new Reverb(sound.Rate, room, damp);
        return sound.Looped(x => x + wet * reverb.Next(x));
    }

    public static Sound EchoLooped(this Sound sound, double delay, double feedback, double wet)
    {
        var echo = EchoProcess(sound.Rate, delay, feedback, wet);
        return sound.Looped(echo);
    }

    /// <summary>Feedback echo: repeats every <paramref name="delay"/> seconds, each quieter by <paramref name="feedback"/>.</summary>
    public static Sound Echo(this Sound sound, double delay, double feedback, double wet)
    {
        var echo = EchoProcess(sound.Rate, delay, feedback, wet);
        return sound.Process(echo);
    }

    private static Func<double, double> EchoProcess(int rate, double delay, double feedback, double wet)
    {
        int n = Math.Max(1, (int)Math.Round(delay * rate));
        var line = new double[n];
        int pos = 0;
        return x =>
        {
            double delayed = line[pos];
            line[pos] = x + delayed * feedback;
            pos = (pos + 1) % n;
            return x + wet * delayed;
        };
    }
}
