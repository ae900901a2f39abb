using Marlivo.SoundGen.Clips;
using Marlivo.SoundGen.Synth;

// Regenerates every clip of the sound pack into the given folder (default content/sounds).
// Everything is computed from fixed seeds, so two runs give byte-identical files.
string outDir = args.Length > 0 ? args[0] : Path.Combine("content", "sounds");
Directory.CreateDirectory(outDir);

var clips = EffectClips.All().Append(("Music", MusicClip.Make)).ToList();
foreach (var (name, make) in clips)
{
    Sound sound = make();
    string path = Path.Combine(outDir, name + ".wav");
    WavWriter.Write(path, sound);
    Console.WriteLine($"{name,-14} {sound.Seconds,6:0.000} s  {sound.Rate} Hz  peak {20 * Math.Log10(sound.Peak()),6:0.00} dBFS");
}
