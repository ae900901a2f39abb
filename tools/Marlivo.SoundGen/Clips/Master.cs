using Marlivo.SoundGen.Synth;

namespace Marlivo.SoundGen.Clips;

public static class Master
{
    public const int EffectRate = 44100;
    public const int MusicRate = 22050;
    public const double PeakDb = -3;

    /// <summary>Last step of every effect: strip DC and rumble, fade the edges, set the peak.</summary>
    public static Sound Finish(Sound sound, double fadeIn = 0.003, double fadeOut = 0.02)
    {
        return sound.HighPass(30).EdgeFade(fadeIn, fadeOut).Normalize(PeakDb);
    }
}
